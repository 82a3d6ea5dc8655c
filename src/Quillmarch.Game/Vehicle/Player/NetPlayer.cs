namespace Quillmarch.Game.Vehicle;

/// <summary>Makes a character a player of the match, human or bot.</summary>
public class NetPlayer : NetBehaviour
{
    public static readonly List<NetPlayer> playersInScene = [];
    public static readonly List<NetPlayer> realPlayersInScene = [];
    public static readonly Signal<NetPlayer> OnPlayerAddedToSceneEvent = new();
    public static readonly Signal<NetPlayer> OnLocalPlayerAddedToSceneEvent = new();

    public Picture? dominationIcon;

    public static NetPlayer? LocalPlayer { get; private set; }
    public string NickName { get; set; } = "";
    public bool IsInRespawnZone { get; set; }

    protected override void OnWake()
    {
        base.OnWake();
        playersInScene.Add(this);
        if (View.Owner is not { } owner)
            return;

        NickName = owner.NickName;
        realPlayersInScene.Add(this);
        if (owner.IsLocal)
            LocalPlayer = this;
    }

    protected override void OnDestroy()
    {
        playersInScene.Remove(this);
        realPlayersInScene.Remove(this);
    }
}
