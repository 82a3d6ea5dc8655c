namespace Quillmarch.Engine.Networking;

/// <summary>
/// A component that takes part in the room: it makes and takes remote calls through its view. It hears the service's
/// callbacks, view or no view, from its wake to its destruction, also while disabled or inactive.
/// </summary>
public abstract class NetworkComponent : Component, ICheckedContent
{
    private NetworkView? view;

    /// <summary>The view on this object or on its nearest parent that has one.</summary>
    public NetworkView View =>
        HasView ? view! : throw new InvalidOperationException($"{this} has no {nameof(NetworkView)}");

    public bool HasView => (view ??= GetInParent<NetworkView>()) is not null;

    /// <summary>Within a remote call's handler: who sent it, and when.</summary>
    protected CallInfo CurrentCall => Network.Calls.CurrentFor(this);

    public virtual IEnumerable<string> FindProblems() =>
        Network
            .Calls.MethodsOf(this)
            .Where(method => !method.IsWellFormed)
            .Select(method => $"{method.Name} must return nothing and take only types that can be sent");

    /// <summary>Calls a method marked <see cref="RemoteCallAttribute"/> on other clients' copies of its component.</summary>
    public void Send(Recipient to, Action call) => Begin(call).SendTo(to);

    public void Send<T1>(Recipient to, Action<T1> call, T1 a) => Begin(call).With(a).SendTo(to);

    public void Send<T1, T2>(Recipient to, Action<T1, T2> call, T1 a, T2 b) => Begin(call).With(a).With(b).SendTo(to);

    public void Send<T1, T2, T3>(Recipient to, Action<T1, T2, T3> call, T1 a, T2 b, T3 c) =>
        Begin(call).With(a).With(b).With(c).SendTo(to);

    public void Send<T1, T2, T3, T4>(Recipient to, Action<T1, T2, T3, T4> call, T1 a, T2 b, T3 c, T4 d) =>
        Begin(call).With(a).With(b).With(c).With(d).SendTo(to);

    public void Send<T1, T2, T3, T4, T5>(Recipient to, Action<T1, T2, T3, T4, T5> call, T1 a, T2 b, T3 c, T4 d, T5 e) =>
        Begin(call).With(a).With(b).With(c).With(d).With(e).SendTo(to);

    public void Send<T1, T2, T3, T4, T5, T6>(
        Recipient to,
        Action<T1, T2, T3, T4, T5, T6> call,
        T1 a,
        T2 b,
        T3 c,
        T4 d,
        T5 e,
        T6 f
    ) => Begin(call).With(a).With(b).With(c).With(d).With(e).With(f).SendTo(to);

    public void Send<T1, T2, T3, T4, T5, T6, T7>(
        Recipient to,
        Action<T1, T2, T3, T4, T5, T6, T7> call,
        T1 a,
        T2 b,
        T3 c,
        T4 d,
        T5 e,
        T6 f,
        T7 g
    ) => Begin(call).With(a).With(b).With(c).With(d).With(e).With(f).With(g).SendTo(to);

    public void Send<T1, T2, T3, T4, T5, T6, T7, T8>(
        Recipient to,
        Action<T1, T2, T3, T4, T5, T6, T7, T8> call,
        T1 a,
        T2 b,
        T3 c,
        T4 d,
        T5 e,
        T6 f,
        T7 g,
        T8 h
    ) => Begin(call).With(a).With(b).With(c).With(d).With(e).With(f).With(g).With(h).SendTo(to);

    public void Send<T1, T2, T3, T4, T5, T6, T7, T8, T9>(
        Recipient to,
        Action<T1, T2, T3, T4, T5, T6, T7, T8, T9> call,
        T1 a,
        T2 b,
        T3 c,
        T4 d,
        T5 e,
        T6 f,
        T7 g,
        T8 h,
        T9 i
    ) => Begin(call).With(a).With(b).With(c).With(d).With(e).With(f).With(g).With(h).With(i).SendTo(to);

    protected internal virtual void OnLobbyJoined() { }

    /// <summary>Runs on entering a room too, when the client is in the room already.</summary>
    protected internal virtual void OnLobbyLeft() { }

    protected internal virtual void OnJoinedRoom() { }

    /// <summary>A room could not be joined by its name, or could not be created.</summary>
    protected internal virtual void OnJoinFailed(JoinFailure failure) { }

    protected internal virtual void OnRandomJoinFailed(JoinFailure failure) { }

    protected internal virtual void OnFriendListUpdated() { }

    /// <summary>Another player has entered the room.</summary>
    protected internal virtual void OnPlayerJoined(NetworkPlayer player) { }

    /// <summary>Another player has left; the objects it owned are destroyed at the end of this frame.</summary>
    protected internal virtual void OnPlayerLeft(NetworkPlayer player) { }

    /// <summary>This room object has changed hands with the master role. Runs before <see cref="OnMasterSwitched"/>.</summary>
    protected internal virtual void OnOwnershipChanged() { }

    /// <summary>The object has been destroyed over the network. It lasts to the end of the frame, but sends nothing more.</summary>
    protected internal virtual void OnViewGone() { }

    protected internal virtual void OnMasterSwitched(NetworkPlayer master) { }

    /// <summary>The connection has failed, was lost or was closed; or offline mode was ended by disconnecting.</summary>
    protected internal virtual void OnDisconnected(DisconnectReason reason) { }

    private RemoteCalls.Outgoing Begin(Delegate call) => Network.Calls.Begin(call);
}
