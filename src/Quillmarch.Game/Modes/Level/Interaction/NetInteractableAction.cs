/*
 * Holds what a button shows, which input triggers it and the events it runs. Invoke enforces the
 * cooldown, hands the action to the prop it was initialized with, which runs the events, and then
 * raises the invoked signal. Initialize has to come first: without a prop a press still starts the
 * cooldown and raises the signal, but runs no event.
 */
namespace Quillmarch.Game.Modes;

/// <summary>One button of a prop.</summary>
public sealed class NetInteractableAction
{
    public static readonly Signal<NetInteractableAction, bool> OnActionActiveStateChangedEvent = new();
    public static readonly Signal<NetInteractableAction> OnActionInvokedEvent = new();

    [TextKey]
    public string labelLocalizedKey = "Use";
    public Sprite? sprite;

    /// <summary>Empty for an action that can only be touched.</summary>
    public string inputButtonName = "";
    public float cooldownTime = 1;
    public List<NetworkInvokableEvent> events = [];

    [Authored]
    public bool IsActive { get; private set; } = true;

    public float LastInvokeTime { get; private set; }
    public NetInteractable? NetInteractable { get; private set; }
    public float TimeSinceLastInvoke => App.Engine.Time.Now - LastInvokeTime;

    public void Initialize(NetInteractable netInteractable) => NetInteractable = netInteractable;

    /// <summary>Sets the action up to make one call on the client that presses it.</summary>
    public NetInteractableAction Bind(string labelKey, string buttonName, Action call)
    {
        // runTargets is left at its default, LocalClient, the first enum value; this is what keeps
        // the call off the network.
        var local = new NetworkInvokableEvent();
        local.callList.Add(call);
        events.Add(local);
        (labelLocalizedKey, inputButtonName) = (labelKey, buttonName);
        return this;
    }

    public void Invoke()
    {
        // With a cooldown of 1, a press at 10.6 after one at 10 is dropped, and one at 11 goes
        // through.
        if (TimeSinceLastInvoke < cooldownTime)
            return;

        LastInvokeTime = App.Engine.Time.Now;
        NetInteractable.OrNull()?.InvokeAction(this);
        OnActionInvokedEvent.Raise(this);
    }

    public void SetActive(bool isActive)
    {
        if (isActive == IsActive)
            return;

        IsActive = isActive;
        OnActionActiveStateChangedEvent.Raise(this, isActive);
    }

    /// <summary>Calls, and the clients that make them.</summary>
    public sealed class NetworkInvokableEvent
    {
        public enum RunTargets
        {
            LocalClient,
            All,
            AllButLocal,
            MasterClient,
        }

        public RunTargets runTargets;
        public BoundCalls callList = new();
    }
}
