using System.Reflection;

namespace Quillmarch.Engine.Animation;

/// <summary>A call, at a point of a clip, to each component beside the animator that has a public method of that name.</summary>
public sealed class MotionEvent
{
    /// <summary>The place in the clip, 0 to 1.</summary>
    public float Time;

    public string Call = "";

    /// <summary>For a method with a parameter: the text, number or name of an asset that it is given.</summary>
    public string? Argument;

    /// <summary>The call on this component, or null when it has no such method.</summary>
    internal Action? BindTo(Component receiver)
    {
        var method = receiver
            .GetType()
            .GetMember(Call, MemberTypes.Method, BindingFlags.Public | BindingFlags.Instance)
            .Cast<MethodInfo>()
            .FirstOrDefault(m => m.GetParameters().Length == (Argument is null ? 0 : 1));
        if (method is null)
            return null;

        var invoker = MethodInvoker.Create(method);
        if (Argument is null)
            return () => invoker.Invoke(receiver);

        var type = method.GetParameters()[0].ParameterType;
        var name = new ScalarNode(new ContentLocation($"event {Call}", 0), Argument, isQuoted: true);
        object? argument = new ValueBinder(receiver.Engine.Content, receiver.Object).Read(name, type);
        return () => invoker.Invoke(receiver, argument);
    }
}
