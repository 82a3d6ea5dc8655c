/*
 * Converts a content node into a value of a requested type, choosing the reader by that type.
 * TryRead serves callers that know the type only at run time, and the tree builder calls Vector,
 * Rotation and Bool directly. Number parsing ends in ReadPrimitive, and text that does not parse
 * becomes a content error at the node's location.
 */
using System.Globalization;

namespace Quillmarch.Engine.Content;

/// <summary>Reads numbers, texts, enumerations and the maths types.</summary>
internal static class PlainValues
{
    /// <summary>The value, or null when the type is not a plain one.</summary>
    public static object? TryRead(ContentNode node, Type type)
    {
        if (type == typeof(string))
            return node.AsText();
        if (type.IsEnum)
            return ReadEnum(node, type);
        if (type.IsPrimitive)
            return ReadPrimitive(node, type);
        if (type == typeof(Vector2))
            return new Vector2(Floats(node, 2));
        if (type == typeof(Vector3))
            return Vector(node);
        if (type == typeof(Vector4))
            return new Vector4(Floats(node, 4));
        if (type == typeof(Quaternion))
            return Rotation(node);
        if (type == typeof(Color))
            return ReadColor(node);
        // Floats returns four numbers or throws, so a Rect never falls through to the null below.
        if (type == typeof(Rect) && Floats(node, 4) is [var x, var y, var width, var height])
            return new Rect(x, y, width, height);
        return null;
    }

    /// <summary>
    /// A single number fills all three components, so a scale of 2 becomes (2, 2, 2).
    /// </summary>
    public static Vector3 Vector(ContentNode node) => new(Floats(node, 3));

    /// <summary>Euler angles, or one number for a yaw.</summary>
    public static Quaternion Rotation(ContentNode node) =>
        node is ScalarNode ? Quaternion.Euler(0, Float(node), 0) : Quaternion.Euler(Vector(node));

    /// <summary>
    /// Only "true" and "false" are accepted, in any case; "1" or "yes" is an error.
    /// </summary>
    public static bool Bool(ContentNode node) => (bool)ReadPrimitive(node, typeof(bool));

    private static float Float(ContentNode node) => (float)ReadPrimitive(node, typeof(float));

    /// <summary>One number stands for all the components.</summary>
    private static float[] Floats(ContentNode node, int count) =>
        node switch
        {
            ScalarNode => [.. Enumerable.Repeat(Float(node), count)],
            ListNode list when list.Items.Count == count => [.. list.Items.Select(Float)],
            _ => throw node.Error($"expected a list of {count} numbers"),
        };

    private static object ReadPrimitive(ContentNode node, Type type)
    {
        try
        {
            // The invariant culture keeps "1.5" the same number on a machine that writes decimals
            // with a comma. A number outside the type's range, such as 300 for a byte, is reported
            // like malformed text.
            return Convert.ChangeType(node.AsText(), type, CultureInfo.InvariantCulture);
        }
        catch (Exception exception) when (exception is FormatException or OverflowException)
        {
            throw node.Error($"'{node.AsText()}' is not a valid {type.Name}");
        }
    }

    private static object ReadEnum(ContentNode node, Type type)
    {
        // A list of names is joined as "A,B", which TryParse combines into one value. TryParse
        // also takes bare numbers and combinations for ordinary enumerations, so IsDefined rejects
        // those that match no member unless the type is marked as flags.
        string text = string.Join(',', node.AsItems().Select(item => item.AsText()));
        bool isFlags = type.IsDefined(typeof(FlagsAttribute), inherit: false);
        return
            Enum.TryParse(type, text, ignoreCase: true, out object? value) && (isFlags || Enum.IsDefined(type, value))
            ? value
            : throw node.Error($"'{text}' is not one of {string.Join(", ", Enum.GetNames(type))}");
    }

    private static Color ReadColor(ContentNode node)
    {
        // Three channels leave the colour opaque, with an alpha of 1; four give the alpha last.
        if (node is ListNode { Items.Count: 3 or 4 } list && Floats(node, list.Items.Count) is var channels)
            return new Color(channels[0], channels[1], channels[2], channels.Length == 4 ? channels[3] : 1);
        return Color.TryParse(node.AsText(), out var color)
            ? color
            : throw node.Error($"'{node.AsText()}' is not a colour; write \"#rrggbb\", in quotes");
    }
}
