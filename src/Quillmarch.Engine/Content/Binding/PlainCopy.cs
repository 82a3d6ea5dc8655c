using System.Reflection;
using System.Reflection.Emit;

namespace Quillmarch.Engine.Content;

/// <summary>
/// Copies a member whose value refers to nothing from one object to another, without boxing the value. A clone copies
/// hundreds of numbers, flags and colours, and through reflection each would cost an allocation.
/// </summary>
internal abstract class PlainCopy
{
    /// <summary>Leaves the member alone where it already holds the value, as a setter may do more than store it.</summary>
    public abstract void Copy(object from, object to);

    /// <summary>Null for a member of a value type, or one that cannot be both read and written.</summary>
    public static PlainCopy? For(MemberInfo info, Type type)
    {
        if (info.DeclaringType is not { IsValueType: false } owner)
            return null;
        if (
            info is PropertyInfo property
            && (property.GetGetMethod(true) is null || property.GetSetMethod(true) is null)
        )
            return null;
        return (PlainCopy)Activator.CreateInstance(typeof(PlainCopy<>).MakeGenericType(type), info, owner)!;
    }
}

internal sealed class PlainCopy<T> : PlainCopy
{
    private readonly Func<object, T> get;
    private readonly Action<object, T> set;

    public PlainCopy(MemberInfo info, Type owner)
    {
        var reader = new DynamicMethod("Get" + info.Name, typeof(T), [typeof(object)], info.Module, true);
        var code = reader.GetILGenerator();
        code.Emit(OpCodes.Ldarg_0);
        code.Emit(OpCodes.Castclass, owner);
        if (info is FieldInfo field)
            code.Emit(OpCodes.Ldfld, field);
        else
            code.Emit(OpCodes.Callvirt, ((PropertyInfo)info).GetGetMethod(true)!);
        code.Emit(OpCodes.Ret);
        get = reader.CreateDelegate<Func<object, T>>();

        var writer = new DynamicMethod("Set" + info.Name, null, [typeof(object), typeof(T)], info.Module, true);
        code = writer.GetILGenerator();
        code.Emit(OpCodes.Ldarg_0);
        code.Emit(OpCodes.Castclass, owner);
        code.Emit(OpCodes.Ldarg_1);
        if (info is FieldInfo same)
            code.Emit(OpCodes.Stfld, same);
        else
            code.Emit(OpCodes.Callvirt, ((PropertyInfo)info).GetSetMethod(true)!);
        code.Emit(OpCodes.Ret);
        set = writer.CreateDelegate<Action<object, T>>();
    }

    public override void Copy(object from, object to)
    {
        T value = get(from);
        if (!EqualityComparer<T>.Default.Equals(value, get(to)))
            set(to, value);
    }
}
