/*
 * Instantiates a character's prefab, then goes through the item slots found under it and puts into
 * each the item saved for that character and slot. The steps can also be called singly, to dress a
 * model that is already built. No reference to what is built is kept here, so the caller has to
 * place the model and destroy it.
 */
namespace Quillmarch.Game.UI;

/// <summary>Builds a character's model, with its saved items, for looking at.</summary>
public static class CharacterMeshBulder
{
    public static SceneObject? BuildCharacterFromSavedData(PlayerCharacterPreset? characterPreset)
    {
        if (characterPreset is null || BuildCharacterMesh(characterPreset) is not { } mesh)
            return null;

        BuildCustomizationItemsMeshesFromSaveData(mesh, characterPreset);
        return mesh;
    }

    public static SceneObject? BuildCharacterMesh(PlayerCharacterPreset characterPreset)
    {
        if (GameManager.Instance is null || characterPreset.meshPrefab is not { } template)
            return null;

        var mesh = App.Engine.Instantiate(template);
        mesh.Transform.LocalPosition = Vector3.Zero;
        return mesh;
    }

    public static void BuildCustomizationItemsMeshesFromSaveData(
        SceneObject mechMesh,
        PlayerCharacterPreset characterPreset
    )
    {
        // The slot's object name is part of the save key, so renaming a slot in a prefab cuts it
        // off from the item saved for it.
        foreach (var slot in ItemSlots.In(mechMesh.Transform))
            BuildCustomizationItemMesh(slot, SaveUtility.GetItemInSlot(characterPreset.ID, slot.Name));
    }

    /// <param name="itemName">Empty for the slot's default item.</param>
    public static void BuildCustomizationItemMesh(Transform? itemSlot, string itemName)
    {
        // The copy takes the ID of the resolved item, which for an empty name is the default's.
        // What the slot already holds is not removed.
        if (
            GameManager.Instance is not null
            && itemSlot.Exists()
            && ItemSlots.Resolve(itemSlot, itemName) is { mesh: { } mesh } item
        )
            App.Engine.Instantiate(mesh, itemSlot).Name = item.ID;
    }
}
