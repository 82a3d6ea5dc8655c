/*
 * Puts the visible effects of a view into one vertex buffer and draws them with a single call.
 * `Draw` has `Gather` collect sources through `Offer`, sort them and write their quads into the
 * shared `EffectMesh`, then uploads the result. The index buffer is built once in the constructor
 * and relies on four vertices for each quad.
 */
using Rlgl = Raylib_cs.Rlgl;

namespace Quillmarch.Rendering;

/// <summary>Draws all of a view's particles, lines, trails and ribbons at once, from back to front.</summary>
internal sealed unsafe class EffectPass
{
    private readonly Gl _gl;
    private readonly ShaderProgram _shader = new("effect");
    private readonly EffectMesh _mesh = new();
    private readonly List<Source> _sources = [];
    private readonly uint _atlas = EffectAtlas.Load();
    private readonly uint _array = Rlgl.LoadVertexArray();
    private readonly uint _vertices;

    public EffectPass(Gl gl)
    {
        _gl = gl;
        int stride = sizeof(EffectVertex);
        // The vertex array records the attributes and the index buffer set while it is bound, so
        // all of the setup has to happen before it is disabled.
        Rlgl.EnableVertexArray(_array);
        _vertices = Rlgl.LoadVertexBuffer(null, EffectMesh.MaxQuads * 4 * stride, true);
        // Offsets 0, 12 and 24 must match the field order of `EffectVertex`.
        Gl.Attribute(0, 3, Gl.Float, normalized: false, stride, 0);
        Gl.Attribute(1, 3, Gl.Float, normalized: false, stride, sizeof(Vector3));
        Gl.Attribute(2, 4, Gl.UnsignedByte, normalized: true, stride, 2 * sizeof(Vector3));

        int[] corners = [0, 1, 2, 0, 2, 3];
        // Quad 1 gets 4, 5, 6, 4, 6, 7. Indices are 16 bits wide, so `MaxQuads` may not exceed
        // 16384, or they would wrap round to earlier quads.
        ushort[] indices =
        [
            .. Enumerable.Range(0, EffectMesh.MaxQuads * 6).Select(i => (ushort)(i / 6 * 4 + corners[i % 6])),
        ];
        fixed (ushort* first = indices)
            Rlgl.LoadVertexBufferElement(first, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    public void Draw(in SceneView view, GraphicsSystem graphics)
    {
        Gather(view, graphics);
        ReadOnlySpan<EffectVertex> vertices = _mesh.Vertices;
        if (vertices.IsEmpty)
            return;

        Gl.Upload(_vertices, vertices);
        Gl.SetState(depthTest: true, solid: false, cull: false);
        _shader.Use();
        _shader.SetView(view);
        _shader.SetTexture("uAtlas", 1, _atlas);
        // Six indices for every four vertices: 40 vertices make 60 indices.
        _gl.DrawTriangles(_array, vertices.Length / 4 * 6);
    }

    private void Gather(in SceneView view, GraphicsSystem graphics)
    {
        foreach (ParticleEmitter emitter in graphics.Emitters)
        {
            // Emitters whose particles are models are left out here.
            if (emitter is { Model: null, Particles.IsEmpty: false })
                Offer(view, emitter, ParticleLooks.BoundsOf(emitter), emitter.Material);
        }
        foreach (Stroke stroke in graphics.Strokes)
            Offer(view, stroke, stroke.Bounds, stroke.Material);

        // Farthest first, as blending needs. Whole effects are ordered, not their single quads,
        // and effects at equal distances come in no fixed order.
        _sources.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        // Has to come before any effect writes its quads.
        _mesh.Begin(view.Eye, view.Seconds);
        foreach (Source source in _sources)
        {
            if (source.Effect is Stroke stroke)
                stroke.Draw(_mesh);
            else
                ParticleLooks.Draw((ParticleEmitter)source.Effect, _mesh);
        }
        // Lets go of the components but keeps the list's capacity for the next view.
        _sources.Clear();
    }

    private void Offer(in SceneView view, Component effect, Bounds bounds, Material? material)
    {
        // The layers of one effect stand at one spot. Its fire is to show through its smoke, whatever the angle.
        const float lightLead = 4;
        // Measured to the effect's own position rather than its bounds. An additive effect 10 away
        // sorts as if at 6, and so is drawn after smoke at 10 or even 7.
        float distance = Vector3.Distance(view.Eye.Position, effect.Transform.Position);
        if (view.Sees(effect.Object.Layer, bounds))
            _sources.Add(
                new Source(effect, material is { Blend: Blending.Additive } ? distance - lightLead : distance)
            );
    }

    private readonly record struct Source(Component Effect, float Distance);
}
