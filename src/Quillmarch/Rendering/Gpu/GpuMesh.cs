using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quillmarch.Rendering;

/// <summary>The triangles of a <see cref="MeshBuilder"/>, held on the graphics card.</summary>
internal sealed unsafe class GpuMesh(MeshBuilder mesh) : IDisposable
{
    private readonly Batch[] _batches = [.. mesh.Batches.Select(Upload)];

    public void Draw(Gl gl, int instances = 1)
    {
        foreach (Batch batch in _batches)
            gl.DrawTriangles(batch.Array, batch.IndexCount, instances);
    }

    /// <summary>Draws the first triangle only, for the state that it sets up in the driver.</summary>
    public void DrawOne(Gl gl)
    {
        if (_batches is [var first, ..] && first.IndexCount >= 3)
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
        uint array = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(array);
        fixed (MeshVertex* vertices = CollectionsMarshal.AsSpan(batch.Vertices))
        fixed (ushort* indices = CollectionsMarshal.AsSpan(batch.Indices))
        {
            uint vertexBuffer = Rlgl.LoadVertexBuffer(vertices, batch.Vertices.Count * sizeof(MeshVertex), false);
            Attribute(0, nameof(MeshVertex.Position), 3, Gl.Float, normalized: false);
            Attribute(1, nameof(MeshVertex.Tiles), 3, Gl.Float, normalized: false);
            Attribute(2, nameof(MeshVertex.NormalX), 4, Gl.Byte, normalized: false);
            Attribute(3, nameof(MeshVertex.Color), 4, Gl.UnsignedByte, normalized: true);
            Attribute(4, nameof(MeshVertex.Glow), 4, Gl.UnsignedByte, normalized: true);
            uint indexBuffer = Rlgl.LoadVertexBufferElement(indices, batch.Indices.Count * sizeof(ushort), false);
            Rlgl.DisableVertexArray();
            return new Batch(array, vertexBuffer, indexBuffer, batch.Indices.Count);
        }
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

    private readonly record struct Batch(uint Array, uint Vertices, uint Indices, int IndexCount);
}
