/*
 * Drives two screens that share activeCustomizationSlotName: the list of slots while it is empty,
 * and otherwise the items of the named slot. A slot button calls SelectItemsForCustomizationSlot,
 * which rebuilds the tiles through UpdateCustomizationItemSelector and selects the installed one.
 * Each change of SelectedItemUI redraws the character, previews the new item, refreshes the
 * buttons and raises the garage's event. Buying, installing and removing write to the save first
 * and then rebuild the tiles, because a tile caches its state.
 */
namespace Quillmarch.Game.UI;

/// <summary>The garage's customization mode: a list of slots, then a slot's items to try on, buy and install.</summary>
public sealed class GarageCustomization : Component
{
    private const float SlotListAngle = 1;

    public GarageManager garage = null!;
    public GarageLoadoutSummary summary = null!;

    /// <summary>The field of view for a slot that asks to be zoomed on.</summary>
    public float focusOnItemsFov = 50;
    public SceneObject customizationPanels = null!;

    /// <summary>The character view's panels, hidden while customizing.</summary>
    public SceneObject garagePanels = null!;
    public SceneObject statsPanel = null!;
    public SceneObject customizationSlotSelectorUI = null!;
    public SceneObject customizationItemsSelectorUI = null!;
    public Label slotNameText = null!;
    public GarageSlotSelectorBtnUI defaultCustomizationSlotSelectorBtnUI = null!;
    public GarageCustomizationItemUI defaultCustomizationItemUI = null!;
    public Button installCustomizationBtn = null!;
    public Label installCustomizationBtnNameText = null!;
    public NotEnoughtCoinsButton notEnoughtCoinsForCustomizationButton = null!;
    public Button upgradeCustomizationBtn = null!;
    public SceneObject? upgradeTreePanel;
    public UpgradeTreeDrawer? upgradeTreeDrawer;
    public Label? upgradedItemNameText;
    public SoundClip? purchaseSound;
    public SoundClip? installSound;

    private readonly List<GarageCustomizationItemUI> customizationItemsUI = [];
    private string activeCustomizationSlotName = "";
    private UpgradeTree? _currentUpgradeTree;

    public GarageCustomizationItemUI? SelectedItemUI
    {
        get;
        set
        {
            // Selecting the same tile again does nothing, so its preview effect is not replayed.
            if (field == value)
                return;

            // The field changes before the handler runs, because the button updates in it read
            // SelectedItemUI.
            var previous = field;
            field = value;
            OnSelectedItemChanged(previous, value);
        }
    }

    private string CharacterID => garage.CurrentViewedCharacterID;

    public void ToggleCustomizationPanel(bool state)
    {
        customizationPanels.SetActive(state);
        garagePanels.SetActive(!state);
        statsPanel.SetActive(!state);
        garage.carPodium.FocusOnCharacter();
        if (state)
        {
            ToggleCustomizationSlotSelector(true);
            summary.UpdateInstalledModifiersUI();
        }
        else
        {
            // If nothing was selected the setter does nothing, so the installed items are redrawn
            // below in either case.
            SelectedItemUI = null;
            garage.UpdateCarCustomizationMeshes();
            garage.lighting.Restore();
        }
    }

    /// <summary>Shows the list of slots, or else the items of the active slot.</summary>
    public void ToggleCustomizationSlotSelector(bool state)
    {
        // Kept before the name is cleared, so that the list can focus the button of the slot just
        // left.
        string slotLeft = activeCustomizationSlotName;
        if (state)
            activeCustomizationSlotName = "";
        customizationSlotSelectorUI.SetActive(state);
        customizationItemsSelectorUI.SetActive(!state);
        UpdateCustomizationItemSelector();
        if (!state)
            return;

        DrawSlotButtons(focusOn: slotLeft);
        garage.carPodium.FocusOn(null, 0, SlotListAngle);
        garage.lighting.Restore();
    }

