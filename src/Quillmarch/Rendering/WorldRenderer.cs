namespace Quillmarch.Rendering;

/// <summary>Draws what the engine's cameras see.</summary>
internal sealed class WorldRenderer
{
    /// <summary>Shader time wraps before a float gets too coarse to animate smoothly.</summary>
    private const float ClockPeriod = 3600;

    private readonly GameEngine _engine;
    private readonly Gl _gl = new();
    private readonly List<Camera> _cameras = [];
    private readonly RenderTarget _picture = new(color: true, depth: true);
    private readonly DrawList _list;
    private readonly ShadowPass _shadows;
    private readonly SurfacePass _surfaces;
    private readonly SkyPass _sky;
    private readonly EffectPass _effects;
    private readonly PostPass _post;
    private readonly Occlusion? _occlusion = Occlusion.IsAvailable ? new Occlusion() : null;
    private int _preparedFrame = -1;
    private Camera? _shadowedCamera;

    public WorldRenderer(GameEngine engine)
    {
        _engine = engine;
        var meshes = new MeshCache();
        engine.Preloader.Found += meshes.Prepare;
        _list = new DrawList(meshes);
        _shadows = new ShadowPass(_gl);
        _surfaces = new SurfacePass(_gl);
        _sky = new SkyPass(_gl);
        _effects = new EffectPass(_gl);
        _post = new PostPass(_gl);
        Icons = new IconRenderer(_gl, _surfaces, new DrawList(meshes), engine.Graphics);
    }

    public IconRenderer Icons { get; }
    public int DrawCalls => _gl.DrawCalls;

    /// <summary>What each step of the last frame's drawing took.</summary>
    public FrameProfile Profile => _gl.Profile;

    /// <summary>
    /// Gathers what the engine's last step left to draw and draws the sun's shadow map for it, ahead of the rest of
    /// the picture. Issued before the last picture is shown, the map is finished by the time the next picture's
    /// surfaces sample it, instead of the first of them waiting for it. <see cref="Draw"/> does it itself when the
    /// engine has stepped since.
    /// </summary>
    public void Prepare(int width, int height)
    {
        GraphicsSystem graphics = _engine.Graphics;
        _gl.Begin(newFrame: true);
        FrameProfile profile = _gl.Profile;
        profile.Clear();
        profile.Enter(PaintStep.Gather);
        _list.Clear();
        _list.AddScene(graphics);
        ChooseCameras(graphics);
        _shadowedCamera = null;
        if (_cameras.Find(static camera => camera.IsMain) is { } main && graphics.Quality.ShadowMapSize > 0)
        {
            profile.Enter(PaintStep.Shadows);
            _shadows.Draw(ViewOf(main, graphics), _list, graphics.Scenery.Version);
            _shadowedCamera = main;
        }
        Gl.End(width, height);
        profile.End();
        _preparedFrame = _engine.Time.Frame;
    }

    public void Draw(int width, int height)
    {
        GraphicsSystem graphics = _engine.Graphics;
        if (_preparedFrame != _engine.Time.Frame)
            Prepare(width, height);
        _preparedFrame = -1;
        _gl.Begin(newFrame: false);
        FrameProfile profile = _gl.Profile;
        profile.Enter(PaintStep.Icons);
        Icons.DrawRequested();

        bool finished = graphics is { Quality.PostProcessing: true, MainCamera.PostProcessing: true };
        PostProfile? finish = finished ? graphics.PostProfile : null;
        bool smooth = graphics.Quality.AntiAliasing;
        bool indirect = _cameras.Count > 0 && (finish is not null || smooth || graphics.RenderScale < 1);

        void UseTarget()
        {
            if (indirect)
                _picture.Use((int)(width * graphics.RenderScale), (int)(height * graphics.RenderScale));
            else
                Gl.UseWindow(width, height);
        }

        if (_cameras is [] or [{ Background: CameraBackground.Keep }, ..])
        {
            UseTarget();
            Gl.Clear(Vector4.UnitW);
        }
        foreach (Camera camera in _cameras)
        {
            SceneView view = ViewOf(camera, graphics) with { MarksGlow = finish is not null };
            bool shadowed = camera.IsMain && view.Quality.ShadowMapSize > 0;
            // A second main camera draws the map anew for itself.
            if (shadowed && camera != _shadowedCamera)
            {
                profile.Enter(PaintStep.Shadows);
                _shadows.Draw(view, _list, graphics.Scenery.Version);
            }
            if (camera == _shadowedCamera)
                _shadowedCamera = null;
            UseTarget();
            Draw(camera, view, shadowed ? _shadows : null, indirect);
        }

        if (indirect)
        {
            profile.Enter(PaintStep.Post);
            _post.Draw(_picture, finish, smooth, width, height);
        }
        Gl.End(width, height);
        profile.End();
    }

    private SceneView ViewOf(Camera camera, GraphicsSystem graphics) =>
        new(
            camera.Viewpoint,
            camera.Atmosphere ?? graphics.Atmosphere,
            camera.VisibleLayers,
            graphics.Quality,
            _engine.Time.Now % ClockPeriod,
            camera.Culling
        );

    private void Draw(Camera camera, in SceneView view, ShadowPass? shadows, bool indirect)
    {
        Color fill = camera.BackgroundColor;
        FrameProfile profile = _gl.Profile;
        profile.Enter(PaintStep.Opaque);
        // Only the first main camera's pictures follow one another closely enough to judge by the last.
        bool judged = camera.IsMain && view.Culling && camera == _cameras.Find(static c => c.IsMain);
        _surfaces.Begin(view, _list, shadows, judged ? _occlusion : null, _engine.Graphics.Scenery.Version);
        // Before the clear, which hides whatever the warming might leave in the depth.
        _surfaces.Warm(indirect);
        // The sky fills every pixel that the scene leaves empty, so its colour needs no clear: a software renderer
        // would write the whole picture for nothing.
        Gl.Clear(
            camera.Background is CameraBackground.Keep or CameraBackground.Sky
                ? null
                : new Vector4(fill.R, fill.G, fill.B, 1)
        );
        _surfaces.DrawOpaque();
        profile.Enter(PaintStep.Occlusion);
        _surfaces.TestHidden();
        if (camera.Background == CameraBackground.Sky)
        {
            profile.Enter(PaintStep.Sky);
            _sky.Draw(view);
        }
        profile.Enter(PaintStep.Transparent);
        _surfaces.DrawTransparent();
        profile.Enter(PaintStep.Effects);
        _effects.Draw(view, _engine.Graphics);
    }

    /// <summary>Lists the cameras in drawing order, without those that a later one would paint over.</summary>
    private void ChooseCameras(GraphicsSystem graphics)
    {
        _cameras.Clear();
        foreach (Camera camera in graphics.Cameras)
        {
            int place = _cameras.Count;
            while (place > 0 && _cameras[place - 1].Order > camera.Order)
                place--;
            _cameras.Insert(place, camera);
        }
        _cameras.RemoveRange(
            0,
            Math.Max(_cameras.FindLastIndex(static camera => camera.Background != CameraBackground.Keep), 0)
        );
    }
}
