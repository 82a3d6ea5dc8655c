using System.Reflection;

namespace Quillmarch.Engine.Content;

/// <summary>The types that content may name, and what reflection has found out about each.</summary>
public sealed class TypeCatalog
{
    internal const BindingFlags Declared =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private readonly ILookup<string, Type> byName;
    private readonly HashSet<Assembly> assemblies;
    private readonly Dictionary<Type, AuthoredMember[]> members = [];
    private readonly Dictionary<Type, Callback> callbacks = [];
    private readonly Dictionary<Type, bool> shared = [];
    private readonly Dictionary<Type, bool> plain = [];

    internal TypeCatalog(IEnumerable<Assembly> assemblies)
    {
        this.assemblies = [.. assemblies];
        All = [.. this.assemblies.SelectMany(assembly => assembly.GetExportedTypes())];
        byName = All.ToLookup(type => type.Name);
    }

    public IReadOnlyList<Type> All { get; }

    /// <summary>The authored members of a type, those of its base first.</summary>
    public IReadOnlyList<AuthoredMember> MembersOf(Type type)
    {
        if (members.TryGetValue(type, out var known))
            return known;

        var inherited = type.BaseType is { } up && assemblies.Contains(up.Assembly) ? MembersOf(up) : [];
        var own = type.GetFields(Declared).Concat<MemberInfo>(type.GetProperties(Declared)).Where(IsAuthored);
        return members[type] = [.. inherited, .. own.Select(info => new AuthoredMember(info, IsPlain))];
    }

    /// <summary>The authored member of that name; failing an exact match, case and a leading underscore are ignored.</summary>
    public AuthoredMember? Member(Type type, string name)
    {
        AuthoredMember? loose = null;
        var candidates = MembersOf(type);
        for (int i = candidates.Count - 1; i >= 0; i--)
        {
            if (candidates[i].Name == name)
                return candidates[i];
            if (loose is null && candidates[i].IsCalled(name))
                loose = candidates[i];
        }
        return loose;
    }

    /// <summary>Whether it is a plain class or struct of ours, which content writes in place.</summary>
    public bool IsRecord(Type type) =>
        assemblies.Contains(type.Assembly)
        && type is { IsArray: false, IsEnum: false }
        && !type.IsAssignableTo(typeof(ScenePart))
        && !type.IsAssignableTo(typeof(DataAsset))
        && type != typeof(Template);

    internal bool IsShared(Type type) =>
        shared.TryGetValue(type, out bool known) ? known : shared[type] = type.IsDefined(typeof(SharedAttribute));

    /// <summary>Whether it is a value that refers to nothing, so that assigning it is a whole copy.</summary>
    internal bool IsPlain(Type type) =>
        plain.TryGetValue(type, out bool known)
            ? known
            : plain[type] = type.IsPrimitive || type.IsValueType && HasOnlyPlainFields(type);

    internal Type? TryFind(string name, Type baseType) => byName[name].FirstOrDefault(baseType.IsAssignableFrom);

    internal Type Find(ContentNode name, Type baseType) =>
        TryFind(name.AsText(), baseType) ?? throw name.Error($"unknown {baseType.Name} type '{name.AsText()}'");

    /// <summary>The lifecycle callbacks that a component type overrides; the others are never called.</summary>
    internal Callback CallbacksOf(Type type)
    {
        if (type == typeof(Component))
            return Callback.None;
        if (callbacks.TryGetValue(type, out var known))
            return known;

        var found = CallbacksOf(type.BaseType!);
        foreach (var method in type.GetMethods(Declared).Where(m => m.IsVirtual && m.Name.StartsWith("On")))
        {
            if (Enum.TryParse(method.Name.AsSpan(2), out Callback callback))
                found |= callback;
        }
        return callbacks[type] = found;
    }

    private bool HasOnlyPlainFields(Type type) => type.GetFields(Declared).All(field => IsPlain(field.FieldType));

    private static bool IsAuthored(MemberInfo member) =>
        member.IsDefined(typeof(AuthoredAttribute))
        || member.IsDefined(typeof(ShorthandAttribute))
        || member is FieldInfo { IsPublic: true, IsInitOnly: false } field
            && !field.IsDefined(typeof(NotAuthoredAttribute))
            && !field.FieldType.IsAssignableTo(typeof(Delegate))
            && !field.FieldType.IsAssignableTo(typeof(ISignal));
}
