namespace Quillmarch.Game.Core;

/// <summary>One upgrade: its price and what it changes in the item's gun or ability.</summary>
public sealed class UpgradeTreeNode : DataAsset, IHaveID
{
    /// <summary>Apply the modifiers on every client, not only on the item's owner.</summary>
    public bool syncOverNetwork;
    public Sprite? icon;
    public ColorReference iconColor = new();
    public string nameKey = "";

    /// <summary>A note for content authors; never shown.</summary>
    public string _editorDescription = "";
    public Price price = new();
    public bool OnlyOneChildCanBeEnabled;

    /// <summary>Counts as bought and switched on, whatever the profile holds.</summary>
    public bool isEnabledByDefault;
    public List<UpgradeTreeNode> children = [];

    /// <summary>The place on the upgrade screen, relative to the parent.</summary>
    public Vector2 position;
    public List<UpgradeTreeModifier> modifiers = [];

    /// <summary>Its key in the profile, unique within the tree: the asset's name unless content gives one.</summary>
    [Authored]
    public string ID
    {
        get => field ?? Name;
        private set;
    }

    public UpgradeTree? upgradeTree { get; private set; }

    public UpgradeTreeNode? Parent { get; private set; }

    /// <summary>Whether the node is one of several alternatives.</summary>
    public bool IsOptionalNode => Parent is { OnlyOneChildCanBeEnabled: true };

    private string[] TextKeys => [$"UpgradeTree.{nameKey}.Name", $"UpgradeTree.{nameKey}.Description"];

    public string GetLocalizedName() => TextKeys[0].Localize();

    public string GetLocalizedDescription() => TextKeys[1].Localize();

    /// <summary>What would make the node a waste of money on an item with this behaviour.</summary>
    public IEnumerable<string> FindProblems(ItemBehaviour? behaviour)
    {
        foreach (string key in TextKeys.Where(key => !Engine.Texts.Has(key)))
            yield return $"upgrade {ID} lacks the text '{key}'";

        if (behaviour is null || (modifiers.Count == 0 && !isEnabledByDefault))
        {
            yield return $"upgrade {ID} changes nothing";
            yield break;
        }

        foreach (string name in modifiers.SelectMany(modifier => modifier.FindUnchangedFields(behaviour)))
            yield return $"upgrade {ID} does not change a public field '{name}' of {behaviour.GetType().Name}";
    }

    public Vector2 GetWorldPosition() => position + (Parent?.GetWorldPosition() ?? Vector2.Zero);

    /// <summary>Whether the given node lies anywhere above this one.</summary>
    public bool IsGrandChildOf(UpgradeTreeNode? node) =>
        Parent is not null && (Parent == node || Parent.IsGrandChildOf(node));

    internal void PlaceIn(UpgradeTree tree, UpgradeTreeNode? parent) => (upgradeTree, Parent) = (tree, parent);
}
