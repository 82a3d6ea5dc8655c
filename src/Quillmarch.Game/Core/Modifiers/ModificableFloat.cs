/*
 * Folds two lists of modifiers into a base number. The adders and removers pass their list to the
 * base class, which follows the modifier's signal and recomputes; it then calls back
 * GetModifiedValue for the result and Announce if that result differs from the last.
 */
namespace Quillmarch.Game.Core;

/// <summary>A number: its base times every multiplier, plus every incrementor.</summary>
public class ModificableFloat : ModificableVar<float, FloatReference>
{
    public BoundCalls<float> OnValueChanged = new();

    private readonly List<ModificableVarModifier<float>> _multipliers = [];
    private readonly List<ModificableVarModifier<float>> _incrementors = [];

    public ModificableFloat()
        : this(1) { }

    public ModificableFloat(float baseValue)
        : base(new FloatReference(baseValue)) { }

    public void AddMultiplier(ModificableFloatModifier? modifier) => Add(_multipliers, modifier);

    public void RemoveMultiplier(ModificableFloatModifier? modifier) => Remove(_multipliers, modifier);

    public void AddIncrementor(ModificableFloatModifier? modifier) => Add(_incrementors, modifier);

    public void RemoveIncrementor(ModificableFloatModifier? modifier) => Remove(_incrementors, modifier);

    public override void ClearModifiers()
    {
        // Clear only unsubscribes and empties a list, so listeners hear at most one change, after
        // both lists are gone.
        Clear(_multipliers);
        Clear(_incrementors);
        UpdateValue();
    }

    /// <summary>
    /// Multipliers go first, whatever the order in which effects arrived: base 100, multiplier 1.5
    /// and incrementor 20 give 170, not 180.
    /// </summary>
    public override float GetModifiedValue(float baseValue)
    {
        foreach (var multiplier in _multipliers)
            baseValue *= multiplier.Value;
        foreach (var incrementor in _incrementors)
            baseValue += incrementor.Value;
        return baseValue;
    }

    protected override void Announce(float value) => OnValueChanged.Invoke(value);
}
