namespace Quillmarch.Game.Core;

/// <summary>One item slot; a character has it when its model has a node of the same name.</summary>
public sealed class ItemSlotPreset : PresetWithID
{
    [TextKey]
    public string slotNameKey = "";

    /// <summary>Installed when the profile names no item for the slot.</summary>
    public CustomizationItemPreset? defaultItem;

    /// <summary>Whether items in the slot show their models.</summary>
    public bool isVisible = true;
    public bool focusOnSlot = true;
    public bool zoomOnSlot = true;

    /// <summary>Degrees that the garage camera goes round for this slot: near 0 is the front, 70 the right side.</summary>
    public float desiredRotation;
    public Template? onItemSelectedFXPrefab;

    public string GetTranslatedName() => slotNameKey.Localize();
}