    public void SelectItemsForCustomizationSlot(string slotName)
    {
        activeCustomizationSlotName = slotName;
        ToggleCustomizationSlotSelector(false);
    }

    public void UpdateCustomizationItemSelector()
    {
        // Dropped while the old tiles still exist, and so that the assignment further down counts
        // as a change.
        SelectedItemUI = null;
        // The setter is silent when nothing was selected, so the buttons are refreshed here as
        // well.
        UpdateInstallCustomizationBtn();
        UpdateUpgradeCustomizationItemBtn();
        defaultCustomizationItemUI.ClearCopies();
        customizationItemsUI.Clear();
        var slot = garage.stand.itemSlots.LastOrDefault(slot => slot.Name == activeCustomizationSlotName);
        if (slot is null || garage.ViewedCharacter is not { } character)
            return;

        var slotPreset = ItemSlots.PresetOf(slot);
        string installed = SaveUtility.GetItemInSlot(character.ID, slot.Name);
        foreach (var item in PresetsManager.Items.List.Where(item => item.IsSlotNameApplicable(slot.Name)))
        {
            bool isOnSale = item.isAvailableToPurchase && character.level >= item.level;
            // The default item and bought items stay listed even when they are not on sale.
            // Another item with level 5 appears for a character at level 5 but not at level 4, and
            // then only if it can be purchased.
            if (item != slotPreset?.defaultItem && !isOnSale && !SaveUtility.GetItemIsBought(character.ID, item.ID))
                continue;

            var tile = defaultCustomizationItemUI.AddCopy(item.ID);
            tile.Initialize(character, item, installed, slot);
            customizationItemsUI.Add(tile);
        }
        // Falls back to the first tile when no listed item is installed, and to null when the list
        // is empty.
        SelectedItemUI = customizationItemsUI.Find(tile => tile.IsInstalled) ?? customizationItemsUI.FirstOrDefault();
        SelectedItemUI?.Get<Widget>()?.ScrollIntoView();
        GameManager.FocusUIControl(SelectedItemUI?.Object ?? customizationItemsSelectorUI);

        if (slotPreset is null)
            return;

        slotNameText.Text = slotPreset.GetTranslatedName();
        garage.carPodium.FocusOn(
            slotPreset.focusOnSlot ? slot : null,
            slotPreset.zoomOnSlot ? focusOnItemsFov : 0,
            slotPreset.desiredRotation
        );
        garage.lighting.Spotlight(slotPreset.desiredRotation);
    }

    public void UpdateInstallCustomizationBtn()
    {
        var tile = SelectedItemUI;
        // Only an item that still has to be bought can be too dear; an owned one can be installed
        // whatever the balance.
        bool isTooDear = tile is { IsOwned: false } && !tile.ItemPreset.price.IsAffordable();
        notEnoughtCoinsForCustomizationButton.Object.SetActive(isTooDear);
        // Gives way to the other button for an item that is too dear, and is hidden too for an
        // installed default item, since removing that would only bring it back.
        installCustomizationBtn.Object.SetActive(
            !isTooDear && tile is not (null or { IsDefault: true, IsInstalled: true })
        );
        // The installed case must come first: an installed item is normally owned too, and would
        // otherwise offer to be installed.
        installCustomizationBtnNameText.Key = tile switch
        {
            { IsInstalled: true } => "Garage.Customization.BtnRemoveCustomization",
            { IsOwned: true } => "Garage.Customization.BtnInstallCustomization",
            _ => "Garage.Customization.BtnBuyAndInstallCustomization",
        };
    }

    public void UpdateUpgradeCustomizationItemBtn() =>
        upgradeCustomizationBtn.Object.SetActive(SelectedItemUI is { IsOwned: true, ItemPreset.upgradeTree: not null });

    /// <summary>The click of the one button that buys, installs and removes.</summary>
    public void ActOnSelectedItem()
    {
        if (SelectedItemUI is { IsInstalled: true })
            RemoveCustomizationBtnPressed();
        else
            InstallCustomizationBtnPressed();
    }

