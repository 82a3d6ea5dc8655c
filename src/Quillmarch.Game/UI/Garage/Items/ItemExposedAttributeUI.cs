/*
 * Keeps an item and one of its exposed attributes, and asks the attribute for both texts, passing
 * it the item to work out the value. UpdateView needs Initialize to have run first.
 */
namespace Quillmarch.Game.UI;

/// <summary>One named figure of an item.</summary>
public sealed class ItemExposedAttributeUI : Component
{
    public Label _nameText = null!;
    public Label _valueText = null!;

    private ItemPreset _itemPreset = null!;
    private ItemExposedAttribute _exposedAttribute = null!;

    public void Initialize(ItemPreset itemPreset, ItemExposedAttribute exposedAttribute)
    {
        (_itemPreset, _exposedAttribute) = (itemPreset, exposedAttribute);
        UpdateView();
    }

    public void UpdateView()
    {
        _nameText.Text = _exposedAttribute.GetLocalizedName();
        _valueText.Text = _exposedAttribute.GetValueText(_itemPreset);
    }
}
