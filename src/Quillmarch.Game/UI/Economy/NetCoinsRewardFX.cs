namespace Quillmarch.Game.UI;

/// <summary>Names the label of a reward effect.</summary>
public sealed class NetCoinsRewardFX : Component
{
    public Label? coinsAmountText;
}
