namespace Quillmarch.Game.UI;

/// <summary>A character's quick shouts: a chat line and an icon over its head.</summary>
public sealed class NetCryUI : NetBehaviour
{
    private const string DefaultAnimation = "CryIconDefault";

    /// <summary>Raised before the cry's time is noted, so that listeners can still read the gap to the one before.</summary>
    public static readonly Signal<NetCryUI, int> OnCryRecievedEvent = new();

    public SceneObject CryUI = null!;
    public Picture CryImage = null!;
    public Animator? CryAnimator;
    public float cryShowTime = 5;

    private Routine? cryCoroutine;
    private float lastShownCryTime;

    /// <summary>A cry's id is its index.</summary>
    public static IReadOnlyList<Cry> Cries => GameManager.Instance?.settings.multiplayer.cries ?? [];

    public NetPlayer NetPlayer { get; private set; } = null!;

    /// <summary>In real seconds.</summary>
    public float TimeSinceLastShownCry => (float)Time.Real - lastShownCryTime;

    /// <summary>Does nothing except on the character's authority.</summary>
    public void ShowCry(int cryID)
    {
        if (!IsMine || Cries.ElementAtOrDefault(cryID) is not { } cry)
            return;

        if (Random.Pick(cry.chatMessages) is { } line)
            NetChatManager.instance?.SendChatMessage(
                cry.IsTeamOnly ? NetChatManager.TeamPrefix + line : line,
                NetPlayer
            );
        if (Object.ActiveInHierarchy)
            Send(RpcTarget.All, RPC_ShowCry, cryID, ViewID);
    }

    protected override void OnWake()
    {
        base.OnWake();
        NetPlayer = Require<NetPlayer>();
    }

    protected override void OnEnable() => CryUI.SetActive(false);

    private IEnumerator<Wait> Display(int cryID, Cry cry)
    {
        OnCryRecievedEvent.Raise(this, cryID);
        CryImage.Sprite = cry.sprite;
        CryUI.SetActive(true);
        CryAnimator?.Play(cry.animationName == "" ? DefaultAnimation : cry.animationName);
        yield return Wait.Seconds(cryShowTime);
        CryUI.SetActive(false);
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_ShowCry(int cryID, int senderViewID)
    {
        if (senderViewID != ViewID || Cries.ElementAtOrDefault(cryID) is not { } cry)
            return;

        if (!cry.IsTeamOnly || NetPlayer.LocalPlayer?.Damagable.IsFriend(NetPlayer.Damagable) != false)
            RestartRoutine(ref cryCoroutine, Display(cryID, cry));
        lastShownCryTime = (float)Time.Real;
    }

    public sealed class Cry
    {
        public enum Visibility
        {
            Everyone,
            onlyMyTeam,
        }

        public Visibility visibility;

        /// <summary>One of these is picked at random for each cry. The first is also its button's caption.</summary>
        public List<string> chatMessages = [];
        public Sprite? sprite;

        /// <summary>The animator state played for the icon; empty for the default one.</summary>
        public string animationName = "";

        public bool IsTeamOnly => visibility == Visibility.onlyMyTeam;
    }
}
