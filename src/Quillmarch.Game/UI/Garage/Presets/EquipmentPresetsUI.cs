/*
 * Shows one row for each preset that the save holds for the viewed character, and gets the row
 * clicks back with the row's index. Loading writes the preset's items to the save and then has the
 * garage update the character. Adding goes through a naming window, while removing and replacing
 * wait for a confirmation dialog. Those three end by redrawing the rows, which also renews their
 * indexes.
 */
namespace Quillmarch.Game.UI;

/// <summary>Saves the viewed character's items under a name, and brings such a set back.</summary>
public sealed class EquipmentPresetsUI : Component
{
    public int maxPresetsCount = 10;
    public GarageManager garageManager = null!;
    public SceneObject presetsListWindow = null!;

    /// <summary>Hidden while a name is entered.</summary>
    public SceneObject garagePanels = null!;
    public SceneObject createNewPresetUI = null!;
    public EquipmentPresetButtonUI defaultEquipmentPresetButtonUI = null!;
    public InputField newPresetNameInputField = null!;
    public Button addPresetButton = null!;
    public Button saveNewPresetButton = null!;
    public Animator panelAnimator = null!;
    public SoundClip? loadSound;

    private string CharacterID => garageManager.CurrentViewedCharacterID;

    /// <summary>The click of the garage's button for this panel.</summary>
    public void TogglePanel() => Object.SetActive(!Object.ActiveSelf);

    public void RedrawPresetsList()
    {
        defaultEquipmentPresetButtonUI.ClearCopies();
        int count = SaveUtility.GetItemsLoaderPresetsCount(CharacterID);
        for (int presetID = 0; presetID < count; presetID++)
        {
            var row = defaultEquipmentPresetButtonUI.AddCopy($"Preset{presetID}");
            (row.presetID, row.equipmentPresetsUI) = (presetID, this);
            row.presetNameText.Text = SaveUtility.GetItemsLoaderPresetName(CharacterID, presetID);
        }
        // With a limit of 10, the button shows for 0 to 9 presets and disappears at 10.
        addPresetButton.Object.SetActive(count < maxPresetsCount);
    }

    public void LoadItemsLoaderPreset(int presetID)
    {
        foreach (var (slot, item) in SaveUtility.GetItemsLoaderPresetItems(CharacterID, presetID))
        {
            // Entries without a slot name are passed over; the others overwrite what the save has
            // for their slot.
            if (slot != "")
                SaveUtility.SetItemInSlot(CharacterID, slot, item);
        }
        garageManager.UpdateCarCustomizationMeshes();
        AudioManager.Play2D(loadSound);
    }

    public void RemoveItemsLoaderPreset(int presetID) =>
        Confirm("ItemsLoaderPresets.RemovePresetDialog", presetID, SaveUtility.RemoveItemsLoaderPreset);

    public void ReplaceItemsLoaderPreset(int presetID) =>
        Confirm("ItemsLoaderPresets.ReplacePresetDialog", presetID, SaveUtility.ReplaceItemsLoaderPreset);

    public void OnAddItemsLoaderPresetButtonPressed()
    {
        newPresetNameInputField.SetSilently("");
        // The text was set silently, so the edit handler is called by hand to disable the save
        // button.
        OnInputFieldEdit("");
        ShowNamingWindow(true);
    }

    public void OnInputFieldEdit(string text) => saveNewPresetButton.Interactable = text != "";

    public void OnSaveNewPresetButtonPressed()
    {
        // Repeats the button's rule, so an empty name is not saved however this is called.
        if (newPresetNameInputField.Text == "")
            return;

        ShowNamingWindow(false);
        SaveUtility.AddItemsLoaderPreset(CharacterID, newPresetNameInputField.Text);
        RedrawPresetsList();
    }

    public void OnCancelNewPresetButtonPressed() => ShowNamingWindow(false);

    public void OnPanelHeaderPressed()
    {
        // The fold state lives in the save alone, and the animator is then set from it.
        SaveUtility.SetItemsLoaderPresetsPanelFoldState(!SaveUtility.GetItemsLoaderPresetsPanelFoldState());
        ShowFoldState();
    }

    protected override void OnEnable() => ShowFoldState();

    protected override void OnStart() => RedrawPresetsList();

    /// <summary>The end of a match closes the garage whatever it shows, and it must not come back half hidden.</summary>
    protected override void OnDisable() => ShowNamingWindow(false);

    private void ShowFoldState() => panelAnimator.SetBool("IsFold", SaveUtility.GetItemsLoaderPresetsPanelFoldState());

    /// <summary>
    /// The three objects switch together: either the garage and the list show, or the naming window
    /// does.
    /// </summary>
    private void ShowNamingWindow(bool isShown)
    {
        garagePanels.SetActive(!isShown);
        presetsListWindow.SetActive(!isShown);
        createNewPresetUI.SetActive(isShown);
    }

    private void Confirm(string keys, int presetID, Action<string, int> change)
    {
        // Escaped because the player typed the name and the dialog puts it into its text.
        string name = Label.Escape(SaveUtility.GetItemsLoaderPresetName(CharacterID, presetID));
        ModalDialog.Instance?.Show(
            $"{keys}.Header".Localize(),
            $"{$"{keys}.Description".Localize()}\"{name}\"?",
            $"{keys}.BtnOK".Localize(),
            $"{keys}.BtnNo".Localize(),
            icon: null,
            Confirmed,
            btn2Pressed: null
        );

        void Confirmed()
        {
            // The dialog can outlast this panel, and an answer that comes after the panel is
            // destroyed must change nothing.
            if (!this.Exists())
                return;

            change(CharacterID, presetID);
            RedrawPresetsList();
        }
    }
}
