/*
 * Each frame turns the cart's head counts and speed into a text key, and sets the label only when
 * that key differs.
 */
namespace Quillmarch.Game.Modes;

/// <summary>Says why the cart moves or stands.</summary>
public sealed class CartStatusUI : Component
{
    public Label statusText = null!;

    protected override void OnUpdate()
    {
        // The first match wins: both sides present reads as contested even while the cart is still
        // slowing down, and no cart at all reads as standing.
        string key = NetBDCart.instance switch
        {
            { attackersInTrigger.Count: > 0, defendersInTrigger.Count: > 0 } => "GameModes.BD.Contested",
            { IsRolling: true } => "GameModes.BD.Rolling",
            { attackersInTrigger.Count: > 0 } => "GameModes.BD.Blocked",
            _ => "GameModes.BD.Standing",
        };
        if (statusText.Key != key)
            statusText.Key = key;
    }
}
