/*
 * Flattens a tree of shapes into a list of placed copies. Place resolves each shape's paint, gets
 * a matrix per copy from Copies, and recurses into groups and used models. Matrices apply left to
 * right, so a copy's own matrix comes before its parent's. Model's check for circular use matters
 * here, since this recursion has no guard of its own.
 */
namespace Quillmarch.Engine.Graphics;

/// <summary>Works out where each copy of a shape stands.</summary>
internal static class ShapeLayout
{
    public static List<PlacedShape> Place(List<Shape> shapes)
    {
        List<PlacedShape> placed = [];
        Place(shapes, Matrix4x4.Identity, default, placed);
        return placed;
    }

    private static void Place(List<Shape> shapes, Matrix4x4 parent, Paint inherited, List<PlacedShape> placed)
    {
        foreach (Shape shape in shapes)
        {
            Paint paint = inherited.Under(shape);
            foreach (Matrix4x4 copy in Copies(shape))
            {
                if ((shape.Group ?? shape.Use?.Shapes) is { } members)
                    Place(members, copy * parent, paint, placed);
                else if (shape.Facets(bevelled: false).Faces.Count > 0)
                    placed.Add(new PlacedShape(shape, copy * parent, paint));
            }
        }
    }

    private static List<Matrix4x4> Copies(Shape shape)
    {
        Matrix4x4 first = Placement(shape);
        Vector3 hub = Vector3.Zero.WithElement((int)shape.AroundAxis, 1);
        List<Matrix4x4> copies = [];
        for (int turn = 0; turn < shape.Around; turn++)
        {
            var swing = Matrix4x4.CreateFromAxisAngle(hub, MathF.Tau * turn / shape.Around);
            // Steps are added before the swing, so a whole row is carried round the hub, which is
            // the origin of the enclosing space.
            for (int step = 0; step < shape.Repeat; step++)
                copies.Add(first * Matrix4x4.CreateTranslation(shape.Step * step) * swing);
        }

        // Each mirrored axis doubles everything so far, earlier reflections included: Around 4,
        // Repeat 2 and XZ give 8, then 16, then 32 copies.
        for (int axis = 0; axis < 3; axis++)
        {
            var mirror = Matrix4x4.CreateScale(Vector3.One.WithElement(axis, -1));
            if (shape.Mirror.HasFlag((MirrorAxes)(1 << axis)))
                copies.AddRange(copies.ConvertAll(copy => copy * mirror));
        }
        return copies;
    }

    private static Matrix4x4 Placement(Shape shape)
    {
        Matrix4x4 turned =
            Matrix4x4.CreateScale(shape.Scale)
            * Matrix4x4.CreateFromQuaternion(Quaternion.Euler(shape.Rot.X, shape.Rot.Y, shape.Rot.Z));
        // Forms are centred on their height, so the midpoint puts the ends on At and To.
        // Shape.Problem rejects equal points, which would leave no direction to normalize.
        if (shape.To is { } to)
            return turned * Aim(Vector3.Normalize(to - shape.At)) * Matrix4x4.CreateTranslation((shape.At + to) / 2);
        if (shape.On is not { } ground)
            return turned * Matrix4x4.CreateTranslation(shape.At);

        // Groups and used models are built standing on their own origin.
        bool isForm = shape.Group is null && shape.Use is null;
        // Measured after scale and rotation, so the lowest point lands on the ground: a box 2 high
        // has its bottom at -1 and is raised by 1.
        float bottom = isForm ? new PlacedShape(shape, turned, default).Bounds.Min.Y : 0;
        return turned * Matrix4x4.CreateTranslation(ground - new Vector3(0, bottom, 0));
    }

    /// <summary>Turns +y onto a direction, keeping the form's width level.</summary>
    private static Matrix4x4 Aim(Vector3 up)
    {
        // When the direction is vertical the cross product vanishes, so +x stands in as the level
        // axis.
        Vector3 level = Vector3.Cross(Vector3.UnitY, up);
        Vector3 right = level.LengthSquared() < 1e-8f ? Vector3.UnitX : Vector3.Normalize(level);
        Vector3 forward = Vector3.Cross(right, up);
        return new Matrix4x4(
            right.X,
            right.Y,
            right.Z,
            0,
            up.X,
            up.Y,
            up.Z,
            0,
            forward.X,
            forward.Y,
            forward.Z,
            0,
            0,
            0,
            0,
            1
        );
    }
}
