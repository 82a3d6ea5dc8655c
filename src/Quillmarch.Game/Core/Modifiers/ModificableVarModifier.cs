/*
 * Keeps a value and signals its changes. The modifiable values subscribe their recompute when they
 * take a modifier in, so one modifier can serve several of them at once.
 */
namespace Quillmarch.Game.Core;

/// <summary>One effect's contribution to modifiable values. Changing it recomputes every value that holds it.</summary>
public abstract class ModificableVarModifier<T>(T initial)
{
    [Shorthand]
    private T _value = initial;

    public Signal<T> OnValueChanged { get; } = new();

    public T Value
    {
        get => _value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(_value, value))
                return;

            // Stored before the signal, because the recompute ignores the argument and reads Value
            // again.
            _value = value;
            OnValueChanged.Raise(value);
        }
    }
}

public class ModificableFloatModifier(float value) : ModificableVarModifier<float>(value)
{
    /// <summary>
    /// Zero changes nothing as an incrementor, but as a multiplier it wipes out the base.
    /// </summary>
    public ModificableFloatModifier()
        : this(0) { }
}

public sealed class ModificableBoolModifier(bool value) : ModificableVarModifier<bool>(value)
{
    public ModificableBoolModifier()
        : this(false) { }
}
