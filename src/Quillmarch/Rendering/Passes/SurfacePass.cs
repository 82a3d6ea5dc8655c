namespace Quillmarch.Rendering;

/// <summary>Draws the models of a view: the opaque from front to back, the rest from back to front.</summary>
internal sealed class SurfacePass(Gl gl)
{
    private readonly Dictionary<Variant, ShaderProgram> _shaders = [];
    private readonly HashSet<ShaderProgram> _prepared = [];
    private readonly HashSet<(int ShadowTaps, bool Indirect, bool Counted)> _warmed = [];
    private readonly List<(float Key, int Item)> _opaque = new(DrawList.RoomForItems);
    private Occlusion.Entry?[] _counted = new Occlusion.Entry?[DrawList.RoomForItems];
    private readonly List<(float Key, int Item)> _transparent = new(DrawList.RoomForItems);
    private SceneView _view;
    private DrawList _list = null!;
    private ShadowPass? _shadows;
    private Occlusion? _occlusion;

    /// <param name="occlusion">What leaves out the opaque things that the view's last picture found hidden, if any.</param>
    /// <param name="sceneryVersion">Changes when the scenery does, which voids what the last picture found hidden.</param>
    public void Begin(
        in SceneView view,
        DrawList list,
        ShadowPass? shadows,
        Occlusion? occlusion = null,
        int sceneryVersion = 0
    )
    {
        (_view, _list, _shadows, _occlusion) = (view, list, shadows, occlusion);
        occlusion?.Begin(view, sceneryVersion);
        if (_counted.Length < list.Items.Length)
            _counted = new Occlusion.Entry?[list.Items.Length * 2];
        _prepared.Clear();
        _opaque.Clear();
        _transparent.Clear();
        for (int i = 0; i < list.Items.Length; i++)
        {
            ref readonly DrawItem item = ref list.Items[i];
            if (!view.Sees(item.Look.Layer, item.Bounds))
                continue;

            // By the farthest corner, which puts the ground, and the water, behind all that stands on them.
            float distance = (Vector3.Abs(item.Bounds.Center - view.Eye.Position) + item.Bounds.Extents).Length();
            if (item.Look.Material.Blend == Blending.Opaque)
            {
                Occlusion.Entry? entry = occlusion?.Of(item, view);
                if (entry is { Hidden: true })
                    continue;
                _counted[i] = entry;
                _opaque.Add((distance, i));
            }
            else if (item.Look.Material.TintAt(view.Seconds).A > 0)
                _transparent.Add((-distance, i));
        }
        _opaque.Sort();
        _transparent.Sort();
    }

    /// <summary>
    /// Has the driver ready every kind of surface that a view can come to draw into this target, so that the first
    /// shield or see-through body of a fight does not wait for it. A software renderer compiles a shader anew for each
    /// way of blending and writing that it is drawn with, on first use, which stopped such a frame for about a tenth of
    /// a second. Each is drawn once, with its corners all at one point, which leaves nothing on the picture.
    /// </summary>
    /// <param name="indirect">Whether the target is a picture of the renderer's own rather than the window.</param>
    public void Warm(bool indirect)
    {
        if (!_warmed.Add((ShadowTaps(), indirect, _occlusion is not null)) || _list.Items.IsEmpty)
            return;
        GpuMesh mesh = _list.Items[0].Mesh.Plain;
        Span<Vector4> collapsed = stackalloc Vector4[3 * DrawList.MaxBones];
        collapsed.Clear();
        WarmEach(mesh, collapsed);
        // The driver shades otherwise while it counts pixels for a query.
        if (_occlusion is not null)
        {
            _occlusion.CountNothing();
            WarmEach(mesh, collapsed);
            Occlusion.End();
            _occlusion.Warm(gl);
        }
        Gl.SetState(depthTest: true, solid: true, cull: true);
    }

    private void WarmEach(GpuMesh mesh, Span<Vector4> collapsed)
    {
        foreach (bool jointed in (ReadOnlySpan<bool>)[false, true])
        {
            foreach (
                (bool water, bool noise) in (ReadOnlySpan<(bool, bool)>)[(false, false), (false, true), (true, false)]
            )
            {
                ShaderProgram shader = UseShader(new Variant(jointed, water, noise, ShadowTaps()));
                shader.Set("uBones", collapsed[..(jointed ? collapsed.Length : 3)]);
                Gl.SetState(depthTest: true, solid: true, cull: true);
                mesh.DrawOne(gl);
                Gl.SetState(depthTest: true, solid: false, cull: true);
                mesh.DrawOne(gl);
                Gl.SetWriting(color: false, depth: true);
                mesh.DrawOne(gl);
            }
        }
        Gl.SetState(depthTest: true, solid: true, cull: true);
    }

    public void DrawOpaque() => Draw(_opaque, solid: true);

