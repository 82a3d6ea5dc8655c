/*
 * Draws one character's portrait, name and marks from its preset and the save. A click does not
 * select the tile by itself: it asks the selector, which then sets IsSelected on its tiles.
 * Initialize has to come first, since drawing and selecting use the preset and selector that it
 * stores.
 */
namespace Quillmarch.Game.UI;

/// <summary>One portrait of a <see cref="CharacterSelectorUI"/>.</summary>
public sealed class CharacterSelectorItemUI : Component
{
    public Picture _portraitIcon = null!;
    public Picture _isSelectedImage = null!;
    public Label nameText = null!;
    public SceneObject lockMark = null!;
    public SceneObject currentMark = null!;

    private CharacterSelectorUI _selectorUI = null!;
    private bool _isSelected;

    public PlayerCharacterPreset CharacterPreset { get; private set; } = null!;

    public bool IsSelected
    {
        get => _isSelected;
        // The flag is kept beside the image so that UpdateView can draw the frame again from it.
        set => _isSelectedImage.Enabled = _isSelected = value;
    }

    public void Initialize(PlayerCharacterPreset characterPreset, CharacterSelectorUI selectorUI)
    {
        (CharacterPreset, _selectorUI) = (characterPreset, selectorUI);
        UpdateView();
    }

    public void UpdateView()
    {
        _portraitIcon.Sprite = CharacterPreset.icon;
        _isSelectedImage.Enabled = _isSelected;
        nameText.Text = CharacterPreset.localizedNameKey.Localize();
        // Both marks are read from the save at this moment, so they go stale until UpdateView runs
        // again.
        lockMark.SetActive(GarageManager.IsRankLocked(CharacterPreset));
        currentMark.SetActive(CharacterPreset.ID == SaveUtility.GetCurrentCharacterID());
    }

    public void OnClick() => Select();

    public void Select() => _selectorUI.SelectItem(this);
}
