using System.Runtime.InteropServices;

namespace Quillmarch.Engine.Graphics;

/// <summary>Gathers one view's particles, lines, trails and ribbons as quads, to be drawn in one go.</summary>
public sealed class EffectMesh
{
    /// <summary>As many as 16-bit indices reach. Quads beyond that are dropped.</summary>
    public const int MaxQuads = 16384;

    /// <summary>Light hides a little of what is behind it, or it would lose its hue against a bright ground.</summary>
    private const float LightHiding = 0.5f;

    private readonly EffectVertex[] _vertices = new EffectVertex[MaxQuads * 4];
    private int _count;
    private Color _tint;
    private bool _isAdditive;
    private float _texture;
    private float _seconds;

    public ReadOnlySpan<EffectVertex> Vertices => _vertices.AsSpan(0, _count);
    internal Vector3 Eye { get; private set; }
    internal Vector3 Right { get; private set; }
    internal Vector3 Up { get; private set; }

    public void Begin(in Viewpoint view, float seconds)
    {
        (Eye, Right, Up) = (view.Position, view.Right, view.Up);
        (_count, _seconds) = (0, seconds);
    }

    internal void Use(Material material) =>
        (_tint, _isAdditive, _texture) = (
            material.TintAt(_seconds),
            material.Blend == Blending.Additive,
            (int)material.Texture
        );

    /// <summary>Adds a picture that reaches from its centre by two half-sides.</summary>
    internal void AddSprite(Vector3 centre, Vector3 right, Vector3 up, Color color) =>
        AddQuad(
            new StripEdge(centre - right - up, centre - right + up, 0, color),
            new StripEdge(centre + right - up, centre + right + up, 0.999f, color)
        );

    internal void AddQuad(in StripEdge from, in StripEdge to)
    {
        (uint first, uint second) = (Premultiplied(from.Color), Premultiplied(to.Color));
        if (_count == _vertices.Length || (first | second) == 0)
            return;
        _vertices[_count++] = new EffectVertex(from.Left, new Vector3(from.Along, 0, _texture), first);
        _vertices[_count++] = new EffectVertex(from.Right, new Vector3(from.Along, 1, _texture), first);
        _vertices[_count++] = new EffectVertex(to.Right, new Vector3(to.Along, 1, _texture), second);
        _vertices[_count++] = new EffectVertex(to.Left, new Vector3(to.Along, 0, _texture), second);
    }

    /// <summary>With colours multiplied by their opacity, light is just paint that hides less, and both share a draw.</summary>
    private uint Premultiplied(Color color)
    {
        Color c = color * _tint;
        float hiding = _isAdditive ? LightHiding * MathF.Max(c.R, MathF.Max(c.G, c.B)) : 1;
        return Packed.Bytes(new Vector4(c.R, c.G, c.B, hiding) * Math.Clamp(c.A, 0, 1));
    }
}

/// <summary>A cut across a strip, at a place along its texture.</summary>
internal readonly record struct StripEdge(Vector3 Left, Vector3 Right, float Along, Color Color);

/// <param name="Texel">The place within a picture, and which picture.</param>
[StructLayout(LayoutKind.Sequential)]
public readonly record struct EffectVertex(Vector3 Position, Vector3 Texel, uint Color);
