/*
 * Builds one widget for each node of a tree by copying a hidden pattern, with child widgets nested
 * in their parent's. CreateUpgradeTreeUI clears the previous drawing, creates the roots with their
 * descendants, and positions them only when all exist. While this is enabled, a currency change
 * refreshes the node widgets.
 */
namespace Quillmarch.Game.UI;

/// <summary>Lays an upgrade tree out on its screen. The two layouts cover the same rectangle.</summary>
public sealed class UpgradeTreeDrawer : Component
{
    public UpgradeTree? upgradeTree;
    public UpgradeTreeNodeUI defaultNodeUI = null!;
    public Transform nodesLayout = null!;
    public Transform linesLayout = null!;

    private readonly List<UpgradeTreeNodeUI> _rootNodesUI = [];

    public void CreateUpgradeTreeUI()
    {
        if (upgradeTree is null)
            return;

        defaultNodeUI.Object.SetActive(false);
        // Keeps a second call from drawing the tree twice. The pattern must lie outside both
        // layouts, as everything in them is destroyed.
        ClearUpgradeTreeUI();
        foreach (var root in upgradeTree.rootNodes)
            _rootNodesUI.Add(CreateNodeUI(root, parent: null));
        UpdateUIPosition();
    }

    public void ClearUpgradeTreeUI()
    {
        ClearLayout(nodesLayout);
        ClearLayout(linesLayout);
        _rootNodesUI.Clear();
    }

    public void UpdateUIPosition() => _rootNodesUI.ForEach(root => root.UpdatePosition());

    /// <summary>What can be afforded changes with every payment, and with loot picked up meanwhile.</summary>
    protected override void OnEnable() =>
        WhileEnabled(
            SaveUtility.OnCurrencyAmountChanged,
            (_, _) => nodesLayout.Object.GetAllInChildren<UpgradeTreeNodeUI>().ForEach(node => node.UpdateView())
        );

    protected override void OnStart()
    {
        // Skipped when an earlier call has already built the tree.
        if (_rootNodesUI.Count == 0)
            CreateUpgradeTreeUI();
    }

    private static void ClearLayout(Transform layout) =>
        layout.GetChildren().ForEach(child => child.Object.DestroyNow());

    /// <summary>
    /// The recursion ends only at nodes without children, so the tree must not contain a cycle.
    /// </summary>
    private UpgradeTreeNodeUI CreateNodeUI(UpgradeTreeNode node, UpgradeTreeNodeUI? parent)
    {
        var widget = Engine.Instantiate(defaultNodeUI, parent?.Transform ?? nodesLayout);
        widget.Object.Name = node.ID;
        widget.Initialize(node, parent);
        widget.Object.SetActive(true);
        foreach (var child in node.children)
            widget.children.Add(CreateNodeUI(child, widget));
        return widget;
    }
}
