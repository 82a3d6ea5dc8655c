/*
 * Runs two chains of callbacks over one saved game in the cloud. Signing in raises an event that
 * starts the download: open, compare the played time, read, compare again, adopt. An upload opens
 * the same saved game, compares and commits. While a download is under way, upload requests only
 * set isUploadHeldBack, and EndDownload, which each end of the download chain must reach, releases
 * them as one upload.
 */
using System.Text;
using Quillmarch.Game.Vehicle;

namespace Quillmarch.Game.Core;

/// <summary>Signs the player in and keeps a copy of the profile in the cloud. The copy played longer always wins.</summary>
public sealed class SocialManager : Component
{
    private const string SavedGameName = "Quillmarch";
    private const string Leaderboard = "Rating";
    private const float LeastPlayedSeconds = 60;
    private const float IndicatorSeconds = 3;

    public static readonly Signal OnUserSignedInEvent = new();

    public SceneObject? _syncIndicator;

    private Routine? indicatorTimeout;
    private bool isDownloading;
    private bool isUploadHeldBack;

    public static SocialManager? instance
    {
        get => field.OrNull();
        private set;
    }

    private static CloudService Cloud => App.Engine.Cloud;

    public static void SignIn()
    {
        if (Cloud.IsSignedIn)
            return;

        Cloud.SignIn(hasWorked =>
        {
            if (hasWorked)
                OnUserSignedInEvent.Raise();
        });
    }

    public void SaveUserProgressToCloud()
    {
        // A new profile claims a minute of play as well, and would replace a young copy before that was read.
        if (isDownloading)
            isUploadHeldBack = true;
        else if (Cloud.IsSignedIn)
            Cloud.Open(SavedGameName, OnSavedGameOpenForSaving);
    }

    public void LoadUserProgressFromCloud()
    {
        if (!Cloud.IsSignedIn)
            return;

        isDownloading = true;
        Cloud.Open(SavedGameName, OnSavedGameOpenForLoading);
    }

    public void ShowSyncIndicator(bool show)
    {
        if (!_syncIndicator.Exists())
            return;

        // An older timer left running would hide an indicator that was shown again: shown at 0 and
        // at 2 seconds, it would vanish at 3 and not at 5.
        indicatorTimeout?.Stop();
        _syncIndicator.SetActive(show);
        if (show)
            indicatorTimeout = After(IndicatorSeconds, () => _syncIndicator.SetActive(false));
    }

    protected override void OnWake() => instance = this;

    protected override void OnEnable()
    {
        WhileEnabled(OnUserSignedInEvent, LoadUserProgressFromCloud);
        WhileEnabled(
            SaveUtility.OnLeaderboardScoreEvent,
            score => Cloud.ReportScore(Leaderboard, SaveUtility.GetNetPlayerName(), score)
        );
    }

    protected override void OnStart()
    {
        Object.KeepAcrossScenes();
        ShowSyncIndicator(false);
        SignIn();
    }

    private void OnSavedGameOpenForSaving(CloudStatus status, SavedGame? metadata)
    {
        if (status != CloudStatus.Success || metadata is null)
            return;

        // Another machine takes this copy only if it is played longer than its own, so the latest seconds count.
        GameManager.Instance?.UpdatePlayTime();
        // A profile with 20 seconds of play is entered as 60. A cloud copy with an equal time is
        // overwritten, and only a longer one stops the upload.
        float playedSeconds = Math.Max(SaveUtility.GetSavedPlayTime(), LeastPlayedSeconds);
        if (metadata.PlayedSeconds > playedSeconds || SaveUtility.GetJSonSaveState() is not { Length: > 0 } snapshot)
            return;

        ShowSyncIndicator(true);
        Cloud.Commit(
            metadata with
            {
                PlayedSeconds = playedSeconds,
            },
            Encoding.ASCII.GetBytes(snapshot),
            OnSavedGameSavedToCloud
        );
    }

    private void OnSavedGameSavedToCloud(CloudStatus status, SavedGame? metadata) => ShowSyncIndicator(false);

    private void OnSavedGameOpenForLoading(CloudStatus status, SavedGame? metadata)
    {
        // A tie keeps the local profile. Each of these cases has to end the download here, since
        // no read will follow to do so.
        if (
            status != CloudStatus.Success
            || metadata is null
            || metadata.PlayedSeconds <= SaveUtility.GetSavedPlayTime()
        )
        {
            EndDownload();
            return;
        }

        Cloud.Read(metadata, OnSaveLoadedFromCloud);
        ShowSyncIndicator(true);
    }

    private void OnSaveLoadedFromCloud(CloudStatus status, byte[] bytes)
    {
        ShowSyncIndicator(false);
        string snapshot = status == CloudStatus.Success ? Encoding.ASCII.GetString(bytes) : "";
        // The snapshot's own time decides, as the metadata may be raised to the minimum: a
        // 20-second copy listed as 60 passes the first check against 40 local seconds, but is
        // refused here. A null snapshot fails the comparison too.
        if (ProfileSnapshot.Parse(snapshot)?.playTime > SaveUtility.GetSavedPlayTime())
        {
            SaveUtility.SetSaveStateFromJson(snapshot);
            RatingEstimate.KeepTotals();
            Log.Info("Took the profile from the cloud.");
        }
        EndDownload();
    }

    private void EndDownload()
    {
        // Must be cleared before the upload, which would otherwise only be held back again and
        // then forgotten when the other flag is reset.
        isDownloading = false;
        if (isUploadHeldBack)
            SaveUserProgressToCloud();
        isUploadHeldBack = false;
    }
}
