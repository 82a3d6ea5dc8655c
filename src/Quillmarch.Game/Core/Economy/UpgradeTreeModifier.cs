namespace Quillmarch.Game.Core;

/// <summary>Changes named public fields of an item's gun or ability when it is created.</summary>
public abstract class UpgradeTreeModifier
{
    /// <summary>The named fields that applying would leave as they are. It does so in silence, so content is checked.</summary>
    public abstract IEnumerable<string> FindUnchangedFields(object target);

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

    public override IEnumerable<string> FindUnchangedFields(object target) =>
        from entry in fields
        where entry.increment == 0 || target.GetNumberByName(entry.name) is null
        select entry.name.Value;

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

    public override IEnumerable<string> FindUnchangedFields(object target) =>
        from entry in fields
        where entry.multiplier == 1 || target.GetNumberByName(entry.name) is null or 0
        select entry.name.Value;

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
