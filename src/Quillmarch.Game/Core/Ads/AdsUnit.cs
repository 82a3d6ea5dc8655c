/*
 * Keeps one placement supplied by requesting a new ad after each failed load, failed show or
 * completed show. Initialize makes the first request, and the ad service answers through the
 * listener methods, where Hear drops notices meant for other placements. A completed show ends in
 * the assigned function, which receives this unit as its only argument.
 */
namespace Quillmarch.Game.Core;

/// <summary>One ad placement, which keeps itself loaded for the whole run.</summary>
public class AdsUnit : DataAsset, IAdListener
{
    public string _adPlacementID = "";

    /// <summary>Runs after each show, skipped or not.</summary>
    public ScriptableFunction? _adsCompletedFunction;

    public bool IsAdsLoaded { get; private set; }

    public virtual bool IsReady => IsAdsLoaded;

    public void Initialize() => LoadAd();

    public void LoadAd()
    {
        // Cleared before the request, so an answer that arrives during Load is not overwritten.
        IsAdsLoaded = false;
        Engine.Log.Info($"Loading ads unit {_adPlacementID}");
        Engine.Ads.Load(_adPlacementID, this);
    }

    public virtual void ShowAd()
    {
        if (IsAdsLoaded)
            Engine.Ads.Show(_adPlacementID, this);
    }

    public void GiveReward() => _adsCompletedFunction?.Invoke([this]);

    /// <summary>
    /// Hear runs even when the flag is already true, and a notice for another placement leaves the
    /// flag as it was.
    /// </summary>
    public virtual void OnAdLoaded(string placementID) => IsAdsLoaded |= Hear(placementID, "loaded");

    public virtual void OnAdFailedToLoad(string placementID, AdError error, string message)
    {
        if (Hear(placementID, "failed to load"))
            LoadAd();
    }

    public virtual void OnAdShowFailure(string placementID, AdError error, string message)
    {
        if (Hear(placementID, "show failed"))
            LoadAd();
    }

    public virtual void OnAdShowStart(string placementID) { }

    public virtual void OnAdShowClick(string placementID) { }

    public virtual void OnAdShowComplete(string placementID, AdCompletion completion)
    {
        if (!Hear(placementID, "completed"))
            return;

        LoadAd();
        GiveReward();
    }

    /// <summary>Logs a notice about this unit's placement; false for that of another.</summary>
    private bool Hear(string placementID, string notice)
    {
        if (placementID != _adPlacementID)
            return false;

        Engine.Log.Info($"{placementID} {notice}");
        return true;
    }
}
