using Rlgl = Raylib_cs.Rlgl;

namespace Quillmarch.Rendering;

/// <summary>
/// Draws the sun's two depth maps, side by side in one texture: a fine one of everything near the camera, every frame,
/// and a coarse one of the whole map's scenery, only when that changes.
/// </summary>
internal sealed class ShadowPass(Gl gl)
{
    /// <summary>How far from the world's origin the coarse map reaches.</summary>
    private const float FarReach = 250;
    private const float DepthReach = 400;

    private readonly RenderTarget _maps = new(color: false, depth: true);
    private readonly ShaderProgram _rigid = new("shadow", "MESH", "JOINTED 0");
    private readonly ShaderProgram _jointed = new("shadow", "MESH", "JOINTED 1");
    private (int Scenery, Vector3 ToSun, LayerMask Layers, int Size) _farDrawnFor;
    private Matrix4x4 _near;
    private Matrix4x4 _far;
    private float _nearReach;
    private int _size;
    private uint _comparing;

    public void Draw(in SceneView view, DrawList list, int sceneryVersion)
    {
        _size = view.Quality.ShadowMapSize;
        _maps.Use(_size * 2, _size);
        if (_maps.Texture.Id != _comparing)
        {
            _comparing = _maps.Texture.Id;
            Raylib_cs.Raylib.SetTextureFilter(_maps.Texture, Raylib_cs.TextureFilter.Bilinear);
            SystemGl.CompareDepth(_comparing);
        }
        Gl.SetState(depthTest: true, solid: true, cull: true);
        Rlgl.EnableScissorTest();

        _nearReach = view.Quality.ShadowRange * 0.6f;
        _near = FromSun(view.Air, view.Eye.Position + view.Eye.Forward * view.Quality.ShadowRange * 0.4f, _nearReach);
        DrawMap(0, _near, view, list, sceneryOnly: false);

        var wanted = (sceneryVersion, view.Air.ToSun, view.Layers, _size);
        if (!wanted.Equals(_farDrawnFor))
        {
            _farDrawnFor = wanted;
            _far = FromSun(view.Air, Vector3.Zero, FarReach);
            DrawMap(1, _far, view, list, sceneryOnly: true);
        }
        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// A shadow falls away from the sun, and nothing lies below the lowest thing drawn to receive it, so it ends there.
    /// With the sun near the horizon it runs too far to be worth following.
    /// </summary>
    private static bool MayShadowView(in SceneView view, in Bounds caster, float lowest)
    {
        const float LowestSun = 0.05f;
        Vector3 toSun = view.Air.ToSun;
        if (toSun.Y < LowestSun)
            return true;
        float length = MathF.Max(caster.Max.Y - lowest, 0) / toSun.Y;
        return view.MayShadow(caster, -toSun * length);
    }

    private static float LowestOf(DrawList list)
    {
        float lowest = float.MaxValue;
        foreach (ref readonly DrawItem item in list.Items)
            lowest = MathF.Min(lowest, item.Bounds.Min.Y);
        return lowest;
    }

    /// <summary>Gives the maps to a surface shader that is in use.</summary>
    public void Bind(ShaderProgram shader)
    {
        shader.SetTexture("uShadowMaps", 2, _maps.Texture.Id);
        shader.Set("uNearShadow", _near);
        // Both maps share the sun's turn and depth, so they differ in scale across and up and in where they are.
        float scale = _nearReach / FarReach;
        shader.Set(
            "uFarFromNear",
            new Vector4(scale, _far.M41 - _near.M41 * scale, _far.M42 - _near.M42 * scale, _far.M43 - _near.M43)
        );
        shader.Set("uShadowTexels", new Vector3(_nearReach * 2 / _size, FarReach * 2 / _size, _size));
    }

    private Matrix4x4 FromSun(Atmosphere air, Vector3 centre, float reach)
    {
        Vector3 up = MathF.Abs(air.ToSun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var turn = Matrix4x4.CreateLookToLeftHanded(Vector3.Zero, -air.ToSun, up);
        // Moving by whole texels keeps the shadows' edges from crawling.
        float texel = reach * 2 / _size;
        Vector3 snapped = Vector3.Round(Vector3.Transform(centre, turn) / texel) * texel;
        return turn
            * Matrix4x4.CreateTranslation(-snapped)
            * Matrix4x4.CreateOrthographicLeftHanded(reach * 2, reach * 2, -DepthReach, DepthReach);
    }

    /// <summary>
    /// Draws one map. The near one, drawn anew each frame, leaves out what can throw no shadow on what the view sees;
    /// the far one is kept while the camera moves, so it holds all the scenery.
    /// </summary>
    private void DrawMap(int slot, Matrix4x4 fromSun, in SceneView view, DrawList list, bool sceneryOnly)
    {
        Rlgl.Viewport(slot * _size, 0, _size, _size);
        Rlgl.Scissor(slot * _size, 0, _size, _size);
        Gl.Clear(null);
        var frustum = new Frustum(fromSun);
        float lowest = sceneryOnly ? float.NaN : LowestOf(list);
        // Filtering reads a few texels around a point, and a surface looks its shadow up a little off its face.
        float margin = _nearReach * 2 / _size * 4;
        foreach (ref readonly DrawItem item in list.Items)
        {
            bool casts =
                item.Look is { CastsShadows: true, Material.Blend: Blending.Opaque }
                && view.Layers.Contains(item.Look.Layer);
            if (!casts || (sceneryOnly && item.Kind != DrawKind.Scenery) || !frustum.MaySee(item.Bounds))
                continue;
            if (!sceneryOnly && !MayShadowView(view, item.Bounds.Grown(margin), lowest))
                continue;
            ShaderProgram shader = item.Bones > 1 ? _jointed : _rigid;
            shader.Use();
            shader.Set("uViewProjection", Gl.ForCard(fromSun));
            shader.Set("uBones", list.BonesOf(item));
            Gl.SetCulling(!item.IsMirrored);
            // The map looks from the sun, which is infinitely far off.
            if (item.IsMirrored)
                item.Mesh.Plain.Draw(gl);
            else
                item.Mesh.Plain.DrawFacing(gl, list.ViewersOf(item, new Vector4(view.Air.ToSun, 0)));
        }
    }
}
