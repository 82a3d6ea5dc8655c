/*
 * Gives a clip's tracks uniform access to one field or property of a component type. The
 * constructor resolves the name and picks the pair of converters for the member's type, so an
 * unknown name or unsupported type fails while the set loads. The delegates that do the reading
 * and writing are compiled at the first Read or Write and then kept. TrackTarget makes the
 * instance, and channels call it with whichever component they drive.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Quillmarch.Engine.Animation;

/// <summary>A number, flag, vector or colour of a component, read and written as four numbers without boxing.</summary>
internal sealed class AnimatedMember
{
    private readonly MethodInfo pack,
        unpack;
    private Func<Component, Vector4>? read;
    private Action<Component, Vector4>? write;

    public AnimatedMember(Type component, string name)
    {
        Component = component;
        // The name matches in any letter case. Readonly fields and properties without a setter are
        // passed over, since Write has to assign to the member.
        Info =
            component
                .GetMember(name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase)
                .FirstOrDefault(member => member is FieldInfo { IsInitOnly: false } or PropertyInfo { CanWrite: true })
            ?? throw new FormatException($"{component.Name} has no member '{name}' that can be set");

        (Delegate Pack, Delegate Unpack) conversion = (
            (Info as FieldInfo)?.FieldType ?? ((PropertyInfo)Info).PropertyType
        ) switch
        {
            var type when type == typeof(float) => (FromFloat, ToFloat),
            var type when type == typeof(bool) => (FromBool, ToBool),
            var type when type == typeof(Vector2) => (FromVector2, ToVector2),
            var type when type == typeof(Vector3) => (FromVector3, ToVector3),
            var type when type == typeof(Color) => (FromColor, ToColor),
            _ => throw new FormatException($"{component.Name}.{name} is not a number, flag, vector or colour"),
        };
        (pack, unpack) = (conversion.Pack.Method, conversion.Unpack.Method);
    }

    public Type Component { get; }
    public MemberInfo Info { get; }

    public Vector4 Read(Component component)
    {
        if (read is null)
            Compile();
        return read!(component);
    }

    public void Write(Component component, Vector4 value)
    {
        if (write is null)
            Compile();
        write!(component, value);
    }

    /// <summary>
    /// Builds both delegates together, so whichever of Read and Write comes first pays for both.
    /// The component is cast to the declared type, so one of another type throws. The converters
    /// are static, which lets the calls be built without an instance.
    /// </summary>
    private void Compile()
    {
        var component = Expression.Parameter(typeof(Component));
        var value = Expression.Parameter(typeof(Vector4));
        var member = Expression.MakeMemberAccess(Expression.Convert(component, Component), Info);
        var assignment = Expression.Assign(member, Expression.Call(unpack, value));
        read = Expression.Lambda<Func<Component, Vector4>>(Expression.Call(pack, member), component).Compile();
        write = Expression.Lambda<Action<Component, Vector4>>(assignment, component, value).Compile();
    }

    /// <summary>
    /// Parts that a type does not use stay 0, so offsets can be added to all four alike.
    /// </summary>
    private static Vector4 FromFloat(float value) => new(value, 0, 0, 0);

    private static float ToFloat(Vector4 value) => value.X;

    private static Vector4 FromBool(bool value) => value ? Vector4.UnitX : Vector4.Zero;

    /// <summary>
    /// Blending gives fractions, so a flag flips halfway: 0.4 reads as false and 0.5 as true.
    /// </summary>
    private static bool ToBool(Vector4 value) => value.X >= 0.5f;

    private static Vector4 FromVector2(Vector2 value) => new(value, 0, 0);

    private static Vector2 ToVector2(Vector4 value) => value.AsVector2();

    private static Vector4 FromVector3(Vector3 value) => new(value, 0);

    private static Vector3 ToVector3(Vector4 value) => value.AsVector3();

    private static Vector4 FromColor(Color value) => new(value.R, value.G, value.B, value.A);

    private static Color ToColor(Vector4 value) => new(value.X, value.Y, value.Z, value.W);
}
