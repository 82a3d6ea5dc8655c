namespace Quillmarch.Game.Core;

/// <summary>Makes the button beside it start an ad, whenever one is ready.</summary>
public sealed class AdsButton : Component
{
    [Shorthand]
    public AdsUnit? _adsUnit;

    private Button button = null!;

    protected override void OnWake()
    {
        button = Require<Button>();
        button.OnClick.Add(OnClick);
    }

    protected override void OnUpdate()
    {
        if (_adsUnit is not null)
            button.Interactable = _adsUnit.IsReady;
    }

    private void OnClick()
    {
        if (_adsUnit is null)
            return;

        Log.Info("Ads Button Click");
        _adsUnit.ShowAd();
    }
}
