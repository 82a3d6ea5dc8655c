namespace Quillmarch.Engine.Scenes;

/// <summary>One behaviour of a scene object. Scripts derive from it and override the callbacks they need.</summary>
public abstract class Component : ScenePart
{
    // At most this many emptied lists are kept for reuse.
    private const int SpareSubscriptionsKept = 512;

    private List<(ISignal Signal, Delegate Handler, bool EndsOnDisable)>? subscriptions;
    private bool hasStarted;
    private bool hasHeardDestroy;
    private bool isRemoved;

    public GameEngine Engine => Object.Engine;
    public Transform Transform => Object.Transform;
    public string Name => Object.Name;
    public override bool IsDestroyed => isRemoved || Object.IsDestroyed;

    [Authored]
    public bool Enabled
    {
        get;
        set
        {
            field = value;
            RefreshEnabled();
        }
    } = true;

    /// <summary>True from the enable callback to the disable callback.</summary>
    public bool IsActiveAndEnabled { get; private set; }

    public bool HasWoken { get; private set; }

    /// <summary>Late updates run in ascending order of this.</summary>
    protected internal virtual int LateOrder => 0;

    protected Clock Time => Engine.Time;
    protected GraphicsSystem Graphics => Engine.Graphics;
    protected EngineLog Log => Engine.Log;
    protected NetworkService Network => Engine.Network;
    protected Localisation Texts => Engine.Texts;
    protected PreferenceStore Preferences => Engine.Preferences;
    protected InputSystem Input => Engine.Input;
    protected UISystem UI => Engine.UI;
    protected RandomSource Random => Engine.Random;
    protected ObjectPool Pool => Engine.Pool;
    protected PhysicsWorld Physics => Engine.Physics;
    protected NavigationSystem Navigation => Engine.Navigation;

    internal Callback Overridden { get; set; }
    internal int EnableCount { get; private set; }
    internal int RoutineGeneration { get; private set; }

    /// <summary>Runs a routine up to its first wait. On an inactive object it does not run at all.</summary>
    public Routine StartRoutine(IEnumerator<Wait> body) => Engine.Loop.Routines.Start(this, body);

    /// <summary>Stops the routine in <paramref name="handle"/>, if any, and starts another in its place.</summary>
    public void RestartRoutine(ref Routine? handle, IEnumerator<Wait> body)
    {
        handle?.Stop();
        handle = StartRoutine(body);
    }

    public void StopAllRoutines() => RoutineGeneration++;

    /// <summary>Does something once, after scaled seconds.</summary>
    public Routine After(float seconds, Action action) => StartRoutine(Timed(seconds, action, repeats: false));

    /// <summary>Does something at the end of every period of scaled seconds.</summary>
    public Routine Every(float seconds, Action action) => StartRoutine(Timed(seconds, action, repeats: true));

    /// <summary>Listens to a signal until this component is next disabled. Call it from the enable callback.</summary>
    public void WhileEnabled<THandler>(SignalBase<THandler> signal, THandler handler)
        where THandler : Delegate => Subscribe(signal, handler, endsOnDisable: true);

    /// <summary>Listens to a signal until this component is destroyed, whether or not it is enabled.</summary>
    public void WhileAlive<THandler>(SignalBase<THandler> signal, THandler handler)
        where THandler : Delegate => Subscribe(signal, handler, endsOnDisable: false);

    /// <summary>Destroys this component alone, at the end of the frame.</summary>
    public void Remove() => Engine.Loop.QueueDestruction(this);

    /// <summary>Logs an exception from one of this component's callbacks, so that the frame can go on.</summary>
    public void LogFailure(string during, Exception exception) => Log.Error($"{this} failed in {during}", exception);

    public override string ToString() => $"{GetType().Name} on {Object.Path}";

    /// <summary>Runs once, when the object first becomes active, even if this component is disabled.</summary>
    protected virtual void OnWake() { }

    /// <summary>Runs after everything that was activated together with this has woken.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Runs once, before the first update.</summary>
    protected virtual void OnStart() { }

    protected virtual void OnFixedUpdate() { }

    protected virtual void OnUpdate() { }

    protected virtual void OnLateUpdate() { }

    protected virtual void OnDisable() { }

    /// <summary>Runs only if the component has woken.</summary>
    protected virtual void OnDestroy() { }

    /// <summary>The pool has handed the object out, and has activated it.</summary>
    protected virtual void OnSpawned() { }

    /// <summary>The pool is taking the object back, and is about to deactivate it.</summary>
    protected virtual void OnDespawned() { }

    /// <summary>A collider on this object and another have begun to overlap, and at least one is a trigger.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Runs in every fixed step of an overlap.</summary>
    protected virtual void OnTriggerStay(Collider other) { }

