namespace Quillmarch.Engine.Scenes;

/// <summary>Holds the scene's root objects and replaces them when another scene is loaded.</summary>
public sealed class SceneDirector
{
    private readonly GameEngine engine;
    private readonly List<EngineSystem> systems;
    private readonly List<SceneObject> roots = [];
    private SceneLoad? requested;

    internal SceneDirector(GameEngine engine, List<EngineSystem> systems) =>
        (this.engine, this.systems) = (engine, systems);

    public string ActiveName { get; private set; } = "";

    /// <summary>Whether the scene is about to be replaced.</summary>
    public bool IsLoading => requested is { AllowActivation: true };

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Raised with the new scene's name once its objects have woken.</summary>
    public Signal<string> Loaded { get; } = new();

    public bool CanLoad(string name) => engine.Content.FindScene(name) is not null;

    /// <summary>Replaces the scene after the current step. Of several requests in one step, the last holds.</summary>
    public void Load(string name) => Request(name, steps: 0);

    /// <summary>Prepares a scene over the next frames, and shows it once activation is allowed.</summary>
    public SceneLoad? LoadInBackground(string name) => Request(name, steps: 3);

    /// <summary>The first such component in the scene. This walks every object: not for use each frame.</summary>
    public T? Find<T>(bool includeInactive = false)
        where T : class => FindAll<T>(includeInactive).FirstOrDefault();

    public List<T> FindAll<T>(bool includeInactive = false)
        where T : class
    {
        List<T> found = [];
        foreach (var root in roots.Where(root => includeInactive || root.ActiveSelf))
            root.GetAllInChildren(includeInactive, found);
        return found;
    }

    /// <summary>An object of that name anywhere in the scene, active or not.</summary>
    public SceneObject? FindObject(string name) =>
        roots.Find(root => root.Name == name)
        ?? roots.Select(root => root.Transform.FindDeep(name)?.Object).FirstOrDefault(found => found is not null);

    internal void AddRoot(SceneObject root) => roots.Add(root);

    internal void RemoveRoot(SceneObject root)
    {
        if (roots.LastIndexOf(root) is var index and >= 0)
            roots.RemoveAt(index);
    }

    internal void ApplyRequestedLoad()
    {
        if (requested is not { } load)
            return;

        SceneObject built;
        try
        {
            if (!load.Prepare() || !load.AllowActivation)
                return;
            built = engine.Content.Cloner.CopyTree(load.Scene.Root);
        }
        catch (ContentException exception)
        {
            requested = null;
            engine.Log.Error($"The scene {load.Scene.Name} cannot be loaded", exception);
            return;
        }

        systems.ForEach(system => system.OnSceneUnloading());
        DestroyRoots(survivorsToo: false);
        if (requested == load)
            requested = null;
        ActiveName = load.Scene.Name;
        engine.Time.MarkSceneLoad();
        Wake([.. built.Transform.Children.Select(child => child.Object)]);
        load.IsDone = true;
        engine.Log.Info($"Loaded the scene {ActiveName}");
        systems.ForEach(system => system.OnSceneLoaded());
        Loaded.Raise(ActiveName);
    }

    internal void DestroyRoots(bool survivorsToo)
    {
        // Destroy callbacks may leave objects of their own behind, so look again until none is left.
        while (roots.FindAll(root => survivorsToo || !root.SurvivesLoads) is { Count: > 0 } doomed)
        {
            doomed.ForEach(root => root.Destroy());
            doomed.ForEach(root => root.DestroyNow());
            roots.RemoveAll(root => root.IsDestroyed);
        }
    }

    private void Wake(List<SceneObject> newRoots)
    {
        newRoots.ForEach(root => root.Place(null));
        systems.ForEach(system => system.OnSceneBuilt(newRoots));

        List<Component> affected = [];
        newRoots.ForEach(root => root.UpdateActivityFlags(affected));
        Component.ApplyActivity(affected);
    }

    private SceneLoad? Request(string name, int steps)
    {
        if (engine.Content.FindScene(name) is { } scene)
            return requested = new SceneLoad(scene, steps);

        engine.Log.Error($"There is no scene named '{name}'");
        return null;
    }
}
