/*
 * Opens and closes by switching its own object on and off. Enabling it starts the sound transition
 * and refreshes the room code and the buttons; from then on the zone buttons are checked each
 * frame and the vote button each second. Resuming swaps the menu for the in-game HUD, the garage
 * button swaps it for the garage, and the end of the match closes it without bringing the HUD
 * back.
 */
namespace Quillmarch.Game.UI;

/// <summary>The in-match menu. The match goes on behind it.</summary>
public sealed class NetPauseMenuUI : Component
{
    private const float SnapshotSeconds = 0.5f;

    /// <summary>Votes can be called only in this first share of a match.</summary>
    private const float VotingShare = 0.15f;

    private static readonly TimeSpan TimeBetweenVotes = TimeSpan.FromMinutes(3);

    public MixerSnapshot? menuAudioSnapshot;
    public Button switchTeamBtn = null!;
    public Button voteBtn = null!;
    public Button garageBtn = null!;

    /// <summary>A field, so that the room's code can be copied from it.</summary>
    public InputField gameIDInputField = null!;

    public static NetPauseMenuUI? instance
    {
        get => field.OrNull();
        private set;
    }

    public void OnResumeGameBtnPressed()
    {
        // With no match, or a finished one, the press does nothing, so the HUD cannot come back
        // after the end.
        if (NetMatchManager.Instance is null or { CurrentMatchState: NetMatchManager.MatchState.Finished })
            return;

        Object.SetActive(false);
        NetInGameUI.Instance?.ShowUI(true);
    }

    public void OnSwitchTeamBtnPressed()
    {
        if (NetPlayer.LocalPlayer is not { } player)
            return;

        // The team is changed before Respawn is called, so that the respawn starts with the new
        // team already set.
        player.Damagable.AllyGroup = Teams.Opposite(player.Damagable.AllyGroup);
        // A respawn that is already running is left to finish instead of being started again.
        if (!player.Spawnable.IsRespawnInProgress)
            player.Spawnable.Respawn(false);
        OnResumeGameBtnPressed();
    }

    public void OnGarageBtnPressed()
    {
        if (GarageManager.Instance is not { } garage)
            return;

        Object.SetActive(false);
        garage.Object.SetActive(true);
    }

    public void OnMainMenuBtnPressed() => Network.Disconnect();

    /// <summary>Also undoes whatever is typed into the field.</summary>
    public void ShowRoomCode() => gameIDInputField.SetSilently(Network.Room?.Name ?? "");

    protected override void OnWake()
    {
        // Runs for a duplicate too, so neither the kept menu nor the one about to be destroyed
        // stays open.
        Object.SetActive(false);
        if (instance is null)
        {
            instance = this;
            return;
        }

        Log.Info("Multiple instances of NetPauseMenuUI");
        Object.Destroy();
    }

    protected override void OnEnable()
    {
        // Bound to being enabled, because only an open menu has to close when the match finishes.
        WhileEnabled(NetMatchManager.OnMatchStateChangedEvent, OnMatchStateChanged);
        menuAudioSnapshot?.TransitionTo(SnapshotSeconds);
        ShowRoomCode();
        UpdateZoneButtons();
        UpdateVoteButton();
        // The answer depends on time passing as well as on votes, so it is asked again each
        // second.
        Every(1, UpdateVoteButton);
    }

    protected override void OnUpdate() => UpdateZoneButtons();

    private void UpdateZoneButtons()
    {
        // True for a living player inside the respawn zone and for a dead one anywhere. Without a
        // local player it is false, and both buttons are hidden.
        bool isInRespawnZone = NetPlayer.LocalPlayer is { IsInRespawnZone: true } or { Damagable.IsDead: true };
        garageBtn.Object.SetActive(isInRespawnZone);
        switchTeamBtn.Object.SetActive(isInRespawnZone);
    }

    /// <summary>
    /// All three conditions must hold, and a missing manager fails its own. At progress 0.10 with
    /// the last vote four minutes ago the button works; at exactly 0.15, or after exactly three
    /// minutes, it does not.
    /// </summary>
    private void UpdateVoteButton() =>
        voteBtn.Interactable =
            NetVoteManager.instance is { CurrentVoteState: NetVoteManager.VoteState.none }
            && SaveUtility.GetTimeSinceLastVote() > TimeBetweenVotes
            && NetMatchManager.Instance is { GetMatchProgressFactor: < VotingShare };

    private void OnMatchStateChanged(NetMatchManager.MatchState state)
    {
        if (state == NetMatchManager.MatchState.Finished)
            Object.SetActive(false);
    }
}
