/*
 * Passes its clicks to the panel that made it, together with its own index.
 */
namespace Quillmarch.Game.UI;

/// <summary>The row of one equipment preset.</summary>
public sealed class EquipmentPresetButtonUI : Component
{
    public Label presetNameText = null!;
    /// <summary>
    /// Stays -1 until RedrawPresetsList gives the row its index.
    /// </summary>
    public int presetID = -1;
    public EquipmentPresetsUI equipmentPresetsUI = null!;

    public void OnButtonPressed() => equipmentPresetsUI.LoadItemsLoaderPreset(presetID);

    public void OnRemoveButtonPressed() => equipmentPresetsUI.RemoveItemsLoaderPreset(presetID);

    public void OnReplaceButtonPressed() => equipmentPresetsUI.ReplaceItemsLoaderPreset(presetID);
}
