/*
 * Finds public fields by reflection and treats a FloatReference much like a plain number. The
 * field methods go through Find, whose null for an unknown name makes them return a default or do
 * nothing. Multiplying and incrementing share ChangeNumber, while SetFieldByName and its dry run,
 * WouldSetChangeField, share Fits.
 */
using System.Reflection;

namespace Quillmarch.Game.Core;

/// <summary>
/// Reads and writes public fields by name, for upgrades and the garage's figures. A missing field is skipped in
/// silence; one of the wrong type is left alone and logged.
/// </summary>
public static class FieldsByName
{
    /// <summary>
    /// The order of cases matters: an exact type is returned untouched, a FloatReference is
    /// unwrapped only if its value is a T, and other numbers are converted, so an int field of 3
    /// read as float gives 3.
    /// </summary>
    public static T? GetFieldByName<T>(this object target, string fieldName) =>
        Find(target, fieldName)?.GetValue(target) switch
        {
            null => default,
            T value => value,
            FloatReference reference when reference.Value is T value => value,
            var value when IsNumber(value.GetType()) && IsNumber(typeof(T)) => (T)Convert.ChangeType(value, typeof(T)),
            _ => Mismatch<T>(target, fieldName),
        };

    /// <summary>Null when there is no such field, or it holds no number.</summary>
    public static float? GetNumberByName(this object target, string fieldName) =>
        Find(target, fieldName)?.GetValue(target) switch
        {
            FloatReference reference => reference.Value,
            { } value when IsNumber(value.GetType()) => Convert.ToSingle(value),
            _ => null,
        };

    /// <summary>
    /// A FloatReference is compared by its current value, so setting 5 over a reference that yields
    /// 5 counts as no change.
    /// </summary>
    public static bool WouldSetChangeField(this object target, string fieldName, object? value) =>
        Find(target, fieldName) is { } field
        && (
            field.GetValue(target) is FloatReference reference
                ? value is float number && number != reference.Value
                : Fits(field, value) && !Equals(field.GetValue(target), value)
        );

    public static void SetFieldByName(this object target, string fieldName, object? value)
    {
        if (Find(target, fieldName) is not { } field)
            return;

        // A float does not fit a FloatReference field as it is, so it is wrapped in a new constant
        // first.
        if (value is float number && field.FieldType == typeof(FloatReference))
            field.SetValue(target, new FloatReference(number));
        else if (Fits(field, value))
            field.SetValue(target, value);
        else
            Mismatch<object>(target, fieldName);
    }

    public static void MultiplyFieldByName(this object target, string fieldName, float multiplier) =>
        ChangeNumber(target, fieldName, value => value * multiplier);

    public static void IncrementFieldByName(this object target, string fieldName, float increment) =>
        ChangeNumber(target, fieldName, value => value + increment);

    public static void SetPropertyByName(this object target, string propertyName, object? value) =>
        target.GetType().GetProperty(propertyName)?.SetValue(target, value);

    /// <summary>Whole numbers are rounded; a reference becomes a constant, so its shared variable stays as it is.</summary>
    private static void ChangeNumber(object target, string fieldName, Func<float, float> change)
    {
        if (Find(target, fieldName) is not { } field)
            return;

        var value = field.GetValue(target);
        // The sum is done in float and converted back, with halves going to the even number: an
        // int 5 times 1.5 is 7.5 and becomes 8, while 5 times 0.5 is 2.5 and becomes 2. A result
        // beyond the field type's range throws.
        if (value is FloatReference reference)
            field.SetValue(target, new FloatReference(change(reference)));
        else if (IsNumber(field.FieldType))
            field.SetValue(target, Convert.ChangeType(change(Convert.ToSingle(value)), field.FieldType));
        else
            Mismatch<object>(target, fieldName);
    }

    /// <summary>
    /// Static fields declared on the target's own type are found too, and changing one affects all
    /// instances.
    /// </summary>
    private static FieldInfo? Find(object target, string fieldName) =>
        target.GetType().GetField(fieldName, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static);

    /// <summary>
    /// Null fits reference types only.
    /// </summary>
    private static bool Fits(FieldInfo field, object? value) =>
        value is null ? !field.FieldType.IsValueType : field.FieldType.IsInstanceOfType(value);

    /// <summary>
    /// The range runs from SByte to Decimal and leaves out bool and char. Enums need their own
    /// test, since GetTypeCode reports their underlying integer type.
    /// </summary>
    private static bool IsNumber(Type type) =>
        !type.IsEnum && Type.GetTypeCode(type) is >= TypeCode.SByte and <= TypeCode.Decimal;

    /// <summary>
    /// Returns a default so that it can stand as a switch arm; the writing methods ignore the
    /// result.
    /// </summary>
    private static T? Mismatch<T>(object target, string fieldName)
    {
        App.Engine.Log.Error($"The field {target.GetType().Name}.{fieldName} is not of the type that content expects.");
        return default;
    }
}
