/*
 * Watches upgrades that the player could not yet afford, and shows an icon for each once its price
 * comes within reach. The list is rebuilt when the local player's items have loaded, and checked
 * when that player collects currency. Newly affordable nodes leave the list and are shown one
 * after another by a routine.
 */
namespace Quillmarch.Game.UI;

/// <summary>Tells the player in a match when loot has made the next upgrade of an equipped item affordable.</summary>
public sealed class AvailableUpgradesManager : Component
{
    private const float SecondsBetweenIcons = 0.5f;

    public AvailableUpgradeUI _defaultUpgradeUI = null!;

    private readonly List<UpgradeTreeNode> _pendingUpgradeNodes = [];

    public void UpdatePendingUpgrades(NetItemsLoader playerItemsLoader)
    {
        _pendingUpgradeNodes.Clear();
        // Nodes already affordable are left out, so they are not announced; an item without a tree
        // adds nothing.
        _pendingUpgradeNodes.AddRange(
            playerItemsLoader
                .instantiatedItems.Values.SelectMany(item => item.itemPreset.upgradeTree?.GetPendingNodes() ?? [])
                .Where(node => !IsAffordable(node))
        );
        Log.Info($"Pending upgrades count: {_pendingUpgradeNodes.Count}");
    }

    public void CheckForAvailableUpgrades()
    {
        // A separate list, so clearing the pending nodes does not disturb a routine still showing
        // these.
        var affordable = _pendingUpgradeNodes.FindAll(IsAffordable);
        if (_pendingUpgradeNodes.RemoveAll(affordable.Contains) > 0)
            StartRoutine(ShowInTurn(affordable));
    }

    public void AddNewUpgradeUI(UpgradeTreeNode upgradeNode) => _defaultUpgradeUI.AddCopy().Initialize(upgradeNode);

    protected override void OnEnable()
    {
        WhileEnabled(NetItemsLoader.OnAfterAllItemsAdded, OnCustomizationLoaded);
        WhileEnabled(NetCurrencyCollectible.OnCollectedByLocalPlayer, OnCurrencyCollected);
    }

    protected override void OnStart() => _defaultUpgradeUI.Object.SetActive(false);

    private static bool IsAffordable(UpgradeTreeNode node) => node.price.IsAffordableForIngameCurrency();

    private void OnCustomizationLoaded(NetItemsLoader itemsLoader)
    {
        if (itemsLoader.IsLocalPlayerGameObject())
            UpdatePendingUpgrades(itemsLoader);
    }

    private void OnCurrencyCollected(NetCurrencyCollectible collectible) => CheckForAvailableUpgrades();

    private IEnumerator<Wait> ShowInTurn(List<UpgradeTreeNode> nodes)
    {
        foreach (var node in nodes)
        {
            // Waits before the first icon too: three nodes appear after about 0.5, 1 and 1.5
            // seconds.
            yield return Wait.Seconds(SecondsBetweenIcons);
            AddNewUpgradeUI(node);
        }
    }
}
