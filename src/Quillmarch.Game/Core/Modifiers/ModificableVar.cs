namespace Quillmarch.Game.Core;

/// <summary>
/// A value made of a base and the modifiers that effects have added. Listeners hear only real changes of the result.
/// Content gives the base as a bare value or a variable's name.
/// </summary>
public abstract class ModificableVar<T, TReference>
    where T : struct, IEquatable<T>
    where TReference : VariableReference<T>
{
    private readonly Action<T> recompute;
    private ScriptableVar<T>? watchedVariable;
    private T? _value;

    [Shorthand]
    private TReference _originalValue;

    protected ModificableVar(TReference original)
    {
        _originalValue = original;
        recompute = _ => UpdateValue();
    }

    /// <summary>The result of the last recompute; before the first, the base.</summary>
    public T Value => _value ?? _originalValue.Value;

    public abstract T GetModifiedValue(T baseValue);

    public abstract void ClearModifiers();

    /// <summary>Replaces the base and follows its shared variable, if it has one.</summary>
    public void SetOriginalValue(TReference? newValue)
    {
        if (newValue is null)
            return;

        StopWatchingOriginalValue();
        _value = Value;
        _originalValue = newValue;
        watchedVariable = newValue.Variable;
        watchedVariable?.OnValueChanged.Add(recompute);
        UpdateValue();
    }

    /// <summary>For an owner that goes away: a shared variable lives on and would keep this value alive.</summary>
    public void StopWatchingOriginalValue()
    {
        watchedVariable?.OnValueChanged.Remove(recompute);
        watchedVariable = null;
    }

    public void UpdateValue()
    {
        var previous = Value;
        _value = GetModifiedValue(_originalValue.Value);
        if (!Value.Equals(previous))
            Announce(Value);
    }

    protected abstract void Announce(T value);

    protected void Add(List<ModificableVarModifier<T>> modifiers, ModificableVarModifier<T>? modifier)
    {
        if (modifier is null)
            return;

        if (!modifiers.Contains(modifier))
        {
            modifiers.Add(modifier);
            modifier.OnValueChanged.Add(recompute);
        }

        UpdateValue();
    }

    protected void Remove(List<ModificableVarModifier<T>> modifiers, ModificableVarModifier<T>? modifier)
    {
        if (modifier is null || !modifiers.Remove(modifier))
            return;

        modifier.OnValueChanged.Remove(recompute);
        UpdateValue();
    }

    protected void Clear(List<ModificableVarModifier<T>> modifiers)
    {
        foreach (var modifier in modifiers)
            modifier.OnValueChanged.Remove(recompute);
        modifiers.Clear();
    }
}
