namespace Quillmarch.Engine.Networking;

/// <summary>
/// An object's identity in the room. It serves the components that its object and those below it have when it is
/// created, down to the next view.
/// </summary>
public sealed class NetworkView : Component, IRenewable, ICheckedContent
{
    /// <summary>Who may create copies of this template in a room. Anyone else's are dropped.</summary>
    public ViewCreator CreatedBy = ViewCreator.Anyone;

    /// <summary>
    /// How many copies of this template one guest may own at a time: as many as its items can make while it plays.
    /// Every client refuses one more. The master's are not counted, since it also makes the bots' gear.
    /// </summary>
    public int MostPerOwner = 32;

    /// <summary>
    /// Whether a copy that the room has dropped is kept, torn down as destroyed, and handed to the template's next
    /// creation as a new copy would be: with the new view's id and creation data, woken, enabled and started again.
    /// Every component under the view must then be <see cref="IRenewable"/>, and set back what its last life left.
    /// </summary>
    public bool Renewable;

    /// <summary>
    /// Counts the lives of this copy: it goes up each time the copy is handed out again. A script that keeps a
    /// reference to a renewable object beyond its destruction keeps it in a <see cref="LifeRef{T}"/>, which lapses
    /// with the life that it was taken in.
    /// </summary>
    public int Life { get; private set; }

    /// <summary>The same on every client; 0 on a copy that was made locally, which the room knows nothing of.</summary>
    public int Id { get; private set; }

    /// <summary>Null for a room object.</summary>
    public NetworkPlayer? Owner { get; private set; }

    public bool IsRoomObject => Owner is null;

    /// <summary>Whether this client decides the object's state: it owns it, or is the master and the room does.</summary>
    public bool IsMine => Owner?.IsLocal ?? Engine.Network.IsMaster;

    /// <summary>Whom to send requests to: the owner, or the master for a room object.</summary>
    public NetworkPlayer Authority => Owner ?? Engine.Network.Master;

    public NetworkValues CreationData { get; private set; } = NetworkValues.Empty;

    /// <summary>Whether the room has dropped the view. Its object still exists until the end of the frame.</summary>
    public bool IsGone { get; internal set; }

    /// <summary>A call names its component by the place in this list.</summary>
    internal List<NetworkComponent> Receivers { get; } = [];

    internal List<IStreamed> Streamed { get; } = [];

    public IEnumerable<string> FindProblems()
    {
        if (!Renewable)
            yield break;
        foreach (var component in GetAllInChildren<Component>(includeInactive: true))
            if (component is not IRenewable)
                yield return $"is renewable, but {component} cannot be renewed";
    }

    void IRenewable.Renew() { }

    internal void Bind(int id, NetworkPlayer? owner, NetworkValues creationData)
    {
        if (Id != 0)
            Life++;
        (Id, Owner, CreationData, IsGone) = (id, owner, creationData, false);
        Receivers.Clear();
        Streamed.Clear();
        var components = GetAllInChildren(includeInactive: true, Engine.Loop.RentList());
        foreach (var component in components)
        {
            if (component is not (NetworkComponent or IStreamed) || component.GetInParent<NetworkView>() != this)
                continue;
            if (component is NetworkComponent receiver)
                Receivers.Add(receiver);
            if (component is IStreamed streamed)
                Streamed.Add(streamed);
        }
        Engine.Loop.Return(components);
    }

    protected override void OnDestroy() => Engine.Network.Views.OnDestroyedLocally(this);
}

/// <summary>Who may create a networked object, judged by what the sender was when it sent.</summary>
public enum ViewCreator
{
    Anyone,
    Master,

    /// <summary>Nobody: it is only ever placed in a scene.</summary>
    Scene,
}