    /// <summary>The two have moved apart. Disabling or destroying either ends an overlap without this.</summary>
    protected virtual void OnTriggerExit(Collider other) { }

    /// <summary>This object's rigid body has hit something, or a rigid body has hit this object.</summary>
    protected virtual void OnCollisionEnter(in Collision collision) { }

    /// <summary>This object's character controller has touched a surface while moving.</summary>
    protected virtual void OnControllerHit(in ControllerHit hit) { }

    internal void HearTriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void HearTriggerStay(Collider other) => OnTriggerStay(other);

    internal void HearTriggerExit(Collider other) => OnTriggerExit(other);

    internal void HearCollision(in Collision collision) => OnCollisionEnter(collision);

    internal void HearControllerHit(in ControllerHit hit) => OnControllerHit(hit);

    internal static void ApplyActivity(List<Component> affected)
    {
        foreach (var component in affected)
            component.WakeOnce();
        foreach (var component in affected)
            component.RefreshEnabled();
    }

    internal bool Overrides(Callback callback) => (Overridden & callback) != 0;

    internal void WakeOnce()
    {
        if (HasWoken || !Object.ActiveInHierarchy || isRemoved)
            return;

        HasWoken = true;
        Invoke(Callback.Wake);
    }

    internal void RefreshEnabled()
    {
        bool live = HasWoken && Enabled && Object.ActiveInHierarchy && !hasHeardDestroy;
        if (live == IsActiveAndEnabled)
            return;

        IsActiveAndEnabled = live;
        if (!live)
        {
            Unsubscribe(all: false);
            Invoke(Callback.Disable);
            return;
        }

        EnableCount++;
        if (hasStarted)
            Engine.Loop.AddToUpdates(this);
        else
            Engine.Loop.QueueStart(this);
        Invoke(Callback.Enable);
    }

    internal void StartOnce()
    {
        if (hasStarted || !IsActiveAndEnabled)
            return;

        hasStarted = true;
        Engine.Loop.AddToUpdates(this);
        Invoke(Callback.Start);
    }

    internal void NotifyDestroy()
    {
        if (hasHeardDestroy)
            return;

        hasHeardDestroy = true;
        RefreshEnabled();
        if (HasWoken)
            Invoke(Callback.Destroy);
        Unsubscribe(all: true);
        if (subscriptions is { } emptied)
        {
            subscriptions = null;
            if (emptied.Count == 0 && Engine.SpareSubscriptions.Count < SpareSubscriptionsKept)
                Engine.SpareSubscriptions.Push(emptied);
        }
        StopAllRoutines();
    }

    /// <summary>
    /// Makes a component that was destroyed with its networked object ready to wake again as a new one, for the
    /// object's next life: it has heard its destruction, so it holds no subscription and no routine.
    /// </summary>
    internal void ReviveForNewLife() => HasWoken = hasStarted = hasHeardDestroy = false;

    /// <summary>Destroys this component alone, at once.</summary>
    public void RemoveNow()
    {
        NotifyDestroy();
        isRemoved = true;
        Object.Detach(this);
    }

    internal void Invoke(Callback callback)
    {
        if (!Overrides(callback))
            return;

        try
        {
            // csharpier-ignore
            switch (callback)
            {
                case Callback.Wake: OnWake(); break;
                case Callback.Enable: OnEnable(); break;
                case Callback.Start: OnStart(); break;
                case Callback.FixedUpdate: OnFixedUpdate(); break;
                case Callback.Update: OnUpdate(); break;
                case Callback.LateUpdate: OnLateUpdate(); break;
                case Callback.Disable: OnDisable(); break;
                case Callback.Destroy: OnDestroy(); break;
                case Callback.Spawned: OnSpawned(); break;
                case Callback.Despawned: OnDespawned(); break;
            }
        }
        catch (Exception exception)
        {
            LogFailure(callback.ToString(), exception);
        }
    }

    private static IEnumerator<Wait> Timed(float seconds, Action action, bool repeats)
    {
        do
        {
            yield return Wait.Seconds(seconds);
            action();
        } while (repeats);
    }

    private void Subscribe<THandler>(SignalBase<THandler> signal, THandler handler, bool endsOnDisable)
        where THandler : Delegate
    {
        if (!hasHeardDestroy && signal.Add(handler, this))
            (subscriptions ??= Engine.SpareSubscriptions.TryPop(out var spare) ? spare : []).Add(
                (signal, handler, endsOnDisable)
            );
    }

    private void Unsubscribe(bool all)
    {
        for (int i = (subscriptions?.Count ?? 0) - 1; i >= 0; i--)
        {
            var (signal, handler, endsOnDisable) = subscriptions![i];
            if (!all && !endsOnDisable)
                continue;
            signal.Remove(handler, this);
            subscriptions.RemoveAt(i);
        }
    }
}
