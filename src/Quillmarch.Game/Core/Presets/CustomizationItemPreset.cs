namespace Quillmarch.Game.Core;

/// <summary>An item that is installed in a slot of a character: a gun, an ability or an ornament.</summary>
public class CustomizationItemPreset : ItemPreset, ICheckedContent
{
    public List<ItemSlotPreset> applicableSlots = [];

    /// <summary>The figures that the garage shows for the item.</summary>
    public List<ItemExposedAttribute> exposedAttributes = [];

    /// <summary>How many a player may hold.</summary>
    public int maxCount = 1;

    /// <summary>The gun or ability created for a character that carries the item.</summary>
    public Template? itemBehaviour;
    public bool isAvailableToPurchase = true;
    public List<PlayerStatModifier> statIncrementors = [];

    /// <summary>The chance, 0 to 1, that a bot takes the item.</summary>
    public float botUseProbability = 0.3f;

    public bool IsConsumable => maxCount > 1;

    public bool IsSlotNameApplicable(string slotName)
    {
        foreach (var slot in applicableSlots)
        {
            if (slot?.Name == slotName)
                return true;
        }
        return false;
    }

    IEnumerable<string> ICheckedContent.FindProblems() =>
        upgradeTree?.GetNodes().SelectMany(node => node.FindProblems(itemBehaviour?.Root.Get<ItemBehaviour>())) ?? [];
}
