namespace Quillmarch.Game.UI;

/// <summary>Keeps the viewed character on the podium, wearing its installed items or one that is being tried on.</summary>
public sealed class GarageStand : Component
{
    private const float PreviewEffectSeconds = 1;

    public Transform carSpawnPosition = null!;

    /// <summary>A stand-in for whoever arranges the set; the player never sees it.</summary>
    public SceneObject? carPresetExample;
    public ColorReference characterMeshColor = new(1, 0.92156863f, 0.015686275f, 1);

    /// <summary>Played in a slot that has no effect of its own.</summary>
    public Template? onItemPreviewFXPrefab;

    private PlayerCharacterPreset? character;
    private SceneObject? currentCharacterMesh;

    public IReadOnlyList<Transform> itemSlots { get; private set; } = [];

    public void ChangeViewedCar(PlayerCharacterPreset preset)
    {
        currentCharacterMesh.OrNull()?.Destroy();
        character = preset;
        currentCharacterMesh = CharacterMeshBulder.BuildCharacterMesh(preset);
        itemSlots = ItemSlots.In(currentCharacterMesh?.Transform);
        if (currentCharacterMesh is not { } mesh)
            return;

        mesh.Transform.SetParent(carSpawnPosition, keepWorldPose: false);
        mesh.Transform.LocalScale = new Vector3(preset.scale);
        if (mesh.GetInChildren<BodyRenderer>() is { } body && body.Material.Has(Material.TeamColor))
            body.OwnMaterial.SetColor(Material.TeamColor, characterMeshColor.Value);
        mesh.GetInChildren<Animator>()?.SetTrigger("emote");
        UpdateCarCustomizationMeshes();
    }

    public void UpdateCarCustomizationMeshes()
    {
        if (character is null)
            return;

        foreach (var slot in itemSlots)
            Fit(slot, SaveUtility.GetItemInSlot(character.ID, slot.Name));
        currentCharacterMesh?.SetLayerRecursively(Layers.uiMeshes);
    }

    /// <summary>Shows an item in a slot until the installed items are next drawn.</summary>
    public void Preview(Transform slot, CustomizationItemPreset item)
    {
        Fit(slot, item.ID);
        slot.Object.SetLayerRecursively(Layers.uiMeshes);
        if ((ItemSlots.PresetOf(slot)?.onItemSelectedFXPrefab ?? onItemPreviewFXPrefab) is not { } template)
            return;

        // Not under the slot, whose children are destroyed at the next change while the pool still counts on them.
        var effect = Pool.Spawn(template, slot.Position, slot.Rotation);
        effect.SetLayerRecursively(Layers.uiMeshes);
        Pool.Despawn(effect, PreviewEffectSeconds);
    }

    protected override void OnEnable() => carPresetExample?.SetActive(false);

    private static void Fit(Transform slot, string itemID)
    {
        slot.DestroyChildren();
        CharacterMeshBulder.BuildCustomizationItemMesh(slot, itemID);
    }
}
