namespace Quillmarch.Engine.Scenes;

/// <summary>A named thing in the scene: a transform and an ordered list of components.</summary>
public sealed class SceneObject : ScenePart
{
    private readonly List<Component> components = [];
    private bool isPlaced;
    private bool isTearingDown;
    private bool isDestroyed;

    internal SceneObject(GameEngine engine, string name)
    {
        Object = this;
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
    }

    public GameEngine Engine { get; }
    public Transform Transform { get; }
    public string Name { get; set; }
    public int Layer { get; set; }
    public IReadOnlyList<Component> Components => components;

    /// <summary>The template whose root this is a copy of, if any.</summary>
    public Template? Source { get; internal set; }

    public bool ActiveSelf { get; internal set; } = true;
    public bool ActiveInHierarchy { get; private set; }
    public override bool IsDestroyed => isDestroyed;

    /// <summary>Whether destruction has been asked for; the object still exists until the end of the frame.</summary>
    public bool IsDoomed { get; private set; }

    public string Path => Transform.Parent is { } parent ? $"{parent.Object.Path}/{Name}" : Name;

    internal bool SurvivesLoads { get; private set; }
    internal PoolTicket? PoolTicket { get; set; }
    internal Renewal? Renewal { get; set; }

    /// <summary>Set when the room drops a renewable networked object: its destruction keeps it for the next creation.</summary>
    internal bool IsRetiring { get; set; }

    /// <summary>Counts the times that a networked object's copy has begun a new life.</summary>
    internal int Life { get; private set; }

    /// <summary>False for a template's prototype and for a copy still being built; neither ever wakes.</summary>
    internal bool IsInScene => Transform.Root.Object.isPlaced;

    public void SetActive(bool active)
    {
        if (ActiveSelf == active)
            return;

        ActiveSelf = active;
        RefreshActivity();
    }

    /// <summary>Adds a component, which wakes at once when the object is active.</summary>
    public T Add<T>(Action<T>? prepare = null)
        where T : Component, new()
    {
        var component = new T();
        Attach(component);
        prepare?.Invoke(component);
        component.WakeOnce();
        component.RefreshEnabled();
        return component;
    }

    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        for (int i = 0; i < Transform.Children.Count; i++)
            Transform.Children[i].Object.SetLayerRecursively(layer);
    }

    /// <summary>Makes this a root that scene loads leave alone.</summary>
    public void KeepAcrossScenes()
    {
        Transform.SetParent(null);
        SurvivesLoads = true;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDoomed)
            return;

        IsDoomed = true;
        Engine.Loop.QueueDestruction(this);
    }

    public void DestroyAfter(float seconds) => Engine.Loop.QueueDestruction(this, seconds);

    /// <summary>Disables, then destroys, every component here and below, before returning.</summary>
    public void DestroyNow()
    {
        if (isTearingDown)
            return;

        // Whether it can live again is judged while it is whole, before its parts hear of their end.
        bool keep = IsRetiring && Renewal is { } renewal && renewal.IsWhole(retiring: true);
        IsDoomed = isTearingDown = true;
        RefreshActivity();
        var components = GetAllInChildren(includeInactive: true, Engine.Loop.RentList());
        foreach (var component in components)
        {
            // An earlier callback may have rescued a child by moving it elsewhere.
            if (component.Transform.IsChildOf(Transform))
                component.NotifyDestroy();
        }
        Engine.Loop.Return(components);

        MarkDestroyed();
        Transform.Detach();
        if (keep)
            Engine.Pool.Retire(this);
    }

    public override string ToString() => Path;

    internal void Attach(Component component)
    {
        component.Object = this;
        component.Overridden = Engine.Content.Types.CallbacksOf(component.GetType());
        components.Add(component);
    }

    internal void Detach(Component component) => components.Remove(component);

    /// <summary>Makes room for as many components as a copy will be given, so that attaching them grows nothing.</summary>
    internal void ReserveComponents(int count) => components.EnsureCapacity(count);

    internal int IndexOf(Component component) => components.IndexOf(component);

    /// <summary>Puts a freshly built tree into the scene, still asleep.</summary>
    internal void Place(Transform? parent)
    {
        Transform.Link(parent.OrNull());
        if (Transform.Parent is null)
            BecomeRoot();
    }

    internal void BecomeRoot()
    {
        isPlaced = true;
        Engine.Scenes.AddRoot(this);
    }

    internal void RefreshActivity()
    {
        var affected = Engine.Loop.RentList();
        UpdateActivityFlags(affected);
        Component.ApplyActivity(affected);
        Engine.Loop.Return(affected);
    }

    /// <summary>Settles the flags of the whole subtree before any callback runs, and lists the components concerned.</summary>
    internal void UpdateActivityFlags(List<Component> affected)
    {
        bool active = ActiveSelf && !isTearingDown && (Transform.Parent?.Object.ActiveInHierarchy ?? isPlaced);
        if (active == ActiveInHierarchy)
            return;

        ActiveInHierarchy = active;
        foreach (var component in components)
        {
            affected.Add(component);
            if (!active)
                component.StopAllRoutines();
        }

        for (int i = 0; i < Transform.Children.Count; i++)
            Transform.Children[i].Object.UpdateActivityFlags(affected);
    }

    /// <summary>Takes back the marks of destruction, for a part of a networked object that begins a new life.</summary>
    internal void ReviveForNewLife()
    {
        IsDoomed = isTearingDown = isDestroyed = IsRetiring = false;
        Life++;
        foreach (var component in components)
            component.ReviveForNewLife();
    }

    private void MarkDestroyed()
    {
        IsDoomed = isTearingDown = isDestroyed = true;
        for (int i = 0; i < Transform.Children.Count; i++)
            Transform.Children[i].Object.MarkDestroyed();
    }
}
