/*
 * Drives promotion from the stored fame and rank, which are read through SaveUtility and not kept
 * here. Points scored by the local player add fame, a change of fame leads to OnFameChanged, and
 * enough of it leads to OnNewRankAchieved, which stores the new rank, raises a network event when
 * online and asks for a cloud upload. OnEventCall receives that event, heals the promoted player
 * and spawns the effects. Both windows show the same stored rank.
 */
namespace Quillmarch.Game.Core;

/// <summary>Turns points into fame and fame into ranks, and owns the ranks and new-rank windows.</summary>
public sealed class RanksManager : Component
{
    /// <summary>Raised on a promotion, with the rank's untranslated name.</summary>
    public static readonly Signal<string> OnRankChangedEvent = new();

    public int maxRanksCountToShow = 6;
    public SceneObject? ranksWindowUI;
    public SceneObject? newRankAchievedWindowUI;

    /// <summary>The notice on the promoted player's own screen.</summary>
    public Template? newRankNotificationPrefab;
    public Label? achievedRankText;

    /// <summary>The pattern of the list's rows.</summary>
    public Label? defaultRankTextUI;
    public Color previousRanksColor = new(0.5f, 0.5f, 0.5f, 1);
    public Color nextRanksColor = new(1, 0, 1, 1);
    public Color currentRankColor = new(0, 1, 0, 1);

    /// <summary>Filled over the listed ranks.</summary>
    public Picture? rankProgressBar;

    /// <summary>Shown on the promoted character, to everyone.</summary>
    public Template? ranksAchievedFXPrefab;

    /// <summary>
    /// Each window keeps its own scale so that they can nest: the ranks window opened at scale 1
    /// remembers 1, a new-rank window opened over it remembers 0, and closing them in reverse order
    /// restores 0 and then 1.
    /// </summary>
    private float timeScaleOnRanksWindowShowed = 1;
    private float timeScaleOnRankAchievedWindowShowed = 1;

    public static RanksManager? instance
    {
        get => field.OrNull();
        private set;
    }

    /// <summary>Whether there has been a promotion since the new-rank window was last shown.</summary>
    public bool HasUnseenPromotion { get; private set; }

    /// <summary>
    /// Without a game manager this is a fresh default with no ranks, so progress reads 0 and no
    /// fame leads to a promotion.
    /// </summary>
    private static GameSettings.Ranking Ranking => GameManager.Instance?.settings.ranking ?? new();

    private static int RankID => SaveUtility.GetCurrentRankID();

    /// <summary>The fame that it takes to leave the current rank; null for a stored rank that is not on the ladder.</summary>
    private static float? FameToNextRank =>
        Ranking.pointsToNextRankBase * Ranking.ranks.ElementAtOrDefault(RankID)?.toNextRankMultiplier;

    public string GetCurrentRankName(bool localized) => Ranking.GetRankName(RankID, localized);

    /// <summary>
    /// The pattern rejects both null and a need of zero, so there is no division by zero. The clamp
    /// matters on the last rank, where no promotion resets the fame and it may outgrow the need.
    /// </summary>
    public float GetCurrentRankProgressFactor() =>
        FameToNextRank is float needed and > 0 ? Mix.Clamp01(SaveUtility.GetFameAmount() / needed) : 0;

    public float GetGlobalRankProgress() =>
        RankID >= 0 && Ranking.ranks.Count > 0 ? (RankID + GetCurrentRankProgressFactor()) / Ranking.ranks.Count : 0;

    /// <summary>
    /// The rank must be stored before the event is raised, because GetCurrentRankName looks up the
    /// stored one. Fame starts again from 0, so 130 fame against a need of 100 does not carry 30
    /// over. The ID is not checked here; OnFameChanged keeps it on the ladder.
    /// </summary>
    public void OnNewRankAchieved(int newRankID)
    {
        HasUnseenPromotion = true;
        SaveUtility.SetCurrentRankID(newRankID);
        SaveUtility.SetFameAmount(0);
        if (!Network.IsOffline)
            NewRankAchievedOnlineEvent();
        OnRankChangedEvent.Raise(GetCurrentRankName(localized: false));
        SocialManager.instance?.SaveUserProgressToCloud();
    }

    public void NewRankAchievedOnlineEvent()
    {
        if (NetPlayer.LocalPlayer is { HasView: true } player)
            NetEvents.Raise(new NewRankAchieved(player.ViewID));
    }

