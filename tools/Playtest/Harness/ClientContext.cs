using System.Collections;
using System.Collections.Concurrent;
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

    private static readonly ConcurrentDictionary<MethodInfo, Use> Uses = new();

    private readonly Dictionary<Assembly, Assembly> twins = [];

    public Assembly Twin(Assembly assembly) =>
        twins.GetValueOrDefault(assembly) ?? (twins[assembly] = LoadFromAssemblyName(assembly.GetName()));

    /// <summary>
    /// Runs this context's copy of a lambda, on copies of the variables it captured, and then gives the variables that
    /// it changed back to the originals.
    /// </summary>
    /// <param name="returns">The type that the caller wants the lambda's result as.</param>
    public object? Invoke(Delegate lambda, Type returns)
    {
        var uses = Uses.GetOrAdd(lambda.Method, static lambda => new Use(lambda));
        Refuse(uses.Outsider);
        var crossing = new Crossing(uses);
        var (method, target) = Translate(lambda, crossing);
        object? result = method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, null, null);
        foreach (var variable in crossing.Variables)
            variable.Return(this, crossing);
        return Convert(result, returns, crossing, outward: true, "The value returned");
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

    /// <summary>
    /// The name of the client whose copy of the harness this code runs in; null outside every client. The copy has a
    /// type of its own for this class too, so the context is known by its name.
    /// </summary>
    public static string? Inside(Type harnessType) =>
        GetLoadContext(harnessType.Assembly) is { } context && context != Default ? context.Name : null;

    protected override Assembly? Load(AssemblyName assemblyName) =>
        Copied.TryGetValue(assemblyName.Name!, out var original) ? LoadFromAssemblyPath(original.Location) : null;

    private void Empty(object? holder)
    {
        if (holder is IEnumerable and not (Array or string))
            holder.GetType().GetMethod(nameof(IList.Clear), [])?.Invoke(holder, null);
        else if (holder is not null && GetLoadContext(holder.GetType().Assembly) == this)
            Array.ForEach(holder.GetType().GetFields(Fields), field => field.SetValue(holder, null));
    }

    private (MethodInfo Method, object? Target) Translate(Delegate lambda, Crossing crossing)
    {
        var owner = Twin(lambda.Method.DeclaringType!);
        var method = (MethodInfo)
            owner.GetMemberWithSameMetadataDefinitionAs(
                Twin(lambda.Method.Module.Assembly).ManifestModule.ResolveMethod(lambda.Method.MetadataToken)!
            );
        if (lambda.Method.IsGenericMethod)
            method = method.MakeGenericMethod([.. lambda.Method.GetGenericArguments().Select(Twin)]);
        return (method, lambda.Target is null ? null : CopyClosure(lambda.Target, crossing));
    }

    /// <summary>The type as the client has it, or the client's type as the outside has it.</summary>
    private Type Counterpart(Type type, bool outward) =>
        type.IsSZArray ? Counterpart(type.GetElementType()!, outward).MakeArrayType()
        : type.IsConstructedGenericType
            ? Counterpart(type.GetGenericTypeDefinition(), outward)
                .MakeGenericType([.. type.GenericTypeArguments.Select(argument => Counterpart(argument, outward))])
        : outward && GetLoadContext(type.Assembly) == this
            ? Copied[type.Assembly.GetName().Name!].ManifestModule.ResolveType(type.MetadataToken)
        : !outward && Copied.ContainsValue(type.Assembly)
            ? Twin(type.Assembly).ManifestModule.ResolveType(type.MetadataToken)
        : type;

    private Type Twin(Type type) => Counterpart(type, outward: false);

    private object CopyClosure(object closure, Crossing crossing)
    {
        if (crossing.Copies.TryGetValue(closure, out object? known))
            return known;

        object copy = crossing.Copies[closure] = RuntimeHelpers.GetUninitializedObject(Twin(closure.GetType()));
        crossing.Originals[copy] = closure;
        bool isCapture = closure.GetType().IsDefined(typeof(CompilerGeneratedAttribute));
        foreach (var field in closure.GetType().GetFields(Fields))
        {
            // The compiler keeps its cached lambdas beside the variables; the copy makes its own.
            if (field.Name.StartsWith("<>9"))
                continue;

            var twin = copy.GetType().GetField(field.Name, Fields)!;
            object? value = field.GetValue(closure);
            object? carried = Carry(value, twin.FieldType, field, crossing);
            twin.SetValue(copy, carried);
            if (isCapture)
                crossing.Variables.Add(new Variable(closure, field, copy, twin, value, carried));
        }
        return copy;
    }

    /// <summary>
    /// A captured value as the client sees it. What drives the clients from outside goes in as null; a lambda that uses
    /// it has been refused already.
    /// </summary>
    private object? Carry(object? value, Type wanted, FieldInfo variable, Crossing crossing)
    {
        if (value is Delegate inner && Copied.ContainsValue(inner.Method.Module.Assembly))
        {
            var (method, target) = Translate(inner, crossing);
            return method.CreateDelegate(Twin(inner.GetType()), target);
        }

        try
        {
            return Convert(value, wanted, crossing, outward: false, $"`{Describe(variable)}`");
        }
        catch (InvalidOperationException) when (!crossing.Use.Touches(variable))
        {
            // The compiler keeps all the variables of a scope together, and this lambda does not need that one.
            return null;
        }
    }

    /// <summary>A captured scope, or an object of the harness or of a test, which the client gets a copy of.</summary>
    private static bool IsDriver(Type type) =>
        type.IsDefined(typeof(CompilerGeneratedAttribute))
        || (
            Copied.ContainsValue(type.Assembly)
            && type.Assembly != typeof(App).Assembly
            && !type.IsEnum
            && !type.IsArray
        );

    /// <summary>
    /// A value of one side as a type of the other: the same object where the type is shared, else a copy made by value.
    /// An object of the harness or of a test goes in as a copy, and comes out as the object it was copied from.
    /// </summary>
    private object? Convert(object? value, Type wanted, Crossing crossing, bool outward, string what)
    {
        if (value is null)
            return null;

        var type = value.GetType();
        if (!outward)
        {
            switch (value)
            {
                case Simulation or Match:
                    return null;
                case Client client:
                    object stand = Client.Stand(client, Twin(typeof(Client)));
                    crossing.Originals[stand] = client;
                    return stand;
                case var _ when IsDriver(type):
                    return CopyClosure(value, crossing);
            }
        }

        if (outward && crossing.Originals.TryGetValue(value, out object? original))
            return original;
        wanted = Nullable.GetUnderlyingType(wanted) ?? wanted;
        switch (value)
        {
            case Type reflected:
                return Counterpart(reflected, outward);
            case MemberInfo member
                when member.DeclaringType is { } declaring
                    && Counterpart(declaring, outward) is var home
                    && home != declaring:
                return home.GetMemberWithSameMetadataDefinitionAs(home.Module.ResolveMember(member.MetadataToken)!);
        }

        if (wanted.IsInstanceOfType(value))
            return value;

        var target = Counterpart(type, outward);
        if (!wanted.IsAssignableFrom(target))
            throw new InvalidCastException($"{what} is a {Spell(type)}, which is no {Spell(wanted)}.");
        if (type.IsEnum)
            return Enum.ToObject(target, value);
        if (value is Array array)
        {
            var copy = Array.CreateInstance(target.GetElementType()!, array.Length);
            for (int i = 0; i < array.Length; i++)
                copy.SetValue(Convert(array.GetValue(i), target.GetElementType()!, crossing, outward, what), i);
            return copy;
        }

        if (type.IsConstructedGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(target)!;
            foreach (object? item in (IList)value)
                copy.Add(Convert(item, target.GenericTypeArguments[0], crossing, outward, what));
            return copy;
        }

        if (value is ITuple tuple && !type.IsValueType)
        {
            var items = target.GenericTypeArguments;
            return Activator.CreateInstance(
                target,
                [.. Enumerable.Range(0, tuple.Length).Select(i => Convert(tuple[i], items[i], crossing, outward, what))]
            );
        }

        if (type.IsValueType)
        {
            // Tuples and the game's plain structs, field by field.
            object copy = RuntimeHelpers.GetUninitializedObject(target);
            foreach (var field in type.GetFields(Fields))
            {
                var twin = target.GetField(field.Name, Fields)!;
                twin.SetValue(copy, Convert(field.GetValue(value), twin.FieldType, crossing, outward, what));
            }
            return copy;
        }

        throw new InvalidOperationException(
            $"{what} is a {Spell(type)}, which exists once in every client and so cannot cross from "
                + (outward ? $"{Name} to the outside" : $"the outside into {Name}")
                + ". Values, enumerations, engine objects, tuples, arrays and lists of those cross; so does a game"
                + " component as a Component. "
                + (
                    outward
                        ? "Return it as one of those, or the values you need of it."
                        : "Make the object inside the lambda, or pass the values it is made of."
                )
        );
    }

    private static string Spell(Type type) =>
        type.IsConstructedGenericType
            ? $"{type.Name[..type.Name.IndexOf('`')]}<{string.Join(", ", type.GenericTypeArguments.Select(Spell))}>"
            : type.Name;

    private static string Describe(FieldInfo variable) =>
        variable.Name.StartsWith("<>") ? "this" : variable.Name.Trim('<', '>').Split('>')[0];

    private static Type? TypeOf(MemberInfo member) =>
        member switch
        {
            FieldInfo field => field.FieldType,
            MethodInfo method => method.ReturnType,
            _ => null,
        };

    private void Refuse(MemberInfo? member)
    {
        if (member is null)
            return;
        string used = member is FieldInfo field ? Describe(field) : member.Name.Replace("get_", "");
        throw new InvalidOperationException(
            $"A lambda for {Name} uses `{used}`, a {TypeOf(member)!.Name}, which drives the clients from outside and"
                + " cannot run inside one. Step, run and join outside Do and Get, and read what you need inside them."
        );
    }

    /// <summary>
    /// The fields that a lambda's code reads or sets, and the first thing it uses that drives the clients from outside.
    /// </summary>
    private sealed class Use
    {
        private readonly HashSet<(Module, int)> fields;

        public Use(MethodInfo lambda)
        {
            var members = Instructions.MembersUsed(lambda).ToList();
            fields = [.. members.OfType<FieldInfo>().Select(field => (field.Module, field.MetadataToken))];
            Outsider = members.FirstOrDefault(member =>
                TypeOf(member) is { } type && (type == typeof(Simulation) || type == typeof(Match))
            );
        }

        public MemberInfo? Outsider { get; }

        public bool Touches(FieldInfo field) => fields.Contains((field.Module, field.MetadataToken));
    }

    /// <summary>The copies made for one call, and the captured variables that they stand for.</summary>
    private sealed class Crossing(Use use)
    {
        public Use Use => use;
        public Dictionary<object, object> Originals { get; } = new(ReferenceEqualityComparer.Instance);

        public Dictionary<object, object> Copies { get; } = new(ReferenceEqualityComparer.Instance);
        public List<Variable> Variables { get; } = [];
    }

    /// <summary>A captured variable, outside and inside, and what was put in.</summary>
    private sealed record Variable(
        object Closure,
        FieldInfo Field,
        object Copy,
        FieldInfo Twin,
        object? Original,
        object? Carried
    )
    {
        public void Return(ClientContext context, Crossing crossing)
        {
            if (!crossing.Use.Touches(Field))
                return;

            object? now = Twin.GetValue(Copy);
            bool isReplaced = !ReferenceEquals(now, Carried) && !Equals(now, Carried);
            bool wasConverted = !ReferenceEquals(Original, Carried) && Carried is IList;
            if (
                !isReplaced && !wasConverted
                || Carried?.GetType().IsDefined(typeof(CompilerGeneratedAttribute)) == true
            )
                return;

            object? back = context.Convert(
                now,
                Field.FieldType,
                crossing,
                outward: true,
                $"`{Describe(Field)}`, as {context.Name} left it,"
            );
            if (!isReplaced && Original is IList list and not Array && back is IList items)
            {
                list.Clear();
                foreach (object? item in items)
                    list.Add(item);
            }
            else if (!isReplaced && Original is Array array && back is Array elements)
            {
                Array.Copy(elements, array, Math.Min(array.Length, elements.Length));
            }
            else if (isReplaced)
            {
                Field.SetValue(Closure, back);
            }
        }
    }
}
