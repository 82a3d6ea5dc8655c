/*
 * Creates an item's behaviour through the base class, then applies each enabled upgrade node to
 * it, on every client or only on the authority, as the node asks.
 */
namespace Quillmarch.Game.Vehicle;

/// <summary>A player's loader, which also applies the upgrades that the player has switched on.</summary>
public sealed class NetPlayerItemBehaviourLoader : NetItemBehaviourLoader
{
    protected override void OnItemAdded(CustomizationItemPreset itemPreset)
    {
        // Goes first, because ItemBehaviour's OnWake sets the itemBehaviour that the upgrades are
        // applied to.
        base.OnItemAdded(itemPreset);
        foreach (var node in itemPreset.upgradeTree?.GetEnabledNodesInSubchildren() ?? [])
        {
            if (node.syncOverNetwork)
                Send(RpcTarget.All, RPC_ApplyUpgradeTreeNode, itemPreset.ID, node.ID);
            else
                RPC_ApplyUpgradeTreeNode(itemPreset.ID, node.ID);
        }
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_ApplyUpgradeTreeNode(string instantiatedItemID, string nodeID)
    {
        // An item with no behaviour on this client has nothing to modify.
        if (
            !ItemsLoader.instantiatedItems.TryGetValue(instantiatedItemID, out var item) || !item.itemBehaviour.Exists()
        )
            return;

        foreach (var modifier in item.itemPreset.upgradeTree?.GetNodeByID(nodeID)?.modifiers ?? [])
            modifier.Apply(item.itemBehaviour);
    }
}
