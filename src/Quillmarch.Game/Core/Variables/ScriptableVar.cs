/*
 * Keeps a value behind a setter that compares, stores and then notifies; the sealed types below
 * only fix the value's type and its start value.
 */
namespace Quillmarch.Game.Core;

/// <summary>An asset that holds one shared value and tells its subscribers when the value really changes.</summary>
public abstract class ScriptableVar<T> : DataAsset
{
    [Shorthand]
    private T _value;

    protected ScriptableVar(T initial) => _value = initial;

    public Signal<T> OnValueChanged { get; } = new();

    public T Value
    {
        get => _value;
        set
        {
            // Also ends the loop when a handler writes the same value back.
            if (EqualityComparer<T>.Default.Equals(_value, value))
                return;

            // Stored before the signal, so handlers that read Value see the new one.
            _value = value;
            OnValueChanged.Raise(value);
        }
    }
}

public sealed class ScriptableBool() : ScriptableVar<bool>(false);

public sealed class ScriptableColor() : ScriptableVar<Color>(default);

public sealed class ScriptableFloat() : ScriptableVar<float>(0);

public sealed class ScriptableInt() : ScriptableVar<int>(0);

public sealed class ScriptablePrice() : ScriptableVar<Price>(new Price());

public sealed class ScriptableString() : ScriptableVar<string>("");

public sealed class ScriptableVector3() : ScriptableVar<Vector3>(default);
