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

    /// <summary>The method found on each type of receiver, so that a rig built at every spawn searches for it once.</summary>
    private readonly Dictionary<(Type Receiver, string Call, bool HasArgument), FoundCall?> methods = [];

    /// <summary>Binds the call to this component, or says that it has no such method.</summary>
    internal bool TryBind(Component receiver, out Binding binding)
    {
        binding = default;
        var key = (receiver.GetType(), Call, Argument is not null);
        if (!methods.TryGetValue(key, out var found))
            methods[key] = found = Find(key.Item1);
        if (found is null)
            return false;
        if (Argument is null)
        {
            binding = new Binding(found, null, hasArgument: false);
            return true;
        }

        if (!found.TryGetSharedArgument(out var argument))
        {
            var name = new ScalarNode(new ContentLocation($"event {Call}", 0), Argument, isQuoted: true);
            argument = new ValueBinder(receiver.Engine.Content, receiver.Object).Read(name, found.ParameterType);
            found.KeepIfShared(argument);
        }
        binding = new Binding(found, argument, hasArgument: true);
        return true;
    }

    private FoundCall? Find(Type receiver)
    {
        var method = receiver
            .GetMember(Call, MemberTypes.Method, BindingFlags.Public | BindingFlags.Instance)
            .Cast<MethodInfo>()
            .FirstOrDefault(m => m.GetParameters().Length == (Argument is null ? 0 : 1));
        return method is null ? null : new FoundCall(method);
    }

    /// <summary>A found method, and the type of its one parameter where it has one.</summary>
    internal sealed class FoundCall(MethodInfo method)
    {
        private readonly MethodInvoker call = MethodInvoker.Create(method);

        public Type ParameterType { get; } = method.GetParameters() is [var only] ? only.ParameterType : typeof(void);

        /// <summary>
        /// A text, number, enumeration, template or asset reads the same for every receiver and nobody changes it, so
        /// it is read once; a name of an object is looked up from each receiver, and a record is each receiver's own.
        /// </summary>
        private bool IsShareable =>
            ParameterType == typeof(string)
            || ParameterType.IsPrimitive
            || ParameterType.IsEnum
            || ParameterType == typeof(Template)
            || ParameterType.IsAssignableTo(typeof(DataAsset));

        private object? sharedArgument;
        private bool hasSharedArgument;

        public bool TryGetSharedArgument(out object? argument)
        {
            argument = sharedArgument;
            return hasSharedArgument;
        }

        public void KeepIfShared(object? argument)
        {
            if (IsShareable)
                (sharedArgument, hasSharedArgument) = (argument, true);
        }

        public void Invoke(Component receiver) => call.Invoke(receiver);

        public void Invoke(Component receiver, object? argument) => call.Invoke(receiver, argument);
    }

    /// <summary>
    /// The found method and the value it is given, held by value in a rig's table of events, so that binding a clip
    /// to a receiver makes no closure of its own.
    /// </summary>
    internal readonly struct Binding(FoundCall found, object? argument, bool hasArgument)
    {
        public void Invoke(Component receiver)
        {
            if (hasArgument)
                found.Invoke(receiver, argument);
            else
                found.Invoke(receiver);
        }
    }
}
