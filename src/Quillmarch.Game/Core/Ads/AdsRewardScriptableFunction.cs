/*
 * Responds to a finished ad by showing the reward in a dialog and adding it to the player's
 * balances. Invoke logs the placement when its first parameter is an AdsUnit, then leaves the rest
 * to GiveReward.
 */
namespace Quillmarch.Game.Core;

/// <summary>Pays for a watched ad, and says so.</summary>
public sealed class AdsRewardScriptableFunction : ScriptableFunction
{
    /// <summary>A template with a <see cref="RewardUI"/>, which the dialog copies.</summary>
    public Template? _rewardUI;
    public ScriptablePrice? _reward;

    public override void Invoke(object[] parameters)
    {
        if (parameters is [AdsUnit unit, ..])
            Engine.Log.Info($"ads unit reward: {unit._adPlacementID}");
        GiveReward();
    }

    public void GiveReward()
    {
        if (_rewardUI?.Root.Get<RewardUI>() is not { } widget || _reward is null)
            return;

        // Set on the template before Show, so the dialog's copy already carries the price.
        widget.reward = _reward.Value;
        ModalDialog.Instance?.Show(
            "AdsWatchedDialog_Header".Localize(),
            "AdsWatchedDialog_Description".Localize(),
            "AdsWatchedDialog_BtnOK".Localize(),
            btn1Pressed: null,
            optionalContext: widget.Get<Widget>(),
            showDefaultContext: true
        );
        // Still paid when there is no dialog instance.
        _reward.Value.Get(Price.PaymentType.AllCurrencies);
    }
}
