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

    /// <summary>The yaw, in degrees, that the garage turns the character to for this slot.</summary>
    public float desiredRotation;
    public Template? onItemSelectedFXPrefab;

    public string GetTranslatedName() => slotNameKey.Localize();
}
