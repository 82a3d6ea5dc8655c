/*
 * Redraws itself from the item of the selected tile whenever the garage raises its selection
 * event. Draw hides the root when no tile is selected or the item has nothing to tell, and
 * otherwise clears and refills the lists of figures and changes. The ability gets one button, and
 * a second one if it has a long press action.
 */
namespace Quillmarch.Game.UI;

/// <summary>Describes the selected item: its figures, the statistics that it changes and its ability.</summary>
public sealed class GarageItemStatsUI : Component
{
    public SceneObject _uiRoot = null!;
    public Label _itemNameText = null!;
    public Label descriptionText = null!;
    public GarageAbilityButton _abilityButtonUI = null!;
    public GarageAbilityButton _abilityAltButton = null!;
    public SceneObject _statModifiersUI = null!;
    public GarageModifierBtnUI _modifierButtonUI = null!;
    public ItemExposedAttributeUI _exposedAttributeUI = null!;

    private GarageCustomizationItemUI? _selectedItem;

    public void OnSelectedItemChanged(GarageCustomizationItemUI? oldItem, GarageCustomizationItemUI? currentItem)
    {
        _selectedItem = currentItem;
        Draw();
    }

    protected override void OnWake() => WhileAlive(GarageManager.OnSelectedItemChangedEvent, OnSelectedItemChanged);

    /// <summary>
    /// Covers the time before the first event: with no selection this hides the root.
    /// </summary>
    protected override void OnStart() => Draw();

    private static bool HasSomethingToShow(CustomizationItemPreset item) =>
        item.GetLocalizedName() != ""
        || item.GetLocalizedDescription() != ""
        || item.itemBehaviour is not null
        || item.statIncrementors.Count > 0
        || item.exposedAttributes.Count > 0;

    private static void ShowUnlessEmpty(Label label, string text)
    {
        label.Text = text;
        label.Object.SetActive(text != "");
    }

    private void Draw()
    {
        // The tile may have been destroyed since the event, and then counts as no selection.
        var item = _selectedItem.OrNull()?.ItemPreset;
        _uiRoot.SetActive(item is not null && HasSomethingToShow(item));
        if (item is null)
            return;

        ShowUnlessEmpty(_itemNameText, item.GetLocalizedName());
        ShowUnlessEmpty(descriptionText, item.GetLocalizedDescription());
        // Copies made for the item before must go first, or its figures would stay in the list.
        _exposedAttributeUI.ClearCopies();
        foreach (var attribute in item.exposedAttributes)
            _exposedAttributeUI.AddCopy().Initialize(item, attribute);

        var ability = GarageAbilityButton.AbilityOf(item);
        // The ability and the changes share this container, so an item with two changes and no
        // ability still shows it.
        _statModifiersUI.SetActive(ability is not null || item.statIncrementors.Count > 0);
        _abilityButtonUI.Object.SetActive(ability is not null);
        _abilityAltButton.Object.SetActive(ability is { hasLongPressAction: true });
        // Gets the ability without Draw, and so keeps its own picture and colour.
        _abilityAltButton.abilityReference = ability;
        if (ability is not null)
            _abilityButtonUI.Draw(ability);

        _modifierButtonUI.ClearCopies();
        foreach (var change in item.statIncrementors)
            _modifierButtonUI.AddCopy().Initialize(change.statType, change.Value);
    }
}
