/*
 * Works out once whether its item is bought, default and installed, and draws the tile from those
 * flags. Initialize stores its arguments first, then runs UpdateItemState before UpdateView, which
 * reads the flags. The flags do not follow later changes to the save, so GarageCustomization makes
 * new tiles after an install or a removal.
 */
namespace Quillmarch.Game.UI;

/// <summary>The tile of one item that fits the open slot.</summary>
public sealed class GarageCustomizationItemUI : Component
{
    public Picture _iconImage = null!;
    public Picture _isInstalledImage = null!;
    public Picture _isSelectedImage = null!;
    public PriceRequirementsUI _priceRequirementsUI = null!;
    public Label nameText = null!;

    private string _currentInstalledItem = "";
    private bool _isInstalled;
    private bool _isDefaultItem;
    private bool _isBought;
    private bool _isSelected;

    public CustomizationItemPreset ItemPreset { get; private set; } = null!;
    public PlayerCharacterPreset CharacterPreset { get; private set; } = null!;
    public Transform slot { get; private set; } = null!;
    public bool IsInstalled => _isInstalled;
    public bool IsDefault => _isDefaultItem;

    /// <summary>A slot's default item comes with the character.</summary>
    public bool IsOwned => _isBought || _isDefaultItem;

    public bool IsSelected
    {
        get => _isSelected;
        // Sets the flag and the mark in one step, so the two agree.
        set => _isSelectedImage.Enabled = _isSelected = value;
    }

    public void Initialize(
        PlayerCharacterPreset characterPreset,
        CustomizationItemPreset itemPreset,
        string currentInstalledItem,
        Transform itemSlot
    )
    {
        (CharacterPreset, ItemPreset, _currentInstalledItem, slot) = (
            characterPreset,
            itemPreset,
            currentInstalledItem,
            itemSlot
        );
        _priceRequirementsUI.price = itemPreset.price;
        UpdateItemState();
        UpdateView();
    }

    public void UpdateItemState()
    {
        _isBought = SaveUtility.GetItemIsBought(CharacterPreset.ID, ItemPreset.ID);
        _isDefaultItem = ItemSlots.PresetOf(slot)?.defaultItem == ItemPreset;
        // An empty ID means that the save names no item for the slot, so the default item counts
        // as installed. With "hat" recorded, only the item whose ID is "hat" does.
        _isInstalled = _currentInstalledItem == "" ? _isDefaultItem : _currentInstalledItem == ItemPreset.ID;
    }

    public void UpdateView()
    {
        _iconImage.Sprite = ItemPreset.icon;
        nameText.Text = ItemPreset.GetLocalizedName();
        _isInstalledImage.Enabled = _isInstalled;
        _isSelectedImage.Enabled = _isSelected;
        _priceRequirementsUI.Object.SetActive(!IsOwned);
    }

    /// <summary>
    /// The setter over there also takes the mark off the tile selected before.
    /// </summary>
    public void OnClick() => GarageManager.Instance?.customization.SelectedItemUI = this;
}
