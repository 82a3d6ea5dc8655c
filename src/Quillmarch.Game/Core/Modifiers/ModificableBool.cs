namespace Quillmarch.Game.Core;

/// <summary>A switch that is on while its base and every modifier are.</summary>
public sealed class ModificableBool(bool baseValue) : ModificableVar<bool, BoolReference>(new(baseValue))
{
    public BoundCalls<bool> OnValueChanged = new();

    private readonly List<ModificableVarModifier<bool>> _modifiers = [];

    public ModificableBool()
        : this(true) { }

    /// <summary>For code; raised after the calls bound to <see cref="OnValueChanged"/>.</summary>
    public Signal<bool> OnValueChangedEvent { get; } = new();

    public void AddModifier(ModificableBoolModifier? modifier) => Add(_modifiers, modifier);

    public void RemoveModifier(ModificableBoolModifier? modifier) => Remove(_modifiers, modifier);

    public override void ClearModifiers()
    {
        Clear(_modifiers);
        UpdateValue();
    }

    public override bool GetModifiedValue(bool baseValue)
    {
        foreach (var modifier in _modifiers)
            baseValue &= modifier.Value;
        return baseValue;
    }

    protected override void Announce(bool value)
    {
        OnValueChanged.Invoke(value);
        OnValueChangedEvent.Raise(value);
    }
}
