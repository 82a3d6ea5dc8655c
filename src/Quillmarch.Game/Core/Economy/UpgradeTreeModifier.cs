namespace Quillmarch.Game.Core;

/// <summary>Changes named public fields of an item's gun or ability when it is created.</summary>
public abstract class UpgradeTreeModifier
{
    /// <summary>The fields it changes. A name that the target lacks is skipped, so the content check reads these.</summary>
    public abstract IEnumerable<string> FieldNames { get; }

    public void Apply(object target) => OnApply(target);

    protected abstract void OnApply(object target);

    public abstract class NamedField
    {
        public StringReference name = new();
    }
}

public sealed class UpgradeTreeFieldIncrementModifier : UpgradeTreeModifier
{
    public List<FloatField> fields = [];

    public override IEnumerable<string> FieldNames => fields.Select(entry => entry.name.Value);

    protected override void OnApply(object target)
    {
        foreach (var field in fields)
            target.IncrementFieldByName(field.name, field.increment);
    }

    public sealed class FloatField : NamedField
    {
        public float increment;
    }
}

public sealed class UpgradeTreeFieldMultiplierModifier : UpgradeTreeModifier
{
    public List<FloatField> fields = [];

    public override IEnumerable<string> FieldNames => fields.Select(entry => entry.name.Value);

    protected override void OnApply(object target)
    {
        foreach (var field in fields)
            target.MultiplyFieldByName(field.name, field.multiplier);
    }

    public sealed class FloatField : NamedField
    {
        public float multiplier = 1;
    }
}
