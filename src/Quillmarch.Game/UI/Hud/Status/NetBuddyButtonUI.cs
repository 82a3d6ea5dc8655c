/*
 * Ties one copied button to a companion through Initialize, then checks every late update that the
 * companion is still in the local player's list, and removes the button once it is not.
 */
namespace Quillmarch.Game.UI;

/// <summary>The button that hands the controls to one companion and back. It goes when the companion does.</summary>
public sealed class NetBuddyButtonUI : Component
{
    public Picture iconImage = null!;
    public Picture isActiveImage = null!;
    public NetDamagableHealthbarUI healtbarUI = null!;
    public KeyHint? keyHint;

    public NetBuddy? Buddy { get; private set; }

    public void Initialize(NetBuddy buddy)
    {
        Buddy = buddy;
        healtbarUI.Damagable = buddy.Damagable;
        iconImage.Sprite = buddy.sprite;
    }

    public void OnClick() => Buddy.OrNull()?.ToggleActive();

    protected override void OnLateUpdate()
    {
        int index = Buddy.Exists() ? NetBuddy.localPlayerBuddies.IndexOf(Buddy) : -1;
        if (index < 0)
        {
            Object.Destroy();
            return;
        }

        isActiveImage.Enabled = NetBuddy.ActiveBuddy == Buddy;
        // The index is the one that StatusButtonsUI polls: index 0 shows Buddy1, and from index 9
        // on there is no input button, so the hint is empty.
        keyHint?.ButtonName = StatusButtonsUI.BuddyButtons.ElementAtOrDefault(index) ?? "";
    }
}
