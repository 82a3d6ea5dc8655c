/*
 * Drives one frame per call of Run, from a requested scene load through fixed steps, updates and
 * late updates to destruction. An enabled component waits in the start queue until StartOnce puts
 * it in the three update lists; one that started earlier goes into them directly. Destruction is
 * only queued during the frame and carried out near its end, after the last routines.
 */
namespace Quillmarch.Engine.Scenes;

/// <summary>Runs the phases of a frame in their fixed order.</summary>
internal sealed class FrameLoop(GameEngine engine, List<EngineSystem> systems)
{
    private readonly Queue<Component> starts = [];
    private readonly UpdateList fixedUpdates = new(Callback.FixedUpdate);
    private readonly UpdateList updates = new(Callback.Update);
    private readonly UpdateList lateUpdates = new(Callback.LateUpdate);
    private readonly Queue<SceneObject> doomedObjects = [];
    private readonly Queue<Component> doomedComponents = [];
    /// <summary>
    /// Life is the target's life when the request was made, so a later life can be told apart.
    /// </summary>
    private readonly List<(SceneObject Target, double Due, int Life)> delayedDestructions = [];
    private readonly Stack<List<Component>> spareLists = [];

    public RoutineScheduler Routines { get; } = new();

    public void Run(double seconds)
    {
        engine.Scenes.ApplyRequestedLoad();
        engine.Time.Advance(seconds);
        RunSystems(static system => system.BeginFrame());

        // Whatever the network or the last frame created starts before physics can touch it.
        RunStarts();
        // Runs as many steps as the saved-up time holds: 0.05 s gives two steps of 0.02 and leaves
        // 0.01 for the next frame, while 0.01 gives none.
        while (engine.Time.TakeFixedStep())
        {
            fixedUpdates.Run();
            RunSystems(static system => system.FixedStep());
        }

        RunSystems(static system => system.BeforeUpdates());
        RunStarts();
        updates.Run();
        Routines.Run(atEndOfFrame: false);
        // Components enabled by updates or routines start here, in time for this frame's late
        // updates.
        RunStarts();
        RunSystems(static system => system.AfterUpdates());
        lateUpdates.Run();
        RunSystems(static system => system.AfterLateUpdates());

        Routines.Run(atEndOfFrame: true);
        RunDestructions();
        RunSystems(static system => system.EndFrame());
        engine.Scenes.ApplyRequestedLoad();
    }

    public void QueueStart(Component component) => starts.Enqueue(component);

    public void AddToUpdates(Component component)
    {
        fixedUpdates.Add(component);
        updates.Add(component);
        lateUpdates.Add(component, component.LateOrder);
    }

    public void QueueDestruction(SceneObject target) => doomedObjects.Enqueue(target);

    public void QueueDestruction(SceneObject target, float delay) =>
        delayedDestructions.Add((target, engine.Time.Scaled + delay, target.Life));

    public void QueueDestruction(Component target) => doomedComponents.Enqueue(target);

    /// <summary>An empty list for a snapshot of components; callbacks nest, so one shared list would not do.</summary>
    public List<Component> RentList() => spareLists.TryPop(out var list) ? list : [];

    public void Return(List<Component> list)
    {
        list.Clear();
        spareLists.Push(list);
    }

    private void RunStarts()
    {
        // Draining until empty also starts what a start callback enables. StartOnce skips
        // components since disabled or already started.
        while (starts.TryDequeue(out var component))
            component.StartOnce();
    }

    private void RunDestructions()
    {
        // Goes backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = delayedDestructions.Count - 1; i >= 0; i--)
        {
            var (target, due, life) = delayedDestructions[i];
            // With a delay of 2 asked for at scaled time 10, the entry waits until scaled time
            // reaches 12.
            if (due > engine.Time.Scaled && target.Exists() && target.Life == life)
                continue;
            delayedDestructions.RemoveAt(i);

            // One asked for in an earlier life of a renewed networked object is void, as a delayed despawn is.
            if (target.Life == life)
                doomedObjects.Enqueue(target!);
        }

        // Destroy callbacks may queue more, which goes in this same loop; waiting components go
        // before the next object.
        while (doomedObjects.Count + doomedComponents.Count > 0)
        {
            if (doomedComponents.TryDequeue(out var component))
                component.RemoveNow();
            else
                doomedObjects.Dequeue().DestroyNow();
        }
    }

    private void RunSystems(Action<EngineSystem> phase)
    {
        foreach (var system in systems)
        {
            // Caught for each system, so that one failure does not keep the others from this
            // phase.
            try
            {
                phase(system);
            }
            catch (Exception exception)
            {
                engine.Log.Error($"{system.GetType().Name} failed", exception);
            }
        }
    }
}
