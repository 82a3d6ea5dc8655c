/*
 * Gives fields and properties one way to be read and written, so that binding and cloning need not
 * ask which they hold. TypeCatalog makes and keeps these for each type.
 */
using System.Reflection;

namespace Quillmarch.Engine.Content;

/// <summary>A field or property that content may set and that cloning copies.</summary>
public sealed class AuthoredMember
{
    internal AuthoredMember(MemberInfo info, Func<Type, bool> isPlain)
    {
        Info = info;
        Type = info is FieldInfo field ? field.FieldType : ((PropertyInfo)info).PropertyType;
        IsShorthand = info.IsDefined(typeof(ShorthandAttribute));
        Plain = isPlain(Type) ? PlainCopy.For(info, Type) : null;
    }

    public MemberInfo Info { get; }
    public string Name => Info.Name;
    public Type Type { get; }

    internal bool IsShorthand { get; }

    /// <summary>Copies the member without boxing, where its value refers to nothing.</summary>
    internal PlainCopy? Plain { get; }

    public object? GetValue(object owner) =>
        Info is FieldInfo field ? field.GetValue(owner) : ((PropertyInfo)Info).GetValue(owner);

    public void SetValue(object owner, object? value)
    {
        // An exception from a property's setter reaches the caller as itself, not inside a
        // TargetInvocationException.
        if (Info is FieldInfo field)
            field.SetValue(owner, value);
        else
            ((PropertyInfo)Info).SetValue(owner, value, BindingFlags.DoNotWrapExceptions, null, null, null);
    }

    /// <summary>
    /// The key "speed" matches a member named "_speed" or "Speed"; TypeCatalog.Member falls back on
    /// this only when no name matches exactly.
    /// </summary>
    internal bool IsCalled(ReadOnlySpan<char> key) =>
        Name.AsSpan().TrimStart('_').Equals(key.TrimStart('_'), StringComparison.OrdinalIgnoreCase);
}
