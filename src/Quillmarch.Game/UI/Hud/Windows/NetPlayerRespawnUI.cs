/*
 * Decides afresh each frame whether the local player is dead in an unfinished match, and shows the
 * window only then. While it is shown, the bar follows the respawn factor, and Describe fills the
 * panel for the player the camera follows, if that is somebody else who is alive. The button only
 * flips IsSpectatorModeActive, whose setter redraws the caption and raises
 * OnSpectatorModeChangedEvent. The respawn itself is not held back here.
 */
namespace Quillmarch.Game.UI;

/// <summary>The window that a dead player waits in: the respawn's progress, spectator mode, and whom the camera follows.</summary>
public sealed class NetPlayerRespawnUI : Component
{
    public static readonly Signal<bool> OnSpectatorModeChangedEvent = new();

    public SceneObject playerRespawnUI = null!;
    public Picture fillBar = null!;
    public Label btnNameText = null!;
    public Color spectatorModeOnColor = Color.Green;

    public SceneObject playerInfoUI = null!;
    public Label playerNameText = null!;

    /// <summary>Shown when the followed player is the one who killed the local player.</summary>
    public Label yourKilledText = null!;
    public NetDamagableHealthbarUI healthBarUI = null!;
    public Picture teamFrame = null!;
    public Label rankText = null!;
    public Label pointsText = null!;
    public Label deathsText = null!;
    public ColorReference blueTeamColor = new(Color.Blue);
    public ColorReference redTeamColor = new(Color.Red);

    public static NetPlayerRespawnUI? Instance
    {
        get => field.OrNull();
        private set;
    }

    /// <summary>
    /// Holds the answer of the latest OnUpdate, so a death shows in it only once that has run.
    /// </summary>
    public bool ShowUI { get; private set; }

    /// <summary>While it is on, a finished countdown waits. It lasts from one death to the next.</summary>
    public bool IsSpectatorModeActive
    {
        get;
        set
        {
            // Setting the same value again raises nothing, so listeners hear of real changes only.
            if (field == value)
                return;

            // Stored before the caption is drawn, because DrawCaption reads this property.
            field = value;
            DrawCaption();
            OnSpectatorModeChangedEvent.Raise(value);
        }
    }

    public void OnBtnPressed() => IsSpectatorModeActive = !IsSpectatorModeActive;

    protected override void OnWake() => Instance = this;

    /// <summary>
    /// The setter does not run for the initial value, so the first caption has to be drawn here.
    /// </summary>
    protected override void OnStart() => DrawCaption();

    protected override void OnUpdate()
    {
        var player = NetPlayer.LocalPlayer;
        // A missing player or a missing match gives false, which is why player can be read without
        // a null test after the return.
        ShowUI =
            player is { Damagable.IsDead: true }
            && NetMatchManager.Instance is { CurrentMatchState: not NetMatchManager.MatchState.Finished };
        playerRespawnUI.SetActive(ShowUI);
        if (!ShowUI)
            return;

        fillBar.Fill = player!.Spawnable.RespawnTimeFactor;
        // Stays null when there is no camera, no target, or a target without a NetPlayer. The
        // pattern below then hides the panel.
        var followed = CameraController.Instance?.Target.OrNull()?.Get<NetPlayer>();
        playerInfoUI.SetActive(followed is { IsLocalPlayer: false, Damagable.IsDead: false });
        // The panel is active only if the pattern above matched, so followed is not null here. The
        // killer is recognised by comparing view IDs, not player objects.
        if (playerInfoUI.ActiveSelf)
            Describe(followed!, isKiller: player.Damagable.LastDamageSenderViewId == followed!.ViewID);
    }

    private void DrawCaption() =>
        (btnNameText.Key, btnNameText.Color) = IsSpectatorModeActive
            ? ("NetPlayerRespawnUI.SpectatorModeOn", spectatorModeOnColor)
            : ("NetPlayerRespawnUI.SpectatorModeOff", Color.White);

    private void Describe(NetPlayer followed, bool isKiller)
    {
        // Every group other than Teams.Blue takes the red team's colour. Without two teams the
        // frame is hidden, but the name still uses this colour.
        Color color = followed.Damagable.AllyGroup == Teams.Blue ? blueTeamColor : redTeamColor;
        yourKilledText.Object.SetActive(isKiller);
        (playerNameText.Literal, playerNameText.Text, playerNameText.Color) = (true, followed.NickName, color);
        teamFrame.Object.SetActive(Teams.AreTwo);
        teamFrame.Color = color;
        if (followed.Get<PlayerInfo>() is { } info)
            rankText.Text = GameManager.Instance?.settings.ranking.GetRankName(info.RankID, localized: true) ?? "";
        pointsText.SetNumber(followed.PointsCount);
        deathsText.SetNumber(followed.DeathsCount);
        healthBarUI.Damagable = followed.Damagable;
    }
}
