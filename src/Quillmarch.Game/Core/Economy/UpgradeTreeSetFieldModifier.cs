/*
 * Assigns fixed values to named fields, with one typed list for each kind of value. Entries joins
 * the lists, and both the content check and the assignment walk through it, handing each name and
 * NewValue to the FieldsByName helpers.
 */
namespace Quillmarch.Game.Core;

/// <summary>Gives fields new values.</summary>
public sealed class UpgradeTreeSetFieldModifier : UpgradeTreeModifier
{
    public List<IntField> intFields = [];
    public List<FloatField> floatFields = [];
    public List<ObjectField> objectFields = [];
    public List<BoolField> boolFields = [];
    public List<Vector3Field> vector3Fields = [];

    private Entry[] Entries => [.. intFields, .. floatFields, .. objectFields, .. boolFields, .. vector3Fields];

    public override IEnumerable<string> FindUnchangedFields(object target) =>
        from entry in Entries
        where !target.WouldSetChangeField(entry.name, entry.NewValue)
        select entry.name.Value;

    protected override void OnApply(object target)
    {
        // Later entries win: if two intFields name the same field with 5 and then 8, it ends at 8.
        foreach (var entry in Entries)
            target.SetFieldByName(entry.name, entry.NewValue);
    }

    public abstract class Entry : NamedField
    {
        /// <summary>
        /// The boxed type must suit the field, as numbers are not converted: an IntField cannot set
        /// a float field.
        /// </summary>
        internal abstract object? NewValue { get; }
    }

    public abstract class Field<T> : Entry
    {
        public T? value;

        internal override object? NewValue => value;
    }

    public sealed class IntField : Field<int>;

    public sealed class FloatField : Field<float>;

    public sealed class BoolField : Field<bool>;

    public sealed class Vector3Field : Field<Vector3>;

    /// <summary>Sets a field to the asset in <c>value</c> or to the template in <c>template</c>.</summary>
    public sealed class ObjectField : Field<DataAsset>
    {
        public Template? template;

        /// <summary>
        /// The template wins when both are given; with neither, the result is null, which empties a
        /// field of reference type.
        /// </summary>
        internal override object? NewValue => template ?? base.NewValue;
    }
}