    /// <summary>Asks, once the opaque pass is drawn, whether what it left out as hidden would show now.</summary>
    public void TestHidden() => _occlusion?.TestBoxes(gl, _view);

    public void DrawTransparent() => Draw(_transparent, solid: false);

    private void Draw(List<(float Key, int Item)> order, bool solid)
    {
        Gl.SetState(depthTest: true, solid, cull: true);
        foreach ((_, int index) in order)
        {
            Occlusion.Entry? counted = solid ? _counted[index] : null;
            ref readonly DrawItem item = ref _list.Items[index];
            Material material = item.Look.Material;
            bool copies = item.Kind == DrawKind.CopyPerBone;
            bool detailed = !copies && _view.DistanceTo(item.Bounds) < DetailRange();
            GpuMesh mesh = detailed ? item.Mesh.Detailed : item.Mesh.Plain;
            ShaderProgram shader = UseShader(item, mesh);
            shader.Set("uBones", _list.BonesOf(item));
            shader.Set("uTint", material.TintAt(_view.Seconds));
            shader.Set("uTeam", material.GetColor(Material.TeamColor));
            shader.Set(
                "uStyle",
                new Vector4(
                    (int)material.Shading,
                    (int)material.Blend,
                    material.Glow,
                    material.GetFloat(Material.TreadOffset) % 64
                )
            );
            bool culled = !material.DoubleSided && !item.IsMirrored;
            Gl.SetCulling(culled);

            ReadOnlySpan<Vector4> viewers =
                culled && !copies ? _list.ViewersOf(item, new Vector4(_view.Eye.Position, 1)) : default;
            if (
                item is { Kind: DrawKind.Single, Bones: > 1 }
                && material is { Blend: Blending.Alpha, Shading: Shading.Lit }
            )
                DrawDepth(mesh, viewers);
            bool counting = counted is not null && _occlusion!.Count(counted);
            if (copies)
                mesh.Draw(gl, item.Bones);
            else
                DrawSides(mesh, viewers);
            if (counting)
                Occlusion.End();
        }
    }

    /// <summary>Lets only the nearest surface of a see-through body show, so that its back is not drawn over its front.</summary>
    private void DrawDepth(GpuMesh mesh, ReadOnlySpan<Vector4> viewers)
    {
        Gl.SetWriting(color: false, depth: true);
        DrawSides(mesh, viewers);
        Gl.SetWriting(color: true, depth: false);
    }

    /// <summary>Sends only the triangles that face the eye where the back ones would be culled, and all of them otherwise.</summary>
    private void DrawSides(GpuMesh mesh, ReadOnlySpan<Vector4> viewers)
    {
        if (viewers.IsEmpty)
            mesh.Draw(gl);
        else
            mesh.DrawFacing(gl, viewers);
    }

    /// <summary>A zoomed view sees detail further off.</summary>
    private float DetailRange() => _view.Quality.DetailRange * MathF.Max(60 / _view.Eye.FieldOfView, 1);

    private int ShadowTaps() =>
        _shadows is null ? 0
        : _view.Quality.SoftShadows ? 3
        : 2;

    private ShaderProgram UseShader(in DrawItem item, GpuMesh mesh)
    {
        bool water = item.Look.Material.Shading == Shading.Water;
        return UseShader(new Variant(item.Bones > 1, water, !water && mesh.HasNoisePattern, ShadowTaps()));
    }

    private ShaderProgram UseShader(Variant variant)
    {
        if (!_shaders.TryGetValue(variant, out ShaderProgram? shader))
            _shaders[variant] = shader = variant.Compile();

        shader.Use();
        if (_prepared.Add(shader))
        {
            shader.SetView(_view);
            shader.Set("uSunlight", Linear(_view.Air.SunColor) * _view.Air.SunStrength);
            shader.Set("uSkyLight", Linear(_view.Air.SkyLight));
            shader.Set("uGroundLight", Linear(_view.Air.GroundLight));
            shader.Set("uMarksGlow", _view.MarksGlow ? 1f : 0f);
            _shadows?.Bind(shader);
        }
        return shader;
    }

    /// <summary>The shaders square a colour to get light, and take the root to get back.</summary>
    private static Vector3 Linear(Color color) => new(color.R * color.R, color.G * color.G, color.B * color.B);

    /// <param name="Noise">Whether the patterns built from noise are worked out: only for meshes that have them.</param>
    private readonly record struct Variant(bool Jointed, bool Water, bool Noise, int ShadowTaps)
    {
        public ShaderProgram Compile() =>
            new(
                "surface",
                "MESH",
                $"JOINTED {(Jointed ? 1 : 0)}",
                $"WATER {(Water ? 1 : 0)}",
                $"PATTERN_NOISE {(Noise ? 1 : 0)}",
                $"SHADOW_TAPS {ShadowTaps}"
            );
    }
}
