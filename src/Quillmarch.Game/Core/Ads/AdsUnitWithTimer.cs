namespace Quillmarch.Game.Core;

/// <summary>A placement that rests between shows, and at the start of the run.</summary>
public sealed class AdsUnitWithTimer : AdsUnit
{
    public float _minTimeBetweenAds = 10;

    private float _lastAdsTime;

    public override bool IsReady => IsAdsLoaded && Engine.Time.Now - _lastAdsTime > _minTimeBetweenAds;

    public override void ShowAd()
    {
        if (IsAdsLoaded)
            _lastAdsTime = Engine.Time.Now;
        base.ShowAd();
    }
}
