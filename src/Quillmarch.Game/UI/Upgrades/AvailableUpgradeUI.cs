namespace Quillmarch.Game.UI;

/// <summary>The short-lived icon of an upgrade that has just come within the player's means.</summary>
public sealed class AvailableUpgradeUI : Component
{
    private const float ShowTime = 3;

    public Picture _icon = null!;

    private UpgradeTreeNode _node = null!;

    public void Initialize(UpgradeTreeNode node)
    {
        _node = node;
        UpdateView();
        After(ShowTime, Object.Destroy);
    }

    public void UpdateView() => (_icon.Sprite, _icon.Color) = (_node.icon, _node.iconColor);
}
