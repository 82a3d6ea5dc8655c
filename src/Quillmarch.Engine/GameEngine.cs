namespace Quillmarch.Engine;

/// <summary>One running client: its scene, clocks, content and subsystems. It needs no window and no sound card.</summary>
public sealed class GameEngine : IDisposable
{
    private readonly List<EngineSystem> systems = [];
    private bool isDisposed;

    public GameEngine(EngineOptions options)
    {
        Options = options;
        Log = new EngineLog(options.Logger);
        Random = new RandomSource(options.Seed ?? System.Random.Shared.Next());
        Preloader = Add(new Preloader(this));
        Preloader.Add(typeof(GameEngine).Assembly);
        Content = new ContentLibrary(this, options.Content, [typeof(GameEngine).Assembly, .. options.Assemblies]);
        Layers = Content.All<LayerNames>().FirstOrDefault() ?? new LayerNames();
        Texts = new Localisation(options.Content, Log);
        Files = new DataFolder(options.DataDirectory, Log);
        Platform = new Platform(Log);
        Preferences = Add(new PreferenceStore(this));
        RemoteConfig = Add(new RemoteConfiguration(this));
        Cloud = Add(new CloudService(this));
        Ads = Add(new AdService(this));
        Loop = new FrameLoop(this, systems);
        Scenes = new SceneDirector(this, systems);
        Pool = Add(new ObjectPool(this));

        // Within each phase of a frame, systems run in the order they are added here.
        Network = Add(new NetworkService(this));
        Physics = Add(new PhysicsWorld(this));
        Navigation = Add(new NavigationSystem(this));
        Animation = Add(new AnimationSystem(this));
        Audio = Add(new SoundSystem(this));
        Graphics = Add(new GraphicsSystem(this));
        Input = Add(new InputSystem(this));
        UI = Add(new UISystem(this));
    }

    public EngineOptions Options { get; }
    public EngineLog Log { get; }
    public Clock Time { get; } = new();
    public RandomSource Random { get; }
    public ContentLibrary Content { get; }
    public Preloader Preloader { get; }
    public LayerNames Layers { get; }
    public Localisation Texts { get; }
    public DataFolder Files { get; }
    public Platform Platform { get; }
    public PreferenceStore Preferences { get; }
    public RemoteConfiguration RemoteConfig { get; }
    public CloudService Cloud { get; }
    public AdService Ads { get; }
    public SceneDirector Scenes { get; }
    public ObjectPool Pool { get; }
    public NetworkService Network { get; }
    public PhysicsWorld Physics { get; }
    public NavigationSystem Navigation { get; }
    public AnimationSystem Animation { get; }
    public GraphicsSystem Graphics { get; }
    public SoundSystem Audio { get; }
    public InputSystem Input { get; }
    public UISystem UI { get; }

    /// <summary>Whether the window is minimised. Frames go on, so that the client stays in its room.</summary>
    public bool IsPaused
    {
        get;
        set
        {
            if (field == value)
                return;
            field = value;
            PauseChanged.Raise(value);
        }
    }

    /// <summary>Whether the window has the keyboard.</summary>
    public bool HasFocus
    {
        get;
        set
        {
            if (field == value)
                return;
            field = value;
            FocusChanged.Raise(value);
        }
    } = true;

    public bool IsQuitRequested { get; private set; }

    public Signal<bool> PauseChanged { get; } = new();
    public Signal<bool> FocusChanged { get; } = new();

    /// <summary>Raised once, while the scene is still whole.</summary>
    public Signal Quitting { get; } = new();

    internal FrameLoop Loop { get; }

    /// <summary>The emptied subscription lists of destroyed components, for the next components that listen.</summary>
    internal Stack<List<(ISignal Signal, Delegate Handler, bool EndsOnDisable)>> SpareSubscriptions { get; } = new();

    /// <summary>Runs one frame that took <paramref name="seconds"/> of real time.</summary>
    public void Step(double seconds) => Loop.Run(seconds);

    /// <summary>Asks whoever drives the frames to stop.</summary>
    public void Quit() => IsQuitRequested = true;

    /// <summary>Makes an empty, active object.</summary>
    public SceneObject Create(string name, Transform? parent = null)
    {
        var created = new SceneObject(this, name);
        created.Place(parent);
        created.RefreshActivity();
        return created;
    }

    /// <summary>Copies a template or a live subtree to a place in the world, and wakes it.</summary>
    /// <param name="prepare">Runs on the copy before anything in it wakes.</param>
    public SceneObject Instantiate(
        SceneObject original,
        Vector3 position,
        Quaternion rotation,
        Transform? parent = null,
        Action<SceneObject>? prepare = null
    )
    {
        var copy = PlaceCopy(original, parent);
        copy.Transform.SetPose(position, rotation);
        prepare?.Invoke(copy);
        copy.RefreshActivity();
        return copy;
    }

    /// <summary>Copies a template or a live subtree under a parent, keeping its local pose, and wakes it.</summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null, Action<SceneObject>? prepare = null)
    {
        var copy = PlaceCopy(original, parent);
        prepare?.Invoke(copy);
        copy.RefreshActivity();
        return copy;
    }

    /// <summary>Copies a component's object under a parent, and returns the copy of that component.</summary>
    public T Instantiate<T>(T original, Transform? parent)
        where T : Component => (T)Instantiate(original.Object, parent).Components[original.Object.IndexOf(original)];

    public void Dispose()
    {
        if (isDisposed)
            return;

        isDisposed = true;
        Quitting.Raise();
        Scenes.DestroyRoots(survivorsToo: true);
        for (int i = systems.Count - 1; i >= 0; i--)
            systems[i].Dispose();
    }

    /// <summary>Like <see cref="Instantiate(SceneObject, Transform?, Action{SceneObject}?)"/>, and tells which part is a copy of which.</summary>
    internal SceneObject Instantiate(
        SceneObject original,
        Transform? parent,
        List<(ScenePart Original, ScenePart Copy)> pairs,
        Action<SceneObject> prepare
    )
    {
        var copy = PlaceCopy(original, parent, pairs);
        prepare(copy);
        copy.RefreshActivity();
        return copy;
    }

    private SceneObject PlaceCopy(
        SceneObject original,
        Transform? parent,
        List<(ScenePart Original, ScenePart Copy)>? pairs = null
    )
    {
        var copy = (pairs is null ? Pool.TakeCopyAhead(original) : null) ?? Content.Cloner.CopyTree(original, pairs);
        copy.Place(parent);
        return copy;
    }

    private T Add<T>(T system)
        where T : EngineSystem
    {
        systems.Add(system);
        return system;
    }
}
