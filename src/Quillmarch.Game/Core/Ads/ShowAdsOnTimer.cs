/*
 * Tries once, when the scene starts, to show an ad, and skips it while the interval is running,
 * the unit is not ready or the player hosts an online room.
 */
namespace Quillmarch.Game.Core;

/// <summary>Shows an interstitial when its scene starts, unless there was one lately.</summary>
public sealed class ShowAdsOnTimer : Component
{
    /// <summary>
    /// Static, so the interval carries over between scenes; starting at 0, it also holds back the
    /// first ad until Time.Now exceeds the interval.
    /// </summary>
    private static float _lastAdsTime;

    public AdsUnit? _adsUnit;
    public string _remoteConfigKeyForTimer = "MinTimeBetweenAdsOnline";
    public FloatReference _defaultMinTimeBetweenAds = new(200);

    public static float TimeSinceLastAds => App.Engine.Time.Now - _lastAdsTime;

    public float MinTimeBetweenAds => Engine.RemoteConfig.GetFloat(_remoteConfigKeyForTimer, _defaultMinTimeBetweenAds);

    public bool IsTimerReady => TimeSinceLastAds > MinTimeBetweenAds;

    public void ShowAds()
    {
        bool isHostingOthers = Network is { IsInRoom: true, IsMaster: true, IsOffline: false };
        if (!IsTimerReady || _adsUnit is not { IsReady: true } || isHostingOthers)
            return;

        _adsUnit.ShowAd();
        _lastAdsTime = Time.Now;
    }

    protected override void OnStart() => ShowAds();
}