    public void InstallCustomizationBtnPressed()
    {
        if (SelectedItemUI is not { ItemPreset: var item } tile)
            return;

        if (!tile.IsOwned)
        {
            if (!item.price.IsAffordable())
                return;

            SaveUtility.SetItemsCount(CharacterID, item.ID, 1);
            item.price.Pay(Price.PaymentType.AllCurrencies);
        }
        // IsOwned is cached in the tile, so it is still false right after a purchase and picks the
        // purchase sound.
        Install(tile.slot, item.ID, tile.IsOwned ? installSound : purchaseSound);
    }

    public void RemoveCustomizationBtnPressed()
    {
        // An empty ID empties the slot, after which its default item counts as installed.
        if (SelectedItemUI is { } tile)
            Install(tile.slot, "", installSound);
    }

    public void UpgradeCustomizationItemPressed()
    {
        if (SelectedItemUI is not { } tile)
            return;

        _currentUpgradeTree = tile.ItemPreset.upgradeTree;
        upgradedItemNameText?.Text = tile.ItemPreset.GetLocalizedName();
        ToggleUpgradeTreePanel(true);
    }

    public void ToggleUpgradeTreePanel(bool state)
    {
        // Without a tree the panel stays closed even when asked to open.
        upgradeTreePanel?.SetActive(state && _currentUpgradeTree is not null);
        if (upgradeTreePanel is not { ActiveSelf: true } || upgradeTreeDrawer is null)
            return;

        upgradeTreeDrawer.upgradeTree = _currentUpgradeTree;
        upgradeTreeDrawer.ClearUpgradeTreeUI();
        upgradeTreeDrawer.CreateUpgradeTreeUI();
    }

    /// <summary>
    /// A new balance can turn the buy button into the too-dear one or back while the item stays
    /// selected.
    /// </summary>
    protected override void OnEnable() =>
        WhileEnabled(SaveUtility.OnCurrencyAmountChanged, (_, _) => UpdateInstallCustomizationBtn());

    private void OnSelectedItemChanged(
        GarageCustomizationItemUI? previousSelectedItem,
        GarageCustomizationItemUI? newSelectedItem
    )
    {
        previousSelectedItem.OrNull()?.IsSelected = false;
        newSelectedItem?.IsSelected = true;
        // Must precede the preview, which lasts only until the installed items are next drawn.
        garage.UpdateCarCustomizationMeshes();
        summary.UpdateInstalledModifiersUI();
        if (newSelectedItem is not null)
            garage.stand.Preview(newSelectedItem.slot, newSelectedItem.ItemPreset);
        UpdateInstallCustomizationBtn();
        UpdateUpgradeCustomizationItemBtn();
        GarageManager.OnSelectedItemChangedEvent.Raise(previousSelectedItem, newSelectedItem);
    }

    private void Install(Transform slot, string itemID, SoundClip? sound)
    {
        SaveUtility.SetItemInSlot(CharacterID, slot.Name, itemID);
        AudioManager.Play2D(sound);
        UpdateCustomizationItemSelector();
    }

    private void DrawSlotButtons(string focusOn)
    {
        defaultCustomizationSlotSelectorBtnUI.ClearCopies();
        SceneObject? focused = null;
        foreach (var slot in garage.stand.itemSlots)
        {
            if (ItemSlots.PresetOf(slot) is not { isVisible: true } preset)
                continue;

            var button = defaultCustomizationSlotSelectorBtnUI.AddCopy(slot.Name);
            button.Initialize(slot.Name, preset.GetTranslatedName(), ItemSlots.InstalledIn(slot, CharacterID));
            // The first button is the fallback. With slots A, B and C and focusOn B, focused goes
            // from A to B and C leaves it; with an empty focusOn it stays at A.
            if (focused is null || slot.Name == focusOn)
                focused = button.Object;
        }
        GameManager.FocusUIControl(focused);
    }
}
