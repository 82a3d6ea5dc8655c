namespace Quillmarch.Engine.Graphics;

/// <summary>Everything there is to draw, and the settings to draw it with. A window reads it; none is needed.</summary>
public sealed class GraphicsSystem(GameEngine engine) : EngineSystem(engine)
{
    private const float SmallestRenderScale = 0.1f;

    private readonly Atmosphere _defaultAtmosphere = new();
    private readonly PostProfile _defaultPostProfile = new();
    private bool _isSceneryStale;

    /// <summary>Set by the window. Without it, particles and trails keep time but hold no points.</summary>
    public bool IsDrawn { get; set; }

    /// <summary>Whether the picture is drawn without a graphics card.</summary>
    public bool IsSlow { get; set; }

    /// <summary>The window's size in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>The size of the 3D picture as a share of the window's. The interface is always drawn at full size.</summary>
    public float RenderScale
    {
        get;
        set => field = float.IsNaN(value) ? 1 : Math.Clamp(value, SmallestRenderScale, 1);
    } = 1;

    /// <summary>An index into <see cref="QualityLevel.All"/>; other values are clamped.</summary>
    public int QualityIndex
    {
        get;
        set => field = Math.Clamp(value, 0, QualityLevel.All.Count - 1);
    } = QualityLevel.All.Count - 1;

    public QualityLevel Quality => QualityLevel.All[QualityIndex];

    /// <summary>The enabled main camera that draws last.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? main = null;
            foreach (Camera camera in Cameras)
            {
                if (camera.IsMain && (main is null || camera.Order >= main.Order))
                    main = camera;
            }
            return main;
        }
    }

    public Atmosphere Atmosphere => (Atmospheres.Count > 0 ? Atmospheres[^1].Atmosphere : null) ?? _defaultAtmosphere;
    public PostProfile PostProfile => (PostEffects.Count > 0 ? PostEffects[^1].Profile : null) ?? _defaultPostProfile;

    // What is enabled now. Components add and remove themselves.
    public List<Camera> Cameras { get; } = [];
    public HashSet<ModelRenderer> Models { get; } = [];
    public HashSet<BodyRenderer> Bodies { get; } = [];
    public HashSet<Stroke> Strokes { get; } = [];
    public HashSet<ParticleEmitter> Emitters { get; } = [];
    internal List<SceneAtmosphere> Atmospheres { get; } = [];
    internal List<PostEffects> PostEffects { get; } = [];

    public Scenery Scenery { get; } = new();

    /// <summary>Files that the window is to write its next picture to.</summary>
    public Queue<string> PendingScreenshots { get; } = [];

    public Material DefaultMaterial { get; } =
        new()
        {
            Colors = { [Material.TeamColor] = new Color(0.2f, 0.5f, 0.95f, 1), [Material.MainColor] = Color.White },
        };

    internal Material DefaultStrokeMaterial { get; } =
        new() { Blend = Blending.Additive, Texture = EffectTexture.Beam };
    internal Material DefaultParticleMaterial { get; } = new() { Blend = Blending.Alpha };

    /// <summary>Kept apart from the engine's, so that a match plays out the same with or without a window.</summary>
    internal RandomSource Random { get; } = new(1);

    /// <summary>Saves the picture of this frame as a PNG file once it has been drawn.</summary>
    public void CaptureScreenshot(string path)
    {
        if (IsDrawn)
            PendingScreenshots.Enqueue(path);
    }

    protected internal override void OnSceneLoaded() => _isSceneryStale = true;

    protected internal override void AfterLateUpdates()
    {
        float seconds = Engine.Time.Delta;
        foreach (ParticleEmitter emitter in Emitters)
            emitter.Advance(seconds);
        if (!IsDrawn)
            return;

        foreach (Stroke stroke in Strokes)
            stroke.Advance(seconds);
        if (_isSceneryStale)
            Scenery.Merge(Models);
        _isSceneryStale = false;
    }
}
