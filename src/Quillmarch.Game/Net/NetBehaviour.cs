namespace Quillmarch.Game.Net;

/// <summary>
/// The base of every networked script. The object's authority (its owner, or the master for a room object) decides its
/// state and publishes it; everyone else asks. See docs/scripting.md.
/// </summary>
public abstract class NetBehaviour : NetworkComponent
{
    /// <summary>The view id that stands for nobody.</summary>
    public const int NoView = -1;

    /// <summary>Whether this client is the object's authority. False on an object without a view.</summary>
    public bool IsMine => HasView && View.IsMine;

    public int ViewID => HasView ? View.Id : NoView;

    public Tags? Tags { get; private set; }

    // Made once, since a renewed object wakes again with each life.
    private Action<NetworkPlayer>? onNewPlayerConnected;

    /// <summary>A component on the object of a view; null when the view is gone or has no such component.</summary>
    public static T? FindByViewID<T>(int viewID)
        where T : class => App.Engine.Network.FindView(viewID)?.Get<T>();

    public bool HasTag(ScriptableTag? tag) => Tags.Exists() && Tags.HasTag(tag);

    public bool HasOneOfTags(List<ScriptableTag> tags)
    {
        foreach (var tag in tags)
        {
            if (HasTag(tag))
                return true;
        }

        return false;
    }

    /// <summary>The first step of a synchronised property's setter: stores the value and says whether it is new.</summary>
    protected static bool Change<T>(ref T stored, T value)
    {
        if (EqualityComparer<T>.Default.Equals(stored, value))
            return false;

        stored = value;
        return true;
    }

    /// <summary>Sends a value to the others, if this client is the authority.</summary>
    protected void Publish<T>(Action<T> syncCall, T value) => Publish(syncCall, value, RpcTarget.Others);

    /// <summary>Sends a value to a group or to a newcomer, if this client is the authority.</summary>
    protected void Publish<T>(Action<T> syncCall, T value, Recipient to)
    {
        if (IsMine)
            Send(to, syncCall, value);
    }

    /// <summary>Overrides call this first.</summary>
    protected override void OnWake()
    {
        Tags = Get<Tags>();
        WhileAlive(NetMatchManager.OnPlayerConnectedEvent, onNewPlayerConnected ??= OnNewPlayerConnectedWrapper);
    }

    /// <summary>A player has joined the match: publish the current state to them. Runs on inactive objects too.</summary>
    protected virtual void OnPlayerConnectedReliable(NetworkPlayer player) { }

    private void OnNewPlayerConnectedWrapper(NetworkPlayer player)
    {
        if (this.Exists())
            OnPlayerConnectedReliable(player);
    }
}