    public void ShowRanksWindowUI()
    {
        if (ranksWindowUI is null)
            return;

        FreezingWindow.Show(ranksWindowUI, ref timeScaleOnRanksWindowShowed);
        UpdateUI();
    }

    public void HideRanksWindowUI() => FreezingWindow.Hide(ranksWindowUI, timeScaleOnRanksWindowShowed);

    public void ShowNewRankAchievedUI()
    {
        if (newRankAchievedWindowUI is null || achievedRankText is null)
            return;

        HasUnseenPromotion = false;
        achievedRankText.Text = GetCurrentRankName(localized: true);
        achievedRankText.GetInParent<RankPerksUI>()?.Show(RankID);
        FreezingWindow.Show(newRankAchievedWindowUI, ref timeScaleOnRankAchievedWindowShowed);
    }

    public void HideNewRankAchievedUI() =>
        FreezingWindow.Hide(newRankAchievedWindowUI, timeScaleOnRankAchievedWindowShowed);

    public void UpdateUI()
    {
        if (defaultRankTextUI is null)
            return;

        int count = Math.Min(maxRanksCountToShow, Ranking.ranks.Count);
        // Keeps the current rank near the middle, then clamps to both ends. With 10 ranks and 6
        // rows, rank 5 gives 5 - 3 + 1 = 3 and lists 3 to 8, while rank 9 gives 7, cut to 4, so
        // the list stays full.
        int first = Math.Min(Math.Max(RankID - maxRanksCountToShow / 2 + 1, 0), Ranking.ranks.Count - count);
        defaultRankTextUI.ClearCopies();
        for (int id = first; id < first + count; id++)
        {
            var row = defaultRankTextUI.AddCopy(Ranking.ranks[id].name);
            row.Text = Ranking.GetRankName(id, localized: true);
            row.Color =
                id < RankID ? previousRanksColor
                : id == RankID ? currentRankColor
                : nextRanksColor;
            row.Get<RankPerksUI>()?.Show(id);
        }

        // Measured in rows from the first one listed: rank 5 at half progress in a list of 6 from
        // rank 3 gives 2.5 / 6, about 0.42.
        rankProgressBar?.Fill = count > 0 ? (GetCurrentRankProgressFactor() + RankID - first) / count : 0;
        PassiveSkillsManager.instance?.UpdateAvailableSkillPointsText();
    }

    protected override void OnWake()
    {
        if (instance is null)
        {
            instance = this;
            return;
        }

        Log.Info("Multiple instances of RanksManager \n");
        Enabled = false;
        Object.Destroy();
    }

    protected override void OnEnable()
    {
        WhileEnabled(SaveUtility.OnFameChangedEvent, OnFameChanged);
        WhileEnabled(NetEvents.OnNewRankAchieved, OnEventCall);
        WhileEnabled(NetPlayer.OnPointsCountChanged, OnNetPlayerFragsCountChanged);
    }

    protected override void OnStart()
    {
        Object.KeepAcrossScenes();
        ranksWindowUI?.SetActive(false);
        newRankAchievedWindowUI?.SetActive(false);
    }

    private void OnFameChanged(float newFameAmount)
    {
        // A null need makes the comparison false, so a stored rank off the ladder is not promoted.
        // The second test does the same for the last rank.
        if (newFameAmount >= FameToNextRank && RankID < Ranking.ranks.Count - 1)
            OnNewRankAchieved(RankID + 1);
    }

    /// <summary>The crown mode gives points every second, which would make it a fame mill.</summary>
    private void OnNetPlayerFragsCountChanged(NetPlayer netPlayer, int newFragsCount)
    {
        if (netPlayer.IsLocalPlayer && NetGameModeManager.baseInstance is not NetHTKManager)
            SaveUtility.IncreaseFameAmount(
                Ranking.fameIncreaseForNetFrag * PassiveSkillsManager.fameIncreaseMultiplier
            );
    }

    private void OnEventCall(NewRankAchieved promotion)
    {
        // Only the promoted player's own client heals and shows the notice; a dead body is left as
        // it is.
        if (promotion.SenderID == Network.LocalPlayer.ActorNumber)
        {
            if (NetPlayer.LocalPlayer?.Damagable is { IsDead: false } body)
                body.Health = body.MaxHealth;
            if (newRankNotificationPrefab is not null)
                Pool.Spawn(newRankNotificationPrefab, Vector3.Zero);
        }

        if (ranksAchievedFXPrefab is not null && Network.FindView(promotion.PlayerViewID) is { } view)
            Pool.Spawn(ranksAchievedFXPrefab, view.Transform);
    }
}
