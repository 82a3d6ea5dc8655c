using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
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
        // The buffer's second half is written at each draw of the facing triangles. The array that carries the first
        // half up is borrowed, so that a chunk of scenery built again in a fight leaves no large array behind.
        int room = triangles.Length * 2;
        ushort[] upload = ArrayPool<ushort>.Shared.Rent(room);
        triangles.CopyTo(upload, 0);
        try
        {
            fixed (MeshVertex* vertices = CollectionsMarshal.AsSpan(batch.Vertices))
            fixed (ushort* indices = upload)
            {
                uint vertexBuffer = Rlgl.LoadVertexBuffer(vertices, batch.Vertices.Count * sizeof(MeshVertex), false);
                Attribute(0, nameof(MeshVertex.Position), 3, Gl.Float, normalized: false);
                Attribute(1, nameof(MeshVertex.Tiles), 3, Gl.Float, normalized: false);
                Attribute(2, nameof(MeshVertex.NormalX), 4, Gl.Byte, normalized: false);
                Attribute(3, nameof(MeshVertex.Color), 4, Gl.UnsignedByte, normalized: true);
                Attribute(4, nameof(MeshVertex.Glow), 4, Gl.UnsignedByte, normalized: true);
                uint indexBuffer = Rlgl.LoadVertexBufferElement(indices, room * sizeof(ushort), true);
                Rlgl.DisableVertexArray();
                return new Batch(array, vertexBuffer, indexBuffer, triangles, FacingOf(batch, triangles));
            }
        }
        finally
        {
            ArrayPool<ushort>.Shared.Return(upload);
        }
    }

    private static Facing FacingOf(MeshBatch batch, ushort[] triangles)
    {
        var planes = new Vector4[triangles.Length / 3];
        var bones = new byte[planes.Length];
        for (int i = 0; i < planes.Length; i++)
        {
            MeshVertex a = batch.Vertices[triangles[3 * i]];
            Vector3 b = batch.Vertices[triangles[3 * i + 1]].Position;
            Vector3 c = batch.Vertices[triangles[3 * i + 2]].Position;
            Vector3 front = Vector3.Cross(b - a.Position, c - a.Position);
            float length = front.Length();
            front = length > 0 ? front / length : Vector3.Zero;
            planes[i] = new Vector4(front, -Vector3.Dot(front, a.Position));
            bones[i] = a.Bone;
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
/// <remarks>
/// The planes are held a number to an array, so that eight triangles are judged at once, and the bones as runs of
/// triangles on the same bone (a mesh holds its parts one after another).
/// </remarks>
internal sealed class Facing
{
    /// <summary>
    /// How far behind a triangle's plane the viewer may be, in units or (for a far viewer) in the cosine of the angle,
    /// while the triangle is still sent. Those nearly edge-on are sent, and left to the rasteriser to judge.
    /// </summary>
    private const float Slack = 1e-3f;

    private const int Lanes = 8;

    private readonly float[] _x,
        _y,
        _z,
        _offset;
    private readonly (int Start, int End, byte Bone)[] _runs;

    /// <param name="planes">For each triangle, the unit normal of its front, and the plane's offset along it.</param>
    /// <param name="bones">For each triangle, the bone that moves it.</param>
    public Facing(ReadOnlySpan<Vector4> planes, ReadOnlySpan<byte> bones)
    {
        // Rounded up to whole blocks; the planes past the end are zero and never kept.
        int room = (planes.Length + Lanes - 1) / Lanes * Lanes;
        (_x, _y, _z, _offset) = (new float[room], new float[room], new float[room], new float[room]);
        for (int i = 0; i < planes.Length; i++)
            (_x[i], _y[i], _z[i], _offset[i]) = (planes[i].X, planes[i].Y, planes[i].Z, planes[i].W);
        var runs = new List<(int Start, int End, byte Bone)>();
        for (int i = 0; i < planes.Length; i++)
        {
            if (runs.Count > 0 && runs[^1].Bone == bones[i])
                runs[^1] = runs[^1] with { End = i + 1 };
            else
                runs.Add((i, i + 1, bones[i]));
        }
        _runs = [.. runs];
    }

    /// <summary>Writes the triangles that face the viewer into <paramref name="kept"/>, and returns how many indices that is.</summary>
    public int Keep(ReadOnlySpan<ushort> triangles, ReadOnlySpan<Vector4> viewers, Span<ushort> kept)
    {
        ref ushort from = ref MemoryMarshal.GetReference(triangles);
        ref ushort to = ref MemoryMarshal.GetReference(kept[..triangles.Length]);
        int count = 0;
        foreach ((int start, int end, byte bone) in _runs)
        {
            Vector4 viewer = viewers[bone];
            (Vector256<float> vx, Vector256<float> vy, Vector256<float> vz, Vector256<float> vw) = (
                Vector256.Create(viewer.X),
                Vector256.Create(viewer.Y),
                Vector256.Create(viewer.Z),
                Vector256.Create(viewer.W)
            );
            var least = Vector256.Create(-Slack);
            // A run starts anywhere; its first block starts at the block boundary below it, and the triangles of that
            // block and of the last one that lie outside the run are masked off.
            for (int block = start / Lanes * Lanes; block < end; block += Lanes)
            {
                Vector256<float> distance =
                    Vector256.LoadUnsafe(ref _x[block]) * vx
                    + Vector256.LoadUnsafe(ref _y[block]) * vy
                    + Vector256.LoadUnsafe(ref _z[block]) * vz
                    + Vector256.LoadUnsafe(ref _offset[block]) * vw;
                // A viewer that is not a number fails the test, which leaves out a hidden part.
                uint facing = Vector256.GreaterThan(distance, least).ExtractMostSignificantBits();
                int first = Math.Max(start - block, 0);
                int last = Math.Min(end - block, Lanes);
                facing &= (0xFFu << first) & (0xFFu >> (Lanes - last));
                while (facing != 0)
                {
                    int i = block + BitOperations.TrailingZeroCount(facing);
                    facing &= facing - 1;
                    ref ushort triangle = ref Unsafe.Add(ref from, 3 * i);
                    Unsafe.Add(ref to, count) = triangle;
                    Unsafe.Add(ref to, count + 1) = Unsafe.Add(ref triangle, 1);
                    Unsafe.Add(ref to, count + 2) = Unsafe.Add(ref triangle, 2);
                    count += 3;
                }
            }
        }
        return count;
    }
}
