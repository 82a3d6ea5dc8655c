/*
 * Presents a gold delivery match to the local player. A storage adds to the score when a chest
 * arrives, and OnScoreChanged then updates the label and piles and plays the delivery effects.
 * Carrier changes of chests reach OnCarrierChanged, which aims the pointer, switches the prompt
 * and announces takers. AimPointer is static because chests call it too, from their OnStart.
 */
namespace Quillmarch.Game.Modes;

/// <summary>Gold delivery: shows what each side has stored, and leads the player to the gold and then home.</summary>
public sealed class NetTCManager : NetGameModeManager
{
    private const int ChestValue = 10000;
    private const float NoticeSeconds = 3;

    public Label? blueScoreText;
    public Label? redScoreText;
    public Template? deliveryFXPrefab;
    public SoundClip? ourTeamScoresClip;
    public SoundClip? enemyTeamScoresClip;
    public Sprite? noticeIcon;

    /// <summary>Shown while the local player carries a chest.</summary>
    public SceneObject? carrierPrompt;

    public static NetTCManager? instance
    {
        get => field.OrNull();
        private set;
    }

    /// <summary>
    /// Goes from the player's carrier to its load and asks for a chest, since other draggable
    /// objects can be carried as well.
    /// </summary>
    private static bool IsLocalPlayerCarrying =>
        NetPlayer.LocalPlayer?.Get<NetDraggableCarrier>()?.Draggable?.Get<NetTCGoldChest>() is not null;

    public static void AimPointer()
    {
        // The carrying test passes only with a local player, which is why LocalPlayer cannot be
        // null in this branch.
        if (IsLocalPlayerCarrying)
            TargetPointer.SetTarget(NetTCGoldStorage.Of(NetPlayer.LocalPlayer!.Damagable.AllyGroup)?.Transform);
        else
            TargetPointer.SetTargets(NetTCGoldChest.chestsInScene.Select(chest => chest.Transform));
        TargetPointer.pointerColor = Color.Yellow;
    }

    /// <summary>
    /// For display only: three chests are a score of 3 and are shown as 30000. Piles are counted
    /// with the plain score.
    /// </summary>
    public override int ShownScore(int score) => score * ChestValue;

    protected override void OnWake()
    {
        base.OnWake();
        instance = this;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        WhileEnabled(NetDraggable.OnCarrierChangedEvent, OnCarrierChanged);
    }

    protected override void OnScoreChanged(int newBlueScore, int newRedScore, bool blueScoreChanged)
    {
        base.OnScoreChanged(newBlueScore, newRedScore, blueScoreChanged);
        // One side is handled per call; when blueScoreChanged is false the change is taken as
        // red's.
        var (side, score, text) = blueScoreChanged
            ? (Teams.Blue, newBlueScore, blueScoreText)
            : (Teams.Red, newRedScore, redScoreText);
        text?.SetNumber(ShownScore(score));
        var storage = NetTCGoldStorage.Of(side);
        // Stays ahead of the return below, so that joiners also see the piles and a score of 0
        // hides them.
        storage?.ShowPiles(score);

        // Without a character yet, this is a joiner catching up.
        if (score == 0 || NetPlayer.LocalPlayer is not { } player)
            return;

        ObjectSpawner.SpawnAtTransform(deliveryFXPrefab, storage?.Transform, parent: false);
        AudioManager.Play2D(player.Damagable.AllyGroup == side ? ourTeamScoresClip : enemyTeamScoresClip);
        Announce((blueScoreChanged ? "GameModes.TC.BlueDelivered" : "GameModes.TC.RedDelivered").Localize(), side);
    }

    private void OnCarrierChanged(NetDraggable load, NetDraggableCarrier? oldCarrier, NetDraggableCarrier? newCarrier)
    {
        // The event is raised for any draggable object, so those that are not chests are left out
        // here.
        if (load.Get<NetTCGoldChest>() is null)
            return;

        // Relies on NetDraggable raising its event last, when the carriers' Draggable values are
        // already up to date.
        AimPointer();
        carrierPrompt.OrNull()?.SetActive(IsLocalPlayerCarrying);
        // Only a take by another player is announced; a drop has no new carrier and passes
        // silently.
        if (newCarrier?.Get<NetPlayer>() is { IsLocalPlayer: false } taker)
            Announce(taker.NickName + "GameModes.TC.ChestTaken".Localize(), taker.Damagable.AllyGroup);
    }

    private void Announce(string text, int side) =>
        NetInGameUI.ShowNotification(text, Teams.ColorOf(side), NoticeSeconds, playSound: false, noticeIcon);
}
