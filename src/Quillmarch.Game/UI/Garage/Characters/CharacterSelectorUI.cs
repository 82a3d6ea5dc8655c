/*
 * Copies a template tile for each playable character and keeps the tiles by preset. Clicks, IDs
 * and random picks all pass through SelectItem, which marks the tiles and then sets SelectedItem,
 * whose setter raises the static signal. GarageManager listens to it and selects the same
 * character back by ID.
 */
namespace Quillmarch.Game.UI;

/// <summary>The portraits of the playable characters, one of them selected.</summary>
public sealed class CharacterSelectorUI : Component
{
    public static readonly Signal<CharacterSelectorUI, CharacterSelectorItemUI?> OnSelectedItemChanged = new();

    public CharacterSelectorItemUI _defaultCharacterItemUI = null!;
    public PlayerCharactersCollection _charactersCollection = null!;

    private readonly OrderedDictionary<PlayerCharacterPreset, CharacterSelectorItemUI> _items = [];
    private CharacterSelectorItemUI? _selectedItem;

    public CharacterSelectorItemUI? SelectedItem
    {
        get => _selectedItem;
        set
        {
            // Raising for real changes only ends that round trip: the garage's answer arrives with
            // the tile that is already stored, and stops here.
            if (_selectedItem == value)
                return;

            _selectedItem = value;
            OnSelectedItemChanged.Raise(this, value);
        }
    }

    public void UpdateView()
    {
        // Tiles and dictionary are emptied together, so that later loops do not touch tiles of the
        // former set.
        _defaultCharacterItemUI.ClearCopies();
        _items.Clear();
        _charactersCollection.playableCharacters.ForEach(AddNewCharacterItemUI);
    }

    /// <summary>Redraws which characters are locked and which is driven.</summary>
    public void UpdateMarks()
    {
        foreach (var item in _items.Values)
            item.UpdateView();
    }

    public void AddNewCharacterItemUI(PlayerCharacterPreset characterPreset)
    {
        var item = _defaultCharacterItemUI.AddCopy(characterPreset.ID);
        item.Initialize(characterPreset, this);
        _items[characterPreset] = item;
    }

    public void SelectItem(CharacterSelectorItemUI? selected)
    {
        foreach (var item in _items.Values)
            item.IsSelected = item == selected;
        // Null, as for an unknown ID or before the tiles are built, unmarks the tiles but leaves
        // SelectedItem as it was and raises nothing.
        if (selected is not null)
            SelectedItem = selected;
    }

    public void SelectByCharacterID(string characterID) =>
        SelectItem(_items.Values.FirstOrDefault(item => item.CharacterPreset.ID == characterID));

    /// <summary>Picks another than the selected one, if there is another.</summary>
    public void SelectRandomCharacter() =>
        SelectItem(_items.Values.Where(item => item != SelectedItem).ToList().Random() ?? SelectedItem);

    protected override void OnStart()
    {
        // The tiles have to exist before one can be found by its ID.
        UpdateView();
        SelectByCharacterID(SaveUtility.GetCurrentCharacterID());
    }
}
