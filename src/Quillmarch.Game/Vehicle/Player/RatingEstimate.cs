namespace Quillmarch.Game.Vehicle;

/// <summary>Carries one match's kills and deaths into the profile's totals and rating, each of them once.</summary>
internal sealed class RatingEstimate
{
    private const string ResetKey = "PlayerRatingHasBeenReset";

    private int killsRecorded;
    private int deathsRecorded;

    /// <summary>Starts a device's totals at one each, the first time it plays.</summary>
    public static void ResetOnce()
    {
        var store = App.Engine.Preferences;
        if (store.Has(ResetKey))
            return;

        SaveUtility.SetTotalKillsCount(1);
        SaveUtility.SetTotalDeathsCount(1);
        SaveUtility.SetPlayerKillsToDeathsRating(1);
        store.SetInt(ResetKey, 1);
    }

    /// <summary>Totals taken from another machine were earned there, and are not this device's to reset.</summary>
    public static void KeepTotals() => App.Engine.Preferences.SetInt(ResetKey, 1);

    /// <summary>Deaths wait for the first kill, so that a match without any leaves the rating alone.</summary>
    public void Record(int matchKills, int matchDeaths)
    {
        killsRecorded = Math.Min(killsRecorded, matchKills);
        if (matchKills <= 0)
            return;

        int kills = SaveUtility.GetTotalKillsCount() + matchKills - killsRecorded;
        int deaths = SaveUtility.GetTotalDeathsCount() + matchDeaths - deathsRecorded;
        (killsRecorded, deathsRecorded) = (matchKills, matchDeaths);
        SaveUtility.SetTotalDeathsCount(deaths);
        SaveUtility.SetTotalKillsCount(kills);
        SaveUtility.SetPlayerKillsToDeathsRating(kills / (deaths + 1f));
    }
}
