using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;

namespace Playtest;

/// <summary>
/// Gives one simulated client its own copy of the game's assembly, and so its own statics. The assemblies that drive
/// the game are copied too, which lets a lambda written outside run inside.
/// </summary>
internal sealed class ClientContext(string name) : AssemblyLoadContext(name)
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly Dictionary<string, Assembly> Copied = new[]
    {
        typeof(App).Assembly,
        typeof(ClientContext).Assembly,
        Assembly.GetEntryAssembly()!,
    }
        .Distinct()
        .ToDictionary(assembly => assembly.GetName().Name!);

    private readonly Dictionary<Assembly, Assembly> twins = [];

    public Assembly Twin(Assembly assembly) =>
        twins.GetValueOrDefault(assembly) ?? (twins[assembly] = LoadFromAssemblyName(assembly.GetName()));

    /// <summary>Runs this context's copy of a lambda, on a copy of the variables it captured.</summary>
    public object? Invoke(Delegate lambda)
    {
        var (method, target) = Translate(lambda, []);
        return method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, null, null);
    }

    /// <summary>
    /// Empties the game's statics, which would keep a stopped engine and all its content alive. The context itself has
    /// to stay: the runtime would compile a collectible one's code the slow way.
    /// </summary>
    public void Release()
    {
        var statics = Twin(typeof(App).Assembly)
            .GetTypes()
            .Where(type => !type.ContainsGenericParameters && !type.IsDefined(typeof(CompilerGeneratedAttribute)))
            .SelectMany(type => type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic));

        // Reading a field may run its class's initialiser, which needs the others whole.
        var held = statics
            .Where(field => !field.IsLiteral && !field.FieldType.IsValueType)
            .ToDictionary(field => field, field => field.GetValue(null));
        foreach (var (field, value) in held)
        {
            if (field.IsInitOnly)
                Empty(value);
            else
                field.SetValue(null, null);
        }
    }

    protected override Assembly? Load(AssemblyName assemblyName) =>
        Copied.TryGetValue(assemblyName.Name!, out var original) ? LoadFromAssemblyPath(original.Location) : null;

    private void Empty(object? holder)
    {
        if (holder is IEnumerable and not (Array or string))
            holder.GetType().GetMethod(nameof(IList.Clear), [])?.Invoke(holder, null);
        else if (holder is not null && GetLoadContext(holder.GetType().Assembly) == this)
            Array.ForEach(holder.GetType().GetFields(Fields), field => field.SetValue(holder, null));
    }

    private (MethodInfo Method, object? Target) Translate(Delegate lambda, Dictionary<object, object> closures)
    {
        var owner = Twin(lambda.Method.DeclaringType!);
        var method = (MethodInfo)
            owner.GetMemberWithSameMetadataDefinitionAs(
                Twin(lambda.Method.Module.Assembly).ManifestModule.ResolveMethod(lambda.Method.MetadataToken)!
            );
        if (lambda.Method.IsGenericMethod)
            method = method.MakeGenericMethod([.. lambda.Method.GetGenericArguments().Select(Twin)]);
        return (method, lambda.Target is null ? null : CopyClosure(lambda.Target, closures));
    }

    private Type Twin(Type type) =>
        type.IsSZArray ? Twin(type.GetElementType()!).MakeArrayType()
        : type.IsConstructedGenericType
            ? Twin(type.GetGenericTypeDefinition()).MakeGenericType([.. type.GenericTypeArguments.Select(Twin)])
        : Copied.ContainsValue(type.Assembly) ? Twin(type.Assembly).ManifestModule.ResolveType(type.MetadataToken)
        : type;

    private object CopyClosure(object closure, Dictionary<object, object> closures)
    {
        if (closures.TryGetValue(closure, out object? known))
            return known;

        object copy = closures[closure] = RuntimeHelpers.GetUninitializedObject(Twin(closure.GetType()));
        foreach (var field in closure.GetType().GetFields(Fields))
        {
            // The compiler keeps its cached lambdas beside the variables; the copy makes its own.
            if (!field.Name.StartsWith("<>9") && Carry(field.GetValue(closure), closures) is { } value)
                copy.GetType().GetField(field.Name, Fields)!.SetValue(copy, value);
        }
        return copy;
    }

    /// <summary>A value as the client sees it; null for what cannot cross, such as the harness itself.</summary>
    private object? Carry(object? value, Dictionary<object, object> closures)
    {
        if (value is null)
            return null;

        var type = value.GetType();
        if (value is Delegate inner && Copied.ContainsValue(inner.Method.Module.Assembly))
        {
            if (inner.Target is Simulation or Client)
                return null;
            var (method, target) = Translate(inner, closures);
            return method.CreateDelegate(Twin(type), target);
        }

        if (Twin(type) == type)
            return value;
        if (type.IsEnum)
            return Enum.ToObject(Twin(type), value);

        bool isCapture = type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.IsValueType;
        bool isDriver =
            Copied.ContainsValue(type.Assembly)
            && type.Assembly != typeof(App).Assembly
            && value is not (Simulation or Client);
        return isCapture || isDriver ? CopyClosure(value, closures) : null;
    }
}
