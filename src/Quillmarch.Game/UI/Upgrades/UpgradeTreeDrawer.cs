namespace Quillmarch.Game.UI;

/// <summary>Lays an upgrade tree out on its screen.</summary>
public sealed class UpgradeTreeDrawer : Component
{
    public UpgradeTree? upgradeTree;

    public void ClearUpgradeTreeUI() => Transform.DestroyChildren();

    public void CreateUpgradeTreeUI() { }
}
