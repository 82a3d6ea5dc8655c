namespace Quillmarch.Engine.Scenes;

/// <summary>Reuses short-lived objects. It resets their pose and nothing else; a scene load empties it.</summary>
public sealed class ObjectPool(GameEngine engine) : EngineSystem(engine)
{
    private readonly Dictionary<Template, Stack<SceneObject>> idle = [];
    private readonly List<(SceneObject Target, int Loan, double Due)> delayed = [];
    private readonly Dictionary<SceneObject, Stack<SceneObject>> copiesAhead = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The most dropped networked objects of one template kept for its next creations: more than a match has alive at
    /// once, and few enough that a master who creates and drops thousands leaves no more than that behind.
    /// </summary>
    internal const int MostRetired = 64;

    // Networked objects whose view the room has dropped, torn down as destroyed, kept for their template's next creation.
    private readonly Dictionary<Template, Stack<SceneObject>> retired = [];

    public SceneObject Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var spawned = Take(template, parent);
        spawned.Transform.SetPose(position, rotation);
        return HandOut(spawned);
    }

    public SceneObject Spawn(Template template, Vector3 position) => Spawn(template, position, Quaternion.Identity);

    /// <summary>Spawns under a parent, at the template's own local pose.</summary>
    public SceneObject Spawn(Template template, Transform parent) => HandOut(Take(template, parent));

    /// <summary>
    /// Makes copies of a template until that many wait to be handed out, so that the first uses in a fight reuse
    /// them rather than build their own. They sleep until they are handed out; a scene load empties the pool again.
    /// </summary>
    public void Fill(Template template, int copies)
    {
        var home = HomeOf(template);
        for (int made = home.Count; made < copies; made++)
            home.Push(Make(template, home, parent: null));
    }

    /// <summary>
    /// Copies a template ahead, as its scene loads, for that many of the next copies of it (networked creations
    /// included) to be placed rather than built in a frame of play. A copy made ahead lies outside the scene, asleep and
    /// unchanged, so it is the copy that would have been made later. A scene load drops those left.
    /// </summary>
    public void CopyAhead(Template template, int copies)
    {
        var original = template.Root;
        if (!copiesAhead.TryGetValue(original, out var ready))
            copiesAhead[original] = ready = [];
        while (ready.Count < copies)
            ready.Push(Engine.Content.Cloner.CopyTree(original));
    }

    /// <summary>A copy made ahead of this template's root, if one is left.</summary>
    internal SceneObject? TakeCopyAhead(SceneObject original) =>
        copiesAhead.TryGetValue(original, out var ready) && ready.TryPop(out var copy) ? copy : null;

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

    /// <summary>
    /// Hands out an object under a parent as a new copy of the template would be, reusing <paramref name="previous"/>,
    /// which the caller owns, when it can: what was added under it goes, and its parts take the template's pose, state
    /// and authored members again. Otherwise the previous one is destroyed and a copy is made, if there is a template.
    /// </summary>
    public SceneObject? Renew(SceneObject? previous, Template? template, Transform parent)
    {
        if (
            previous.Exists()
            && previous.Renewal is { } renewal
            && renewal.Template == template
            && template is not null
        )
        {
            previous.SetActive(false);
            if (renewal.Restore(Engine.Content.Cloner))
            {
                previous.Transform.SetParent(parent, keepWorldPose: false);
                var original = template.Root.Transform;
                previous.Transform.LocalPosition = original.LocalPosition;
                previous.Transform.LocalRotation = original.LocalRotation;
                previous.Transform.LocalScale = original.LocalScale;
                previous.SetActive(template.Root.ActiveSelf);
                return previous;
            }
        }

        if (previous.Exists())
        {
            // Like any destroyed object it lasts to the end of the frame, where a search must not find it.
            previous.SetActive(false);
            previous.Transform.SetParent(null);
            previous.Destroy();
        }

        if (template is null)
            return null;
        List<(ScenePart Original, ScenePart Copy)> pairs = [];
        return Engine.Instantiate(template, parent, pairs, copy => Renewal.Attach(template, copy, pairs));
    }

    /// <summary>Keeps a networked object that has just been torn down whole, for the next creation of its template.</summary>
    internal void Retire(SceneObject root)
    {
        var renewal = root.Renewal!;
        renewal.DropAdded();
        if (!retired.TryGetValue(renewal.Template, out var home))
            retired[renewal.Template] = home = [];
        if (home.Count < MostRetired)
            home.Push(root);
    }

    /// <summary>
    /// A retired copy of the template, brought back as a new copy would be: its parts no longer count as destroyed,
    /// their authored members, names, layers, activity and poses are the template's, and each component has renewed
    /// what else it keeps. It is a root in the scene again at the pose given, still inactive and asleep, so that the
    /// caller can prepare it before it wakes. Null when none is kept.
    /// </summary>
    internal SceneObject? TakeRetired(Template template, Vector3 position, Quaternion rotation)
    {
        if (!retired.TryGetValue(template, out var home))
            return null;
        while (home.TryPop(out var root))
        {
            // Someone who held on to a part of it may have changed it since: such a copy is left to the collector.
            if (!root.Renewal!.IsWhole(tornDown: true))
                continue;
            root.Renewal.Revive();
            root.ActiveSelf = false;
            if (!root.Renewal.Restore(Engine.Content.Cloner))
                continue;
            root.Place(null);
            root.Transform.SetPose(position, rotation);
            root.Transform.LocalScale = template.Root.Transform.LocalScale;
            return root;
        }
        return null;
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
        foreach (var stack in retired.Values)
            stack.Clear();
        copiesAhead.Clear();
    }

    private Stack<SceneObject> HomeOf(Template template)
    {
        if (!idle.TryGetValue(template, out var home))
            idle[template] = home = [];
        return home;
    }

    private SceneObject Make(Template template, Stack<SceneObject> home, Transform? parent)
    {
        var made = Engine.Instantiate(template, parent, static copy => copy.ActiveSelf = false);
        made.PoolTicket = new PoolTicket(home);
        return made;
    }

    private SceneObject Take(Template template, Transform? parent)
    {
        var home = HomeOf(template);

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

        return Make(template, home, parent);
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

/// <summary>How a renewable copy was made from its template, to make it so again.</summary>
internal sealed class Renewal
{
    // From each part of the template, transforms included, to its copy, in the order that they were made.
    private readonly Dictionary<ScenePart, ScenePart> copies;
    private readonly HashSet<SceneObject> made = [];

    private Renewal(Template template, Dictionary<ScenePart, ScenePart> copies)
    {
        Template = template;
        this.copies = copies;
        foreach (var part in copies.Values)
            if (part is SceneObject copy)
                made.Add(copy);
    }

    public Template Template { get; }

    private SceneObject Root => (SceneObject)copies[Template.Root];

    /// <summary>Marks a copy as renewable, if every one of its components can be renewed.</summary>
    public static void Attach(Template template, SceneObject copy, List<(ScenePart Original, ScenePart Copy)> pairs)
    {
        foreach (var (_, part) in pairs)
            if (part is Component and not IRenewable)
                return;
        copy.Renewal = new Renewal(template, pairs.ToDictionary(pair => pair.Original, pair => pair.Copy));
    }

    /// <summary>Puts the inactive copy back as it was made, or says that it cannot, having changed nothing.</summary>
    public bool Restore(Cloner cloner)
    {
        if (!IsWhole())
            return false;

        foreach (var part in copies.Values)
        {
            if (part is not SceneObject copy)
                continue;
            var children = copy.Transform.Children;
            for (int i = children.Count - 1; i >= 0; i--)
            {
                var child = children[i].Object;
                if (made.Contains(child))
                    continue;
                // Whatever was added, such as an installed item, goes as it would with the whole.
                child.SetActive(false);
                child.Transform.SetParent(null);
                child.Destroy();
            }
        }

        foreach (var (from, part) in copies)
        {
            if (from is not SceneObject original || part is not SceneObject copy)
                continue;
            copy.Name = original.Name;
            copy.Layer = original.Layer;
            if (copy.Transform.Parent is null)
                continue;
            copy.SetActive(original.ActiveSelf);
            copy.Transform.LocalPosition = original.Transform.LocalPosition;
            copy.Transform.LocalRotation = original.Transform.LocalRotation;
            copy.Transform.LocalScale = original.Transform.LocalScale;
        }

        cloner.RestoreMembers(copies);
        foreach (var part in copies.Values)
            if (part is IRenewable renewable)
                renewable.Renew();
        return true;
    }

    /// <summary>Clears the marks of destruction from every part, for a networked object's next life.</summary>
    public void Revive()
    {
        foreach (var part in made)
            part.ReviveForNewLife();
    }

    /// <summary>
    /// Lets go of what was added under a torn-down copy: it went with the whole, as it would have with a destroyed
    /// one, and must not come back with the next life.
    /// </summary>
    public void DropAdded()
    {
        foreach (var part in made)
        {
            var children = part.Transform.Children;
            for (int i = children.Count - 1; i >= 0; i--)
                if (!made.Contains(children[i].Object))
                    children[i].Detach();
        }
    }

    /// <summary>
    /// Every part is still there, under its parent in its order, with the components it was made with and no others.
    /// A copy whose root is <paramref name="retiring"/> is doomed as a whole; one <paramref name="tornDown"/> has been
    /// destroyed as a whole, and only its shape counts.
    /// </summary>
    public bool IsWhole(bool retiring = false, bool tornDown = false)
    {
        var root = Root;
        foreach (var (from, part) in copies)
        {
            if (
                !tornDown && (part.IsDestroyed || part is SceneObject { IsDoomed: true } && !(retiring && part == root))
            )
                return false;
            if (from is not SceneObject original)
                continue;

            var copy = (SceneObject)part;
            if (copy.Components.Count != original.Components.Count)
                return false;
            for (int i = 0; i < original.Components.Count; i++)
                if (copy.Components[i] != copies[original.Components[i]])
                    return false;

            int kept = 0;
            var children = copy.Transform.Children;
            var expected = original.Transform.Children;
            for (int i = 0; i < children.Count; i++)
            {
                if (!made.Contains(children[i].Object))
                    continue;
                if (kept >= expected.Count || children[i].Object != copies[expected[kept++].Object])
                    return false;
            }
            if (kept != expected.Count)
                return false;
        }
        return true;
    }
}

/// <summary>What the pool knows of one of its objects.</summary>
internal sealed class PoolTicket(Stack<SceneObject> home)
{
    public Stack<SceneObject> Home { get; } = home;
    public bool IsOut { get; set; }

    /// <summary>Counts the times it was handed out, so that a delayed despawn can tell it is out of date.</summary>
    public int Loan { get; set; }
}
