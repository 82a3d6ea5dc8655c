namespace Quillmarch.Game.Core;

/// <summary>
/// A tunable that is either a constant of its own or a link to a shared variable. Content writes the bare value, or
/// the variable's name.
/// </summary>
public abstract class VariableReference<T>(T constant) : ICustomContent
{
    public bool useConstant = true;
    public T constantValue = constant;
    public ScriptableVar<T>? Variable;

    public T Value => useConstant || Variable is null ? constantValue : Variable.Value;

    public static implicit operator T(VariableReference<T> reference) => reference.Value;

    bool ICustomContent.TryRead(ContentValue value)
    {
        if (value.IsMapping)
        {
            useConstant = value["variable"] is null && value["Variable"] is null;
            return false;
        }

        useConstant = !value.IsScalar || IsConstant(value.Text);
        Variable = useConstant ? null : value.As<ScriptableVar<T>>();
        if (useConstant)
            constantValue = value.As<T>();
        return true;
    }

    /// <summary>Whether a bare text in content is a value, rather than the name of a variable.</summary>
    protected virtual bool IsConstant(string text) => double.TryParse(text, out _);
}

public sealed class BoolReference(bool value) : VariableReference<bool>(value)
{
    public BoolReference()
        : this(true) { }

    protected override bool IsConstant(string text) => bool.TryParse(text, out _);
}

public sealed class ColorReference(Color value) : VariableReference<Color>(value)
{
    public ColorReference()
        : this(Color.White) { }

    public ColorReference(float r, float g, float b, float a)
        : this(new Color(r, g, b, a)) { }

    protected override bool IsConstant(string text) => Color.TryParse(text, out _);
}

public sealed class FloatReference(float value) : VariableReference<float>(value)
{
    public FloatReference()
        : this(0) { }
}

public sealed class IntReference(int value) : VariableReference<int>(value)
{
    public IntReference()
        : this(0) { }
}

/// <summary>Any bare text is a constant; a link is written <c>{ variable: Name }</c>.</summary>
public sealed class StringReference(string value) : VariableReference<string>(value)
{
    public StringReference()
        : this("") { }

    protected override bool IsConstant(string text) => true;
}

public sealed class Vector3Reference(Vector3 value) : VariableReference<Vector3>(value)
{
    public Vector3Reference()
        : this(Vector3.Zero) { }

    public Vector3Reference(float x, float y, float z)
        : this(new Vector3(x, y, z)) { }
}
