using System.Runtime.InteropServices;

namespace Quillmarch.Engine.Graphics;

/// <summary>Turns placed shapes into triangles for the graphics card, in batches that 16-bit indices can address.</summary>
public sealed class MeshBuilder(bool bevelled)
{
    private const float DefaultGloss = 0.35f;

    /// <summary>Highlights are worked out per corner, so on anything larger they would swim.</summary>
    private const float LargestGlossyShape = 8;

    /// <summary>How far up a wall its foot is shaded.</summary>
    private const float TallestFoot = 3.5f;

    private static readonly Color Unpainted = new(0.62f, 0.64f, 0.68f, 1);

    /// <summary>Batches emptied by <see cref="Clear"/>, whose lists keep the room they grew to.</summary>
    private readonly Stack<MeshBatch> _spare = [];

    /// <summary>A face's corners in the model's space, as they are worked on.</summary>
    private Vector3[] _corners = [];

    public List<MeshBatch> Batches { get; } = [];

    /// <summary>
    /// Empties the builder for the next mesh, keeping the room its lists grew to: a builder that is used again, such
    /// as the one that builds scenery again in a fight, then grows no arrays once it has built the largest.
    /// </summary>
    public void Clear()
    {
        foreach (MeshBatch batch in Batches)
        {
            batch.Vertices.Clear();
            batch.Indices.Clear();
            _spare.Push(batch);
        }
        Batches.Clear();
    }

    public void Add(Model model, int bone = 0)
    {
        IReadOnlyList<PlacedShape> placed = model.Placed;
        for (int i = 0; i < placed.Count; i++)
            Add(placed[i], bone);
    }

    public void Add(in PlacedShape placed, int bone = 0)
    {
        Paint paint = placed.Paint;
        if (paint.Hidden)
            return;

        ShapeFacets facets = placed.Shape.Facets(bevelled);
        if (Batches.Count == 0 || Batches[^1].Vertices.Count + facets.Points.Length > ushort.MaxValue)
            Batches.Add(_spare.TryPop(out MeshBatch? spare) ? spare : new MeshBatch());
        MeshBatch batch = Batches[^1];

        Bounds bounds = placed.Bounds;
        bool mirrored = placed.Placement.GetDeterminant() < 0;
        Vector3 scale = ScaleOf(placed.Placement);
        Color color = paint.Color ?? (paint.Team ? Color.White : Unpainted);
        float shade = 1 + paint.Vary * Scatter.At(bounds.Center, 0);
        float gloss = paint.Gloss ?? (bounds.Size.Length() < LargestGlossyShape ? DefaultGloss : 0);
        float foot = Math.Clamp(bounds.Size.Y, 1.5f, TallestFoot);
        float bareFoot = 1 - MathF.Min(bounds.Size.Y / foot, 1);
        var vertex = new MeshVertex
        {
            Bone = (byte)bone,
            Glow = Packed.Unit(paint.Glow),
            Team = Packed.Unit(paint.Team ? 1 : 0),
            Gloss = Packed.Unit(gloss),
        };

        int largest = 0;
        foreach (Facet face in facets.Faces)
            largest = Math.Max(largest, face.Count);
        if (_corners.Length < largest)
            _corners = new Vector3[largest];
        Span<Vector3> scratch = _corners;
        foreach (Facet face in facets.Faces)
        {
            Span<Vector3> local = facets.Corners(face);
            Span<Vector3> corners = scratch[..face.Count];
            for (int i = 0; i < corners.Length; i++)
                corners[i] = Vector3.Transform(local[i], placed.Placement);
            Vector3 normal = ShapeFacets.Normal(corners) * (mirrored ? -1 : 1);
            Vector3 localNormal = ShapeFacets.Normal(local);

            // Bevels are a little paler, like worn edges.
            float lift = face.IsBevel ? 0.07f : 0;
            Vector3 rgb = Vector3.Lerp(new Vector3(color.R, color.G, color.B) * shade, Vector3.One, lift);
            vertex.Color = Packed.Bytes(new Vector4(rgb, color.A));
            (vertex.NormalX, vertex.NormalY, vertex.NormalZ) = (Signed(normal.X), Signed(normal.Y), Signed(normal.Z));
            bool isBare = paint.Pattern switch
            {
                SurfacePattern.Treads => face.IsBevel || MathF.Abs(localNormal.X) > 0.7f,
                SurfacePattern.Hazard or SurfacePattern.Strata or SurfacePattern.Patches => false,
                _ => face.IsBevel,
            };
            vertex.Pattern = isBare ? SurfacePattern.None : paint.Pattern;

            int first = batch.Vertices.Count;
            for (int i = 0; i < corners.Length; i++)
            {
                vertex.Position = corners[i];
                vertex.Rise = normal.Y > 0.75f || paint.Glow > 0 ? 1 : bareFoot + (corners[i].Y - bounds.Min.Y) / foot;
                Vector3 inShape = (local[i] - facets.Min) * scale;
                Vector2 units = vertex.Pattern switch
                {
                    // Natural patterns run on from one shape to the next; built ones follow the shape's own edges.
                    SurfacePattern.None => default,
                    SurfacePattern.Strata or SurfacePattern.Patches => Unfold(corners[i], normal),
                    SurfacePattern.Treads => new Vector2(
                        0,
                        Vector3.Dot(inShape, Vector3.Cross(Vector3.UnitX, localNormal))
                    ),
                    _ => Unfold(inShape, localNormal),
                };
                vertex.Tiles = units / (paint.Tile ?? DefaultTile(paint.Pattern));
                batch.Vertices.Add(vertex);
            }
            for (int i = 2; i < corners.Length; i++)
            {
                (int second, int third) = mirrored ? (i, i - 1) : (i - 1, i);
                batch.Indices.AddRange((ushort)first, (ushort)(first + second), (ushort)(first + third));
            }
        }
    }

    private static float DefaultTile(SurfacePattern pattern) =>
        pattern switch
        {
            SurfacePattern.Panels => 4,
            SurfacePattern.Bricks or SurfacePattern.Strata => 2,
            SurfacePattern.Patches => 12,
            SurfacePattern.Treads => 0.5f,
            _ => 1,
        };

    /// <summary>Where a point lies on a face laid flat: (x, z) on floors, (along, up) on walls.</summary>
    private static Vector2 Unfold(Vector3 point, Vector3 normal)
    {
        if (MathF.Abs(normal.Y) > 0.7f)
            return new Vector2(point.X, point.Z);
        Vector3 along = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, normal));
        return new Vector2(Vector3.Dot(point, along), point.Y);
    }

    private static Vector3 ScaleOf(in Matrix4x4 m) =>
        new(
            new Vector3(m.M11, m.M12, m.M13).Length(),
            new Vector3(m.M21, m.M22, m.M23).Length(),
            new Vector3(m.M31, m.M32, m.M33).Length()
        );

    private static sbyte Signed(float value) => (sbyte)MathF.Round(value * 127);
}

public sealed class MeshBatch
{
    public List<MeshVertex> Vertices { get; } = [];
    public List<ushort> Indices { get; } = [];
}

/// <summary>A corner as the surface shader reads it.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct MeshVertex
{
    public Vector3 Position;

    /// <summary>Position within the surface pattern.</summary>
    public Vector2 Tiles;

    /// <summary>0 at the foot of a wall, 1 or more where the ground no longer darkens it.</summary>
    public float Rise;
    public sbyte NormalX,
        NormalY,
        NormalZ;
    public byte Bone;
    public uint Color;
    public byte Glow,
        Team,
        Gloss;
    public SurfacePattern Pattern;
}
