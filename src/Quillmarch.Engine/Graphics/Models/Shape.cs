namespace Quillmarch.Engine.Graphics;

/// <summary>
/// One line of a <see cref="Model"/>: a form, where it stands, how it repeats and how it is painted. Exactly one of
/// the form members is set. docs/models-and-effects.md describes each key.
/// </summary>
public sealed class Shape
{
    // Forms.
    public Vector3? Box;
    public Vector3? Wedge;
    public Vector2? Cylinder;
    public Vector2? Cone;
    public Vector3? Tube;
    public float? Sphere;
    public float? Dome;
    public Vector2? Torus;
    public Vector2? Plane;
    public Vector2? Ring;
    public List<Vector2>? Extrude;
    public List<Vector2>? Lathe;
    public List<Shape>? Group;
    public Model? Use;

    // Details of the form.
    public Axis Axis = Axis.Y;
    public float Depth = 1;
    public int? Sides;
    public float Sweep = 360;
    public float? Bevel;
    public Vector2 Taper = Vector2.One;
    public Vector2 Shift;
    public float Rough;

    // Placement.
    public Vector3 At;
    public Vector3? On;
    public Vector3? To;
    public Vector3 Rot;
    public Vector3 Scale = Vector3.One;

    // Copies, made in this order.
    public int Repeat = 1;
    public Vector3 Step;
    public int Around = 1;
    public Axis AroundAxis = Axis.Y;
    public MirrorAxes Mirror;

    // Paint. What is left unset comes from the enclosing group or use.
    public Color? Color;
    public bool? Team;
    public float? Glow;
    public float? Gloss;
    public SurfacePattern? Pattern;
    public float? Tile;
    public float? Vary;
    public bool? Decor;
    public bool? Hidden;

    private ShapeFacets? _detailed;
    private ShapeFacets? _plain;

    /// <summary>The faces of this shape's own form, before it is placed.</summary>
    internal ShapeFacets Facets(bool bevelled) =>
        bevelled ? _detailed ??= ShapeForms.Build(this, true) : _plain ??= ShapeForms.Build(this, false);

    /// <summary>Why this line cannot be built, or null when it can.</summary>
    internal string? Problem()
    {
        object?[] forms =
        [
            Box,
            Wedge,
            Cylinder,
            Cone,
            Tube,
            Sphere,
            Dome,
            Torus,
            Plane,
            Ring,
            Extrude,
            Lathe,
            Group,
            Use,
        ];
        if (forms.Count(form => form is not null) != 1)
            return "needs exactly one form (box, wedge, cylinder, cone, tube, sphere, dome, torus, plane, ring, extrude, lathe, group or use)";
        if (Extrude is { Count: < 3 } || Lathe is { Count: < 2 })
            return "has too few points";
        if (Sides < 3 || Repeat < 1 || Around < 1 || Tile <= 0)
            return "needs at least 3 sides, 1 copy and a tile above 0";
        if (To is not null && (Group is not null || Use is not null || On is not null || To == At))
            return "can only run 'to' a point as a single form that starts 'at' another point";
        return null;
    }
}

public enum Axis
{
    X,
    Y,
    Z,
}

[Flags]
public enum MirrorAxes
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 4,
    XZ = X | Z,
}
