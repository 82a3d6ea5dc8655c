using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quillmarch.Rendering;

/// <summary>The triangles of a <see cref="MeshBuilder"/>, held on the graphics card.</summary>
/// <remarks>
/// Each batch's index buffer holds its triangles twice over: all of them, and after them room for the ones that face
/// the viewer of the draw in hand, chosen anew at each draw.
/// </remarks>
internal sealed unsafe class GpuMesh(MeshBuilder mesh) : IDisposable
{
    private readonly Batch[] _batches = [.. mesh.Batches.Select(Upload)];

    /// <summary>Whether any of its surfaces has a pattern built from noise, which its shader then has to work out.</summary>
    public bool HasNoisePattern { get; } =
        mesh.Batches.Any(batch =>
            batch.Vertices.Exists(vertex => vertex.Pattern is SurfacePattern.Strata or SurfacePattern.Patches)
        );

    public void Draw(Gl gl, int instances = 1)
    {
        foreach (Batch batch in _batches)
            gl.DrawTriangles(batch.Array, batch.Triangles.Length, instances);
    }

    /// <summary>
    /// Draws only the triangles whose front faces the viewer, for a draw that culls the back ones anyway. A software
    /// renderer works out every corner of every triangle that it is sent, on the thread that issues the draws, before
    /// it finds that a triangle faces away; about half of a closed model's do.
    /// </summary>
    /// <param name="viewers">
    /// For each bone, where the viewer is in the bone's own space: a point with a w of 1, or the direction toward a
    /// viewer infinitely far off with a w of 0. A bone whose pose cannot be undone (a hidden part) is not a number,
    /// and its triangles are all left out.
    /// </param>
    public void DrawFacing(Gl gl, ReadOnlySpan<Vector4> viewers)
    {
        foreach (Batch batch in _batches)
        {
            int all = batch.Triangles.Length;
            Span<ushort> kept = gl.IndexScratch(all);
            int count = batch.KeepFacing(viewers, kept);
            if (count == 0)
                continue;
            // The buffer is bound to the batch's own array, and the update binds it again: no other array is touched.
            Rlgl.EnableVertexArray(batch.Array);
            // From one frame to the next the eye seldom crosses a triangle's plane, and the choice stays the same.
            if (!batch.Holds(kept[..count]))
            {
                fixed (ushort* first = kept)
                    Rlgl.UpdateVertexBufferElements(batch.Indices, first, count * sizeof(ushort), all * sizeof(ushort));
            }
            gl.DrawTriangles(batch.Array, count, firstIndex: all);
        }
    }

    /// <summary>Draws the first triangle only, for the state that it sets up in the driver.</summary>
    public void DrawOne(Gl gl)
    {
        if (_batches is [var first, ..] && first.Triangles.Length >= 3)
            gl.DrawTriangles(first.Array, 3);
    }

    public void Dispose()
    {
        foreach (Batch batch in _batches)
        {
            Rlgl.UnloadVertexArray(batch.Array);
            Rlgl.UnloadVertexBuffer(batch.Vertices);
            Rlgl.UnloadVertexBuffer(batch.Indices);
        }
    }

    private static Batch Upload(MeshBatch batch)
    {
        ushort[] triangles = [.. batch.Indices];
        uint array = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(array);
        var room = new ushort[triangles.Length * 2];
        triangles.CopyTo(room, 0);
        fixed (MeshVertex* vertices = CollectionsMarshal.AsSpan(batch.Vertices))
        fixed (ushort* indices = room)
        {
            uint vertexBuffer = Rlgl.LoadVertexBuffer(vertices, batch.Vertices.Count * sizeof(MeshVertex), false);
            Attribute(0, nameof(MeshVertex.Position), 3, Gl.Float, normalized: false);
            Attribute(1, nameof(MeshVertex.Tiles), 3, Gl.Float, normalized: false);
            Attribute(2, nameof(MeshVertex.NormalX), 4, Gl.Byte, normalized: false);
            Attribute(3, nameof(MeshVertex.Color), 4, Gl.UnsignedByte, normalized: true);
            Attribute(4, nameof(MeshVertex.Glow), 4, Gl.UnsignedByte, normalized: true);
            uint indexBuffer = Rlgl.LoadVertexBufferElement(indices, room.Length * sizeof(ushort), true);
            Rlgl.DisableVertexArray();
            return new Batch(array, vertexBuffer, indexBuffer, triangles, FacingOf(batch, triangles));
        }
    }

