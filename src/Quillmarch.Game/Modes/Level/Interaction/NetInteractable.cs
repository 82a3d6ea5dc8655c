/*
 * Tracks which users stand in the trigger and announces their coming and going through two static
 * signals, from which NetInteractableUser picks its current prop. A press arrives from
 * NetInteractableAction.Invoke at InvokeAction, which runs each event of the action either
 * directly or as a remote call, depending on Receivers. Remote events travel as a pair of indexes,
 * so the clients need the same actions and events in the same order.
 */
namespace Quillmarch.Game.Modes;

/// <summary>A prop that offers its actions to the local player while they stand in its trigger.</summary>
public sealed class NetInteractable : NetBehaviour
{
    public static readonly Signal<NetInteractableUser, NetInteractable> OnUserEnteredTriggerEvent = new();
    public static readonly Signal<NetInteractableUser, NetInteractable> OnUserExitedTriggerEvent = new();

    /// <summary>Where in the world the buttons are shown.</summary>
    public Transform? uiPosition;
    public List<NetInteractableAction> actions = [];

    private readonly List<NetInteractableUser> usersInTrigger = [];

    public void AddAction(NetInteractableAction? action)
    {
        if (action is null)
            return;

        actions.Add(action);
        action.Initialize(this);
    }

    public void RemoveAction(NetInteractableAction action) => actions.Remove(action);

    /// <summary>Leaves one action on offer.</summary>
    public void ToggleActiveAction(int actionID)
    {
        for (int i = 0; i < actions.Count; i++)
            actions[i].SetActive(i == actionID);
    }

    public void InvokeAction(NetInteractableAction action)
    {
        // An action that has been removed gives -1, and the loop then runs nothing. The second
        // action's third event is sent as 1 and 2.
        int actionID = actions.IndexOf(action);
        for (int eventID = 0; actionID >= 0 && eventID < action.events.Count; eventID++)
        {
            var invokable = action.events[eventID];
            if (Receivers(invokable) is { } target)
                Send(target, RPC_InvokeNetworkEvent, actionID, eventID);
            else
                invokable.callList.Invoke();
        }
    }

    protected override void OnStart()
    {
        foreach (var action in actions)
            action.Initialize(this);
    }

    protected override void OnUpdate()
    {
        // Goes backwards because Release takes the entry out of the list.
        for (int i = usersInTrigger.Count - 1; i >= 0; i--)
        {
            if (usersInTrigger[i].OrNull() is not { Object.ActiveInHierarchy: true })
                Release(usersInTrigger[i]);
        }
    }

    /// <summary>Deactivation raises no trigger exit, and the prop may come back somewhere else.</summary>
    protected override void OnDisable()
    {
        while (usersInTrigger.Count > 0)
            Release(usersInTrigger[^1]);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Get<NetInteractableUser>() is not { } user)
            return;

        if (!usersInTrigger.Contains(user))
            usersInTrigger.Add(user);
        // Raised again for a user that is already listed, for instance when a second collider of
        // it enters, so listeners have to tolerate repeats.
        OnUserEnteredTriggerEvent.Raise(user, this);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Get<NetInteractableUser>() is { } user)
            Release(user);
    }

    /// <summary>Null for an event that stays on the client that pressed.</summary>
    private static RpcTarget? Receivers(NetInteractableAction.NetworkInvokableEvent invokable) =>
        invokable.runTargets switch
        {
            NetInteractableAction.NetworkInvokableEvent.RunTargets.All => RpcTarget.All,
            NetInteractableAction.NetworkInvokableEvent.RunTargets.AllButLocal => RpcTarget.Others,
            NetInteractableAction.NetworkInvokableEvent.RunTargets.MasterClient => RpcTarget.MasterClient,
            _ => null,
        };

    /// <summary>
    /// The list decides whether the exit is announced: a second call for the same user raises
    /// nothing. A destroyed user is dropped silently.
    /// </summary>
    private void Release(NetInteractableUser user)
    {
        if (usersInTrigger.Remove(user) && user.Exists())
            OnUserExitedTriggerEvent.Raise(user, this);
    }

    [RemoteCall(From = Sender.Anyone)]
    private void RPC_InvokeNetworkEvent(int actionID, int eventID)
    {
        // Indexes that match nothing here yield null and are ignored, as is an event marked for
        // the local client.
        var invokable = actions.ElementAtOrDefault(actionID)?.events.ElementAtOrDefault(eventID);
        if (invokable is not null && Receivers(invokable) is not null)
            invokable.callList.Invoke();
    }
}
