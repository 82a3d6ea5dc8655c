/*
 * Turns a track's name into the node pattern, the kind of value and the axes that the track
 * drives. Motion.Prepare parses each track this way, so a bad name throws a FormatException at
 * loading. Matches then compares the pattern with a node's name.
 */
namespace Quillmarch.Engine.Animation;

internal enum TargetKind
{
    Position,
    Rotation,
    Scale,
    Active,
    Member,
}

/// <summary>
/// What a track drives, from its name: <c>LegL rotation.x</c>, <c>Wheel* rotation.x</c>, <c>scale</c>,
/// <c>Flame active</c>, <c>Glow Image.Color.a</c>.
/// </summary>
/// <param name="Node">Empty for the animator's own object; a final * stands for any ending.</param>
/// <param name="Axes">The weight of each of the value's up to four parts.</param>
internal sealed record TrackTarget(string Node, TargetKind Kind, Vector4 Axes, AnimatedMember? Member = null)
{
    public static TrackTarget Parse(string name, Func<string, Type?> findComponent)
    {
        // Splits at the last space, so a node's name may itself contain spaces. Without one the
        // index is -1, which leaves the node empty and the whole name as the target.
        int space = name.LastIndexOf(' ');
        string node = name[..Math.Max(space, 0)];
        // The fixed names must come before the component patterns, or "rotation.x" would be looked
        // up as a component called rotation.
        return name[(space + 1)..].Split('.') switch
        {
            ["position", var axis and ("x" or "y" or "z")] => new(node, TargetKind.Position, AxesOf(axis)),
            ["rotation", var axis and ("x" or "y" or "z")] => new(node, TargetKind.Rotation, AxesOf(axis)),
            ["scale", var axis and ("x" or "y" or "z")] => new(node, TargetKind.Scale, AxesOf(axis)),
            ["scale"] => new(node, TargetKind.Scale, new Vector4(1, 1, 1, 0)),
            ["active"] => new(node, TargetKind.Active, Vector4.UnitX),
            [var component, var member] => Of(component, member, "x"),
            [var component, var member, var axis] => Of(component, member, axis),
            _ => throw new FormatException($"track '{name}' names nothing that can be animated"),
        };

        // "Glow Image.Color.a" gives node Glow, member Color and a weight of 1 on the fourth part.
        // With no axis given, x is used, which is where numbers and flags are kept.
        TrackTarget Of(string component, string member, string axis)
        {
            var type = findComponent(component) ?? throw new FormatException($"track '{name}': no such component");
            return new(node, TargetKind.Member, AxesOf(axis), new AnimatedMember(type, member));
        }
    }

    /// <summary>
    /// "Wheel*" matches both "Wheel" and "WheelL"; letter case counts.
    /// </summary>
    public bool Matches(string name) =>
        Node.EndsWith('*') ? name.AsSpan().StartsWith(Node.AsSpan(0, Node.Length - 1)) : name == Node;

    private static Vector4 AxesOf(string axis) =>
        axis.ToLowerInvariant() switch
        {
            "x" or "r" => Vector4.UnitX,
            "y" or "g" => Vector4.UnitY,
            "z" or "b" => Vector4.UnitZ,
            "w" or "a" => Vector4.UnitW,
            _ => throw new FormatException($"'{axis}' is not an axis or a colour channel"),
        };
}