    private static Facing FacingOf(MeshBatch batch, ushort[] triangles)
    {
        var planes = new Vector4[triangles.Length / 3];
        byte[]? bones = null;
        for (int i = 0; i < planes.Length; i++)
        {
            MeshVertex a = batch.Vertices[triangles[3 * i]];
            Vector3 b = batch.Vertices[triangles[3 * i + 1]].Position;
            Vector3 c = batch.Vertices[triangles[3 * i + 2]].Position;
            Vector3 front = Vector3.Cross(b - a.Position, c - a.Position);
            float length = front.Length();
            front = length > 0 ? front / length : Vector3.Zero;
            planes[i] = new Vector4(front, -Vector3.Dot(front, a.Position));
            if (a.Bone != 0)
                (bones ??= new byte[planes.Length])[i] = a.Bone;
        }
        return new Facing(planes, bones);
    }

    private static void Attribute(uint location, string firstField, int size, int type, bool normalized) =>
        Gl.Attribute(
            location,
            size,
            type,
            normalized,
            sizeof(MeshVertex),
            (int)Marshal.OffsetOf<MeshVertex>(firstField)
        );

    private sealed record Batch(uint Array, uint Vertices, uint Indices, ushort[] Triangles, Facing Facing)
    {
        private readonly ushort[] _held = new ushort[Triangles.Length];
        private int _heldCount = -1;

        public int KeepFacing(ReadOnlySpan<Vector4> viewers, Span<ushort> kept) =>
            Facing.Keep(Triangles, viewers, kept);

        /// <summary>Whether the buffer's second half holds these already, and notes that it will from now on.</summary>
        public bool Holds(ReadOnlySpan<ushort> kept)
        {
            if (kept.Length == _heldCount && kept.SequenceEqual(_held.AsSpan(0, _heldCount)))
                return true;
            kept.CopyTo(_held);
            _heldCount = kept.Length;
            return false;
        }
    }
}

/// <summary>The plane of each triangle of a batch, its front side up, and the bone that moves it.</summary>
/// <param name="Planes">The unit normal of the front, and the plane's offset along it.</param>
/// <param name="Bones">Null where every triangle is on the first bone.</param>
internal sealed record Facing(Vector4[] Planes, byte[]? Bones)
{
    /// <summary>
    /// How far behind a triangle's plane the viewer may be, in units or (for a far viewer) in the cosine of the angle,
    /// while the triangle is still sent. Those nearly edge-on are sent, and left to the rasteriser to judge.
    /// </summary>
    private const float Slack = 1e-3f;

    /// <summary>Writes the triangles that face the viewer into <paramref name="kept"/>, and returns how many indices that is.</summary>
    public int Keep(ReadOnlySpan<ushort> triangles, ReadOnlySpan<Vector4> viewers, Span<ushort> kept)
    {
        // Each triangle is written whether it is kept or not, and the next one written over it if not: a branch would
        // be guessed wrong about as often as right.
        ref ushort from = ref MemoryMarshal.GetReference(triangles);
        ref ushort to = ref MemoryMarshal.GetReference(kept[..triangles.Length]);
        int count = 0;
        for (int i = 0; i < Planes.Length; i++)
        {
            Vector4 viewer = Bones is null ? viewers[0] : viewers[Bones[i]];
            ref ushort triangle = ref Unsafe.Add(ref from, 3 * i);
            Unsafe.Add(ref to, count) = triangle;
            Unsafe.Add(ref to, count + 1) = Unsafe.Add(ref triangle, 1);
            Unsafe.Add(ref to, count + 2) = Unsafe.Add(ref triangle, 2);
            // A viewer that is not a number fails the test, which leaves out a hidden part.
            count += Vector4.Dot(Planes[i], viewer) > -Slack ? 3 : 0;
        }
        return count;
    }
}
