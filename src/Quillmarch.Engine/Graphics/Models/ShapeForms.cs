/*
 * Turns a shape's form into flat faces. Build gets the form from Upright, then tapers, roughens
 * and lays it along its axis, in that order. Straight-sided forms come from Box or Prism, while
 * round ones sweep a (radius, height) profile through Turned. Rings of points run from +z toward
 * +x, which ShapeFacets.Join needs for its faces to point outward. Nothing is cached here;
 * Shape.Facets keeps the results.
 */
namespace Quillmarch.Engine.Graphics;

/// <summary>Builds the faces of each form. A form is made upright about its centre, then laid along its axis.</summary>
internal static class ShapeForms
{
    private const float BevelShare = 0.12f;
    private const float LargestDefaultBevel = 0.22f;

    /// <summary>A default bevel thinner than this could not be seen, and would only cost triangles.</summary>
    private const float SmallestDefaultBevel = 0.03f;

    public static ShapeFacets Build(Shape shape, bool bevelled)
    {
        // A null bevel asks for the default width, while 0 asks for none, so the plain version has
        // to pass 0.
        ShapeFacets facets = Upright(shape, bevelled ? shape.Bevel : 0);
        if (shape.Taper != Vector2.One || shape.Shift != Vector2.Zero)
            facets = Tapered(facets, shape.Taper, shape.Shift);
        if (shape.Rough > 0)
            facets = Roughened(facets, shape.Rough);
        // The X case cycles the coordinates, which keeps the winding. The Z case swaps two of
        // them, which is a reflection, so the corners must be reversed to keep faces pointing
        // outward. A shape with To stays upright because ShapeLayout turns its +y toward the
        // target.
        return (shape.To is null ? shape.Axis : Axis.Y) switch
        {
            Axis.X => facets.Deformed(p => new Vector3(p.Y, p.Z, p.X)),
            Axis.Z => facets.Deformed(p => new Vector3(p.X, p.Z, p.Y), mirrors: true),
            _ => facets,
        };
    }

    private static ShapeFacets Upright(Shape shape, float? bevel)
    {
        // A shape that runs between two points takes its height from them.
        float? span = shape.To is { } to ? Vector3.Distance(shape.At, to) : null;
        // Roughening moves every corner, so a rough shape gets a bevel only when it names one.
        if (shape.Rough > 0 && shape.Bevel is null)
            bevel = 0;

        // Undoes in advance the axis step of Build, so that a box's size is read in final x, y, z
        // whatever its axis. With axis X, (4, 1, 2) is built as (2, 4, 1) and laid back to (4, 1,
        // 2).
        Vector3 Sized(Vector3 size) =>
            span is { } length ? size with { Y = length }
            : shape.Axis == Axis.X ? new Vector3(size.Z, size.X, size.Y)
            : shape.Axis == Axis.Z ? new Vector3(size.X, size.Z, size.Y)
            : size;
        int Sides(float radius) =>
            shape.Sides
            ?? (
                radius < 0.25f ? 6
                : radius < 0.8f ? 8
                : radius < 4 ? 12
                : 20
            );

        // A cone is a prism tapered to zero: its top ring shrinks to one point, so ShapeFacets.Add
        // drops the lid and leaves the sides as triangles.
        return shape switch
        {
            { Box: { } size } => Box(Sized(size), bevel),
            { Wedge: { } size } => Wedge(Sized(size), bevel),
            { Cylinder: { } size } => Prism(Circle(size.X, Sides(size.X)), span ?? size.Y, bevel, size.X),
            { Cone: { } size } => Tapered(Prism(Circle(size.X, Sides(size.X)), span ?? size.Y, 0, 0), default, default),
            { Tube: { } size } => Hoop(Rectangle(size.Z, size.X, span ?? size.Y), Sides(size.X), shape.Sweep),
            { Sphere: { } radius } => Globe(radius, shape.Sides ?? Math.Min(Sides(radius), 12), -90),
            { Dome: { } radius } => Globe(radius, Sides(radius), 0),
            { Torus: { } size } => Hoop(
                [.. Circle(size.Y, 6).Select(p => p + new Vector2(size.X, 0))],
                shape.Sides ?? Sides(size.X) + 4,
                shape.Sweep
            ),
            { Plane: { } size } => Plane(size),
            { Ring: { } size } => Turned([new(size.X, 0), new(size.Y, 0)], shape.Sides ?? 32, shape.Sweep),
            { Lathe: { } profile } => Turned([.. profile], Sides(profile.Max(p => p.X)), shape.Sweep),
            { Extrude: { } points } => Extruded(Outline.Clockwise(points), span ?? shape.Depth, bevel),
            _ => new ShapeFacets(),
        };
    }

