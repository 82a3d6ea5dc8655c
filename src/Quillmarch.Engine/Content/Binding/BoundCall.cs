/*
 * Turns a line of content into a method call that can be invoked later. Read splits the text,
 * walks through what the target may mean, and binds the first public method that fits; Invoke then
 * runs it. A null Arguments means that the value passed at run time becomes the argument, while an
 * array was fixed at binding.
 */
using System.Reflection;
using System.Text.RegularExpressions;

namespace Quillmarch.Engine.Content;

/// <summary>One call that content has bound: "Target.Method" or "Target.Method(constant)".</summary>
internal sealed partial record BoundCall(object? Target, MethodInfo Method, object?[]? Arguments)
{
    /// <param name="passed">The type of the value that the list's owner passes, if it passes one.</param>
    public static BoundCall Read(ContentValue value, Type? passed)
    {
        var match = Notation().Match(value.Text);
        if (!match.Success)
            throw value.Error($"'{value.Text}' is not a call; write Target.Method or Target.Method(value)");

        // The target runs to the last dot before any parenthesis: "A.B.Play(1.5)" gives "A.B",
        // "Play" and "1.5". Empty parentheses count as no constant.
        string target = match.Groups["target"].Value,
            name = match.Groups["method"].Value;
        string constant = match.Groups["constant"].Value;
        foreach (var (instance, type) in Receivers(value, target))
        {
            var flags = BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy;
            // Accepting "set_" lets "Lamp.Power(2)" assign a property. The sort prefers overloads
            // with as many parameters as there are values to give, one at most.
            var methods = type.GetMethods(instance is null ? flags : flags | BindingFlags.Instance)
                .Where(method => (method.Name == name || method.Name == $"set_{name}") && !method.IsGenericMethod)
                .OrderBy(method => method.GetParameters().Length == (passed is null && constant == "" ? 0 : 1) ? 0 : 1);
            foreach (var method in methods)
            {
                var parameters = method.GetParameters();
                if (constant == "" && parameters is [var only] && only.ParameterType.IsAssignableFrom(passed))
                    return new BoundCall(instance, method, Arguments: null);

                // With no constant, a method whose parameters are all optional still fits, and a
                // passed value is then dropped.
                int given = constant == "" ? 0 : 1;
                if (parameters.Length < given || !parameters.Skip(given).All(parameter => parameter.IsOptional))
                    continue;

                var argument = value.Wrap(new ScalarNode(value.Node.Location, constant));
                // A constant that does not convert throws here; no further overload is tried.
                var arguments = parameters.Select((p, i) => i < given ? argument.As(p.ParameterType) : p.DefaultValue);
                return new BoundCall(instance, method, [.. arguments]);
            }
        }
        throw value.Error($"'{target}' has no public method '{name}' that fits this call");
    }

    public void Invoke(object? passed)
    {
        // A call on a destroyed target is silently skipped; a static method has a null target and
        // still runs.
        if (Target is not IDestroyable { IsDestroyed: true })
            Method.Invoke(Target, BindingFlags.DoNotWrapExceptions, null, Arguments ?? [passed], null);
    }

    [GeneratedRegex(@"^(?:(?<target>[^(]*)\.)?(?<method>\w+)(?:\((?<constant>.*)\))?$")]
    private static partial Regex Notation();

    /// <summary>What a target's name may mean, best first: an object's components, the object, an asset, a class.</summary>
    private static IEnumerable<(object? Instance, Type Type)> Receivers(ContentValue value, string target)
    {
        // The sequence is lazy, so a later meaning is looked up only when no method of the earlier
        // ones fits. "Door:Lever" narrows the components to those of type Lever, then still offers
        // the object.
        var library = value.Binder.Library;
        string[] halves = target.Split(':', 2);
        if (ObjectReferences.Find(value.Binder.Origin, halves[0]) is { } found)
        {
            foreach (var component in found.Components.Where(c => halves is [_] || c.GetType().Name == halves[1]))
                yield return (component, component.GetType());
            yield return (found, typeof(SceneObject));
        }

        if (library.FindAsset<DataAsset>(target) is { } asset)
            yield return (asset, asset.GetType());
        if (library.Types.TryFind(target, typeof(object)) is { } type)
            yield return (null, type);
    }
}
