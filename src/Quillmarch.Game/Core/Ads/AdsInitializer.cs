namespace Quillmarch.Game.Core;

/// <summary>Starts the advertising service, then loads every unit.</summary>
public sealed class AdsInitializer : Component
{
    /// <summary>The ID on every platform but iOS.</summary>
    public string _androidGameId = "";
    public string _iOSGameId = "";

    /// <summary>Noted in the log only: house cards are the same either way.</summary>
    public bool _testMode = true;
    public List<AdsUnit> _adsUnits = [];

    private string _gameId = "";

    protected override void OnWake()
    {
        _gameId = Engine.Platform.Kind == PlatformKind.IOS ? _iOSGameId : _androidGameId;
        Engine.Ads.Initialise(_gameId, OnInitialised);
    }

    private void OnInitialised(string? failure)
    {
        if (failure is not null)
        {
            Log.Warning($"Ads are off: {failure}");
            return;
        }

        Log.Info($"Ads are ready for {_gameId}{(_testMode ? ", in test mode" : "")}.");
        _adsUnits.ForEach(unit => unit.Initialize());
    }
}