    private static float BevelFor(float? asked, float thickness)
    {
        // Staying under half the thickness keeps bevels on opposite sides from meeting.
        if (asked is { } bevel)
            return Math.Clamp(bevel, 0, MathF.Abs(thickness) * 0.49f);
        // Thickness 1 gives 0.12, thickness 2 is capped from 0.24 to 0.22, and thickness 0.2 gives
        // 0.024, which is dropped to 0.
        float natural = MathF.Min(thickness * BevelShare, LargestDefaultBevel);
        return natural < SmallestDefaultBevel ? 0 : natural;
    }

    private static ShapeFacets Box(Vector3 size, float? asked)
    {
        // The thinnest side limits the bevel. With b at 0 the octagon's short sides have no
        // length, and ShapeFacets.Add drops the repeated corners and empty faces, leaving a plain
        // box of six.
        float b = BevelFor(asked, MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
        Vector3 h = size / 2;

        // An octagon whose short sides are the bevels of the upright edges.
        Vector3[] Level(float y, float inset)
        {
            (float x, float z, float cutX, float cutZ) = (h.X - inset, h.Z - inset, h.X - b, h.Z - b);
            return
            [
                new(-cutX, y, z),
                new(cutX, y, z),
                new(x, y, cutZ),
                new(x, y, -cutZ),
                new(cutX, y, -z),
                new(-cutX, y, -z),
                new(-x, y, -cutZ),
                new(-x, y, cutZ),
            ];
        }

        Vector3[] bottom = Level(-h.Y, b),
            lower = Level(b - h.Y, 0),
            upper = Level(h.Y - b, 0),
            top = Level(h.Y, b);
        var facets = new ShapeFacets();
        // The rings wind to face up, so the bottom is reversed to face down.
        facets.Add([.. Enumerable.Reverse(bottom)]);
        facets.Join(bottom, lower, isBevel: true);
        // Level starts with the long +z side and alternates, so odd sides are the bevels of the
        // upright edges.
        for (int i = 0; i < 8; i++)
            facets.Add([lower[i], lower[(i + 1) % 8], upper[(i + 1) % 8], upper[i]], isBevel: i % 2 == 1);
        facets.Join(upper, top, isBevel: true);
        facets.Add(top);
        return facets;
    }

    /// <summary>A ramp that climbs toward +z: its side view, extruded along x.</summary>
    private static ShapeFacets Wedge(Vector3 size, float? bevel)
    {
        Vector3 h = size / 2;
        // The points are (z, y) pairs. Prism lifts them into x and z with its height along y, and
        // the final move cycles that back, so size.X ends up along x.
        Vector2[] side = Outline.Clockwise([new(-h.Z, -h.Y), new(h.Z, -h.Y), new(h.Z, h.Y)]);
        return Extruded(side, size.X, bevel).Deformed(p => new Vector3(p.Y, p.Z, p.X));
    }

    private static ShapeFacets Extruded(Vector2[] outline, float height, float? bevel) =>
        Prism(outline, height, bevel, Outline.ShortestEdge(outline));

    /// <summary>
    /// The outline must be clockwise for the walls to face outward. Width is the caller's limit on
    /// the bevel beside the height: the radius for a cylinder, the shortest edge for an extrusion.
    /// </summary>
    private static ShapeFacets Prism(Vector2[] outline, float height, float? asked, float width)
    {
        float bevel = BevelFor(asked, MathF.Min(height, width));
        Vector2[] inset = Outline.Inset(outline, bevel);
        Vector3[] bottom = Lift(inset, -height / 2),
            lower = Lift(outline, bevel - height / 2);
        Vector3[] top = Lift(inset, height / 2),
            upper = Lift(outline, height / 2 - bevel);

        var facets = new ShapeFacets { IsConvex = Outline.IsConvex(outline) };
        facets.Join(bottom, lower, isBevel: true);
        facets.Join(lower, upper);
        facets.Join(upper, top, isBevel: true);
        // A facet must be convex, so a hollowed outline gets several faces per cap; the bottom
        // ones are reversed to face down.
        foreach (int[] piece in Outline.ConvexPieces(outline))
        {
            facets.Add([.. piece.Select(i => top[i])]);
            facets.Add([.. Enumerable.Reverse(piece).Select(i => bottom[i])]);
        }
        return facets;
    }

    /// <summary>
    /// A single face that points up, with size.Y running along z.
    /// </summary>
    private static ShapeFacets Plane(Vector2 size)
    {
        var facets = new ShapeFacets();
        facets.Add(Lift(Outline.Clockwise(Rectangle(-size.X / 2, size.X / 2, size.Y)), 0));
        return facets;
    }

    private static ShapeFacets Globe(float radius, int sides, float fromLatitude)
    {
        // Bands take the share of the circle that the latitudes cover: 12 sides give 6 bands for a
        // sphere and 3 for a dome.
        int bands = Math.Max(2, (int)MathF.Round(sides * (90 - fromLatitude) / 360));
        // A dome's profile starts at the centre of its base, which closes it underneath with a
        // flat floor.
        List<Vector2> profile = fromLatitude == 0 ? [Vector2.Zero] : [];
        for (int i = 0; i <= bands; i++)
        {
            (float sin, float cos) = float.SinCosPi(float.Lerp(fromLatitude, 90, (float)i / bands) / 180);
            profile.Add(new Vector2(cos, sin) * radius);
        }
        ShapeFacets facets = Turned([.. profile], sides, 360);
        // Turned marks its result as not convex, since it does not examine the profile.
        facets.IsConvex = true;
        return facets;
    }

    /// <summary>A closed cross-section turned about y, with ends when it does not go all the way round.</summary>
    private static ShapeFacets Hoop(Vector2[] section, int sides, float sweep)
    {
        // Reversing the clockwise section makes its outer side run upward, as Turned needs;
        // repeating the first point below closes the tube.
        Vector2[] profile = [.. Enumerable.Reverse(Outline.Clockwise(section))];
        ShapeFacets facets = Turned([.. profile, profile[0]], sides, sweep);
        // The two ends face away from each other, hence the opposite orders.
        if (sweep < 360)
        {
            facets.Add([.. profile.Select(p => Swing(p, -sweep / 2))]);
            facets.Add([.. Enumerable.Reverse(profile).Select(p => Swing(p, sweep / 2))]);
        }
        return facets;
    }

    /// <summary>A profile of (radius, height) points, listed upward along the outside, turned about y.</summary>
    private static ShapeFacets Turned(Vector2[] profile, int sides, float sweep)
    {
        // A partial sweep needs one more column than it has sides and is centred on +z: 180
        // degrees in 4 sides gives -90, -45, 0, 45 and 90. Its last column must not join the
        // first.
        bool whole = sweep >= 360;
        Vector3[] Level(Vector2 point) =>
            whole
                ? Lift(Circle(point.X, sides), point.Y)
                : [.. Enumerable.Range(0, sides + 1).Select(i => Swing(point, sweep * ((float)i / sides - 0.5f)))];

        var facets = new ShapeFacets { IsConvex = false };
        for (int i = 1; i < profile.Length; i++)
            facets.Join(Level(profile[i - 1]), Level(profile[i]), closed: whole);
        return facets;
    }

    /// <summary>
    /// The bottom stays put and the top gets the full taper and shift. With a taper of 0.5, a point
    /// halfway up is scaled by 0.75. The minimum height avoids dividing by zero on a flat form.
    /// </summary>
    private static ShapeFacets Tapered(ShapeFacets facets, Vector2 taper, Vector2 shift)
    {
        (float bottom, float height) = (facets.Min.Y, MathF.Max(facets.Max.Y - facets.Min.Y, 1e-5f));
        return facets.Deformed(p =>
        {
            float rise = (p.Y - bottom) / height;
            Vector2 across = new Vector2(p.X, p.Z) * Vector2.Lerp(Vector2.One, taper, rise) + shift * rise;
            return new Vector3(across.X, p.Y, across.Y);
        });
    }

    private static ShapeFacets Roughened(ShapeFacets facets, float roughness)
    {
        // Each axis moves by at most its half extent times the roughness: 0.1 on a side of 2 with
        // roughness 0.1. The noise depends on position alone, so corners shared by neighbouring
        // faces move together and no gaps open.
        Vector3 reach = (facets.Max - facets.Min) / 2 * roughness;
        return facets.Deformed(
            p => p + reach * new Vector3(Scatter.At(p, 1), Scatter.At(p, 2), Scatter.At(p, 3)),
            bends: true
        );
    }

    /// <summary>Starts half a side round, so that a flat side faces forward and a wheel stands on one.</summary>
    private static Vector2[] Circle(float radius, int sides) =>
        [
            .. Enumerable
                .Range(0, sides)
                .Select(i => float.SinCosPi((2f * i + 1) / sides))
                .Select(angle => new Vector2(angle.SinPi, angle.CosPi) * radius),
        ];

    /// <summary>
    /// Runs counterclockwise, so callers pass it through Outline.Clockwise.
    /// </summary>
    private static Vector2[] Rectangle(float left, float right, float height) =>
        [new(left, -height / 2), new(right, -height / 2), new(right, height / 2), new(left, height / 2)];

    private static Vector3[] Lift(Vector2[] outline, float y) => [.. outline.Select(p => new Vector3(p.X, y, p.Y))];

    /// <summary>
    /// Zero degrees points to +z, and angles grow toward +x, matching Circle.
    /// </summary>
    private static Vector3 Swing(Vector2 point, float degrees)
    {
        (float sin, float cos) = float.SinCosPi(degrees / 180);
        return new Vector3(point.X * sin, point.Y, point.X * cos);
    }
}
