namespace Quillmarch.Game.UI;

/// <summary>Shows the player's current character, with its items, behind a menu.</summary>
public sealed class QuickMechSelectorUI : Component
{
    public Transform mechSpawnPosition = null!;

    /// <summary>A stand-in for whoever arranges the set; the player never sees it.</summary>
    public SceneObject? mechPresetExample;

    private SceneObject? currentCarMesh;
    private string currentViewedCharacterID = "";

    public void SelectMech(string characterID)
    {
        currentViewedCharacterID = characterID;
        currentCarMesh.OrNull()?.Destroy();
        currentCarMesh = CharacterMeshBulder.BuildCharacterFromSavedData(
            PresetsManager.Characters.GetByID(characterID)
        );
        currentCarMesh?.Transform.SetParent(mechSpawnPosition, keepWorldPose: false);
    }

    protected override void OnEnable()
    {
        mechPresetExample?.SetActive(false);
        if (GameManager.Instance is null)
            return;

        if (SaveUtility.GetCurrentCharacterID() is var current && current != currentViewedCharacterID)
            SelectMech(current);
        WhileEnabled(SaveUtility.OnCurrentCharacterIDChangedEvent, SelectMech);
    }
}
