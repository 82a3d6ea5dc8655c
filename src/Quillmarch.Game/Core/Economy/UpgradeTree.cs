namespace Quillmarch.Game.Core;

/// <summary>The upgrades of one item.</summary>
public sealed class UpgradeTree : PresetWithID
{
    /// <summary>The nodes without a parent, in display order.</summary>
    public List<UpgradeTreeNode> rootNodes = [];

    private readonly List<UpgradeTreeNode> _nodes = [];

    public List<UpgradeTreeNode> GetNodes() => [.. _nodes];

    public UpgradeTreeNode? GetNodeByID(string? nodeID) => _nodes.Find(node => node.ID == nodeID);

    /// <summary>The nodes in force: switched on, as is everything above them. Parents come first.</summary>
    public List<UpgradeTreeNode> GetEnabledNodesInSubchildren() =>
        [.. Walk(rootNodes, SaveUtility.GetUpgradeState).Where(SaveUtility.GetUpgradeState)];

    /// <summary>The nodes that can be bought next: on each path from a root, the first that is not bought.</summary>
    public List<UpgradeTreeNode> GetPendingNodes() =>
        [
            .. Walk(rootNodes, SaveUtility.GetUpgradeNodeIsBought)
                .Where(node => !SaveUtility.GetUpgradeNodeIsBought(node)),
        ];

    protected override void OnLoaded() => rootNodes = Adopt(rootNodes, parent: null);

    /// <summary>
    /// Content gives only the roots and the children. The tree makes its own copy of each node and links it back up,
    /// so several trees may inherit or name the same nodes.
    /// </summary>
    private List<UpgradeTreeNode> Adopt(List<UpgradeTreeNode> originals, UpgradeTreeNode? parent)
    {
        List<UpgradeTreeNode> copies = [];
        foreach (var original in originals.OfType<UpgradeTreeNode>())
        {
            if (original.ID == "" || GetNodeByID(original.ID) is not null)
            {
                Engine.Log.Error($"Each node of {Name} needs an id of its own, which '{original.ID}' is not.");
                continue;
            }

            var node = Engine.Content.Clone(original);
            node.PlaceIn(this, parent);
            _nodes.Add(node);
            copies.Add(node);
            node.children = Adopt(node.children, node);
        }

        return copies;
    }

    private static IEnumerable<UpgradeTreeNode> Walk(
        List<UpgradeTreeNode> nodes,
        Func<UpgradeTreeNode, bool> descend
    ) => nodes.SelectMany(node => descend(node) ? Walk(node.children, descend).Prepend(node) : [node]);
}
