using System.Reflection;

namespace Quillmarch.Engine.Content;

/// <summary>A field or property that content may set and that cloning copies.</summary>
public sealed class AuthoredMember
{
    internal AuthoredMember(MemberInfo info)
    {
        Info = info;
        Type = info is FieldInfo field ? field.FieldType : ((PropertyInfo)info).PropertyType;
        IsShorthand = info.IsDefined(typeof(ShorthandAttribute));
    }

    public MemberInfo Info { get; }
    public string Name => Info.Name;
    public Type Type { get; }

    internal bool IsShorthand { get; }

    public object? GetValue(object owner) =>
        Info is FieldInfo field ? field.GetValue(owner) : ((PropertyInfo)Info).GetValue(owner);

    public void SetValue(object owner, object? value)
    {
        if (Info is FieldInfo field)
            field.SetValue(owner, value);
        else
            ((PropertyInfo)Info).SetValue(owner, value, BindingFlags.DoNotWrapExceptions, null, null, null);
    }

    internal bool IsCalled(ReadOnlySpan<char> key) =>
        Name.AsSpan().TrimStart('_').Equals(key.TrimStart('_'), StringComparison.OrdinalIgnoreCase);
}
