namespace Quillmarch.Engine.Scenes;

/// <summary>Reuses short-lived objects. It resets their pose and nothing else; a scene load empties it.</summary>
public sealed class ObjectPool(GameEngine engine) : EngineSystem(engine)
{
    private readonly Dictionary<Template, Stack<SceneObject>> idle = [];
    private readonly List<(SceneObject Target, int Loan, double Due)> delayed = [];

    public SceneObject Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var spawned = Take(template, parent);
        spawned.Transform.SetPose(position, rotation);
        return HandOut(spawned);
    }

    public SceneObject Spawn(Template template, Vector3 position) => Spawn(template, position, Quaternion.Identity);

    /// <summary>Spawns under a parent, at the template's own local pose.</summary>
    public SceneObject Spawn(Template template, Transform parent) => HandOut(Take(template, parent));

    /// <summary>Takes an object back. One that did not come from the pool is destroyed instead.</summary>
    public void Despawn(SceneObject? target)
    {
        if (!target.Exists())
            return;
        if (target.PoolTicket is not { } ticket)
        {
            target.Destroy();
            return;
        }
        if (!ticket.IsOut || target.IsDoomed)
            return;

        ticket.IsOut = false;
        Notify(target, Callback.Despawned);
        target.SetActive(false);
        target.Transform.SetParent(null, keepWorldPose: false);
        ticket.Home.Push(target);
    }

    /// <summary>Takes an object back after scaled seconds, unless it has been taken back in the meantime.</summary>
    public void Despawn(SceneObject? target, float delay)
    {
        if (delay <= 0)
            Despawn(target);
        else if (target.Exists())
            delayed.Add((target, target.PoolTicket?.Loan ?? 0, Engine.Time.Scaled + delay));
    }

    protected internal override void AfterUpdates()
    {
        for (int i = delayed.Count - 1; i >= 0; i--)
        {
            var (target, loan, due) = delayed[i];
            if (due > Engine.Time.Scaled)
                continue;
            delayed.RemoveAt(i);
            if (loan == (target.PoolTicket?.Loan ?? 0))
                Despawn(target);
        }
    }

    protected internal override void OnSceneBuilt(IReadOnlyList<SceneObject> roots)
    {
        foreach (var stack in idle.Values)
            stack.Clear();
    }

    private SceneObject Take(Template template, Transform? parent)
    {
        if (!idle.TryGetValue(template, out var home))
            idle[template] = home = [];

        while (home.TryPop(out var reused))
        {
            if (reused.IsDoomed)
                continue;

            var original = template.Root.Transform;
            reused.Transform.SetParent(parent, keepWorldPose: false);
            reused.Transform.LocalPosition = original.LocalPosition;
            reused.Transform.LocalRotation = original.LocalRotation;
            reused.Transform.LocalScale = original.LocalScale;
            return reused;
        }

        var made = Engine.Instantiate(template, parent, static copy => copy.ActiveSelf = false);
        made.PoolTicket = new PoolTicket(home);
        return made;
    }

    private SceneObject HandOut(SceneObject spawned)
    {
        spawned.PoolTicket!.IsOut = true;
        spawned.PoolTicket.Loan++;
        spawned.SetActive(true);
        Notify(spawned, Callback.Spawned);
        return spawned;
    }

    private void Notify(SceneObject target, Callback callback)
    {
        var components = target.GetAllInChildren(includeInactive: true, Engine.Loop.RentList());
        foreach (var component in components)
        {
            if (component.HasWoken && component.Overrides(callback) && PooledRoot(component.Transform) == target)
                component.Invoke(callback);
        }
        Engine.Loop.Return(components);
    }

    /// <summary>A pooled object may carry others, which have notices of their own.</summary>
    private static SceneObject? PooledRoot(Transform? transform) =>
        transform is null || transform.Object.PoolTicket is not null ? transform?.Object : PooledRoot(transform.Parent);
}

/// <summary>What the pool knows of one of its objects.</summary>
internal sealed class PoolTicket(Stack<SceneObject> home)
{
    public Stack<SceneObject> Home { get; } = home;
    public bool IsOut { get; set; }

    /// <summary>Counts the times it was handed out, so that a delayed despawn can tell it is out of date.</summary>
    public int Loan { get; set; }
}
