/*
 * Sets a client's Credits and Cores through the game's save code and reads them back from the
 * stored integer preferences.
 */
namespace Quillmarch.Game.Tests;

public static class Purse
{
    /// <summary>
    /// Leaving out cores sets them to zero and does not keep the old amount.
    /// </summary>
    public static void SetBalances(this Client client, int credits, int cores = 0) =>
        client.Do(() =>
        {
            SaveUtility.SetCurrencyAmount(PresetsManager.Currencies.GetByID("Credits"), credits);
            SaveUtility.SetCurrencyAmount(PresetsManager.Currencies.GetByID("Cores"), cores);
        });

    public static (int Credits, int Cores) Balances(this Client client) =>
        (client.Engine.Preferences.GetInt("Credits_amount"), client.Engine.Preferences.GetInt("Cores_amount"));
}
