/*
 * Opens and closes by switching its own object on and off: in the garage scene OnStart fills it at
 * once, while in a map it hides itself until Open is called. Arrows, tiles and Init view a
 * character through SelectCar, which records the ID and then has the stand, tiles, panel and
 * presets follow. Viewing alone does not change the driven character, whose ID is in the save;
 * DriveThisVehiclePressed and ToMainMenuPressed write it. Leaving leads to the main menu or back
 * to the match, unless the room's level limit refuses the character.
 */
namespace Quillmarch.Game.UI;

/// <summary>
/// The garage: a scene of its own, and a hidden overlay in every map. This part of it decides which character is
/// viewed, unlocked and driven; its collaborators show the character, and fit items to it.
/// </summary>
public sealed class GarageManager : Component
{
    public const string SceneName = "Garage";

    /// <summary>How many levels above its creator's a room takes.</summary>
    public const int LevelsAboveRoom = 2;

    /// <summary>
    /// Raised by ToMainMenuPressed once leaving has gone through. The visibility signal below
    /// instead follows the object being enabled and disabled, whatever the cause.
    /// </summary>
    public static readonly Signal OnGarageClosedEvent = new();
    public static readonly Signal<bool> OnGarageVisibilityChangedEvent = new();

    /// <summary>Raised with the item tile selected before, and the one selected now.</summary>
    public static readonly Signal<GarageCustomizationItemUI?, GarageCustomizationItemUI?> OnSelectedItemChangedEvent =
        new();

    public PlayerCharactersCollection playerCharactersCollection = null!;
    public GarageCarPodium carPodium = null!;
    public GarageStand stand = null!;
    public GarageLighting lighting = null!;
    public GarageCharacterPanel characterPanel = null!;
    public GarageCustomization customization = null!;
    public CharacterSelectorUI characterSelector = null!;
    public EquipmentPresetsUI equipmentPresetsUI = null!;

    /// <summary>All that is seen. A map authors it inactive, so that it does not show in the map's first frame.</summary>
    public SceneObject contents = null!;

    /// <summary>
    /// The order in which the arrows browse. SelectCar's indices refer to the unsorted collection,
    /// so Browse hands over an ID and not a position from this list.
    /// </summary>
    private List<PlayerCharacterPreset> characterPresetsSorted = [];
    /// <summary>
    /// Keeps OnEnable from filling the garage before OnStart has set it up. It stays false without
    /// a GameManager.
    /// </summary>
    private bool isOpenedBefore;

    public static GarageManager? Instance
    {
        get => field.OrNull();
        private set;
    }

    /// <summary>
    /// The character being looked at, which need not be bought or driven.
    /// </summary>
    public string CurrentViewedCharacterID { get; set; } = "";

    public PlayerCharacterPreset? ViewedCharacter => PresetsManager.Characters.GetByID(CurrentViewedCharacterID);

    private List<PlayerCharacterPreset> Characters => playerCharactersCollection.playableCharacters;

    public static void Open()
    {
        if (Instance is not { } garage)
            return;

        NetInGameUI.Instance?.ShowUI(false);
        // Enabling runs Init through OnEnable, so the garage opens on the saved character before
        // the camera is focused.
        garage.Object.SetActive(true);
        garage.carPodium.FocusOnCharacter();
    }

    /// <summary>Whether the player neither has the character nor the rank that it takes.</summary>
    public static bool IsRankLocked(PlayerCharacterPreset character) =>
        !SaveUtility.GetCharacterIsBought(character.ID) && SaveUtility.GetCurrentRankID() < character.minRankToUnlock;

    /// <summary>Its place among the playable characters; 0 for one that is not there.</summary>
    public int GetCharacterIndexFromID(string id) => Math.Max(Characters.FindIndex(character => character.ID == id), 0);

    /// <param name="index">Among the playable characters; it wraps round at both ends.</param>
    public void SelectCar(int index)
    {
        if (Characters.Count == 0)
            return;

        var character = Characters[Wrap(index)];
        // Recorded before the tiles are told, because selecting a tile raises a signal whose
        // handler compares against this ID. Set later, it would make the handler call SelectCar
        // again.
        CurrentViewedCharacterID = character.ID;
        stand.ChangeViewedCar(character);
        characterSelector.SelectByCharacterID(character.ID);
        UpdateActiveCharacterUI();
        equipmentPresetsUI.RedrawPresetsList();
    }

    /// <summary>
    /// An ID that is not among the playable characters leads to index 0, and so to the first of
    /// them.
    /// </summary>
    public void SelectCar(string characterID) => SelectCar(GetCharacterIndexFromID(characterID));

    public void SelectNextCar() => Browse(1);

    public void SelectPreviousCar() => Browse(-1);

    public void UpdateActiveCharacterUI()
    {
        equipmentPresetsUI.Object.SetActive(false);
        // The marks and the panel both read the save, so this has to run after a change to what is
        // bought or driven.
        characterSelector.UpdateMarks();
        if (ViewedCharacter is { } character)
            characterPanel.Draw(character);
    }

    public void UpdateCarCustomizationMeshes() => stand.UpdateCarCustomizationMeshes();

    /// <summary>Characters are earned by rank: unlocking one takes no money.</summary>
    public void BuyCarPressed()
    {
        if (ViewedCharacter is not { } character || IsRankLocked(character))
            return;

        // The purchase has to be saved first, since DriveThisVehiclePressed refuses a character
        // that is not bought. The cloud save comes last, after both changes.
        SaveUtility.SetCharacterIsBought(character.ID, true);
        DriveThisVehiclePressed();
        SocialManager.instance?.SaveUserProgressToCloud();
    }

    public void DriveThisVehiclePressed()
    {
        if (!SaveUtility.GetCharacterIsBought(CurrentViewedCharacterID))
            return;

        SaveUtility.SetCurrentCharacterID(CurrentViewedCharacterID);
        UpdateActiveCharacterUI();
    }

    public void CarLevelBtnClick() =>
        ModalDialog.Instance?.Show(
            "MechLevelDialog.Header".Localize(),
            "MechLevelDialog.Description".Localize(),
            "MechLevelDialog.BtnOk".Localize(),
            btn1Pressed: null
        );

    /// <summary>Leaves with the viewed character, if the player may have it: for the match, or else the main menu.</summary>
    public void ToMainMenuPressed()
    {
        // A character that costs 0 may be taken unbought, but only once its rank is reached. This
        // comes before the level check below, which looks at the saved character and not the
        // viewed one.
        if (
            ViewedCharacter is { } viewed
            && !IsRankLocked(viewed)
            && (viewed.cost == 0 || SaveUtility.GetCharacterIsBought(viewed.ID))
        )
            SaveUtility.SetCurrentCharacterID(viewed.ID);

        // Without a match the main menu is loaded. In a match, a character above the room's limit
        // keeps the garage open; no limit, or a saved ID without a preset, lets the player
        // through.
        if (!NetMatchManager.Instance.Exists())
        {
            Engine.Scenes.Load(GameManager.MainMenuScene);
        }
        else if (
            HighestLevelOfRoom() is { } highest
            && PresetsManager.Characters.GetByID(SaveUtility.GetCurrentCharacterID())?.level > highest
        )
        {
            ShowWrongLevelDialog(highest);
            // Skips the closed signal, since the garage stays open for another choice.
            return;
        }
        else
        {
            ReturnToMatch();
        }
        OnGarageClosedEvent.Raise();
    }

    public void WrongMechLevel_StartNewGame() => NetConnectionManager.Disconnect();

    protected override void OnWake()
    {
        // The newest garage wins: the one before it is destroyed, and Instance passes to this one.
        if (Instance is { } older)
        {
            older.Object.Destroy();
            Log.Info("Multiple instances of garageManager\n");
        }
        Instance = this;
    }

    protected override void OnStart()
    {
        GameManager.InitLevel();
        if (GameManager.Instance is null)
            return;

        isOpenedBefore = true;
        WhileAlive(CharacterSelectorUI.OnSelectedItemChanged, OnCharacterSelectionChanged);
        if (Engine.Scenes.ActiveName == SceneName)
            Init();
        else
            Object.SetActive(false);
        // Comes last because in a map the object is inactive by now, so the contents stay unseen
        // until Open. In the garage scene they appear already filled.
        contents.SetActive(true);
    }

    protected override void OnEnable()
    {
        if (isOpenedBefore)
            Init();
        OnGarageVisibilityChangedEvent.Raise(true);
    }

    protected override void OnDisable() => OnGarageVisibilityChangedEvent.Raise(false);

    private void ReturnToMatch()
    {
        Object.SetActive(false);
        NetInGameUI.Instance?.ShowUI(true);
        // Only a player standing in the respawn zone is respawned, without delay, and not while a
        // respawn is already under way. Elsewhere the match simply goes on.
        if (NetPlayer.LocalPlayer.OrNull() is { IsInRespawnZone: true, Spawnable.IsRespawnInProgress: false } player)
            player.Spawnable.Respawn(respawnDelay: false);
    }

    private void Init()
    {
        // Sorts by level, then cost, so level 0 at 500 comes before level 1 at 0. Equal ones keep
        // the collection's order.
        characterPresetsSorted = [.. Characters.OrderBy(character => (character.level, character.cost))];
        // Each opening starts from the saved character, so one that was viewed but not taken last
        // time is dropped.
        SelectCar(SaveUtility.GetCurrentCharacterID());
        customization.ToggleCustomizationPanel(false);
        customization.ToggleUpgradeTreePanel(false);
    }

    /// <summary>
    /// The remainder keeps its sign in C#, hence the added count: with 5 characters, -1 gives (-1 +
    /// 5) % 5 = 4, and 5 gives 0. The count must not be 0, which SelectCar checks beforehand.
    /// </summary>
    private int Wrap(int index) => (index % Characters.Count + Characters.Count) % Characters.Count;

    private void Browse(int step)
    {
        // Wrap counts the unsorted list, which Init copied into the sorted one, so both need the
        // same length. A step back from the first character leads to the last.
        if (ViewedCharacter is { } viewed)
            SelectCar(characterPresetsSorted[Wrap(characterPresetsSorted.IndexOf(viewed) + step)].ID);
    }

    private void OnCharacterSelectionChanged(CharacterSelectorUI selector, CharacterSelectorItemUI? item)
    {
        // The signal is shared by all selectors, so the sender is checked. Comparing IDs stops the
        // echo that SelectCar causes when it selects the tile itself.
        if (selector == characterSelector && item is not null && item.CharacterPreset.ID != CurrentViewedCharacterID)
            SelectCar(item.CharacterPreset.ID);
    }

    /// <summary>
    /// Null means no limit: there is no room, or it has no level property. A room of level 3 gives
    /// 5, so level 5 may enter and 6 may not. The sum is made as a long so that a huge level cannot
    /// overflow.
    /// </summary>
    private long? HighestLevelOfRoom() =>
        Engine.Network.Room is { } room && room.Properties.TryGetInt(NetConnectionManager.LevelProperty, out int level)
            ? (long)level + LevelsAboveRoom
            : null;

    /// <summary>
    /// The limit counts from 0 like the presets' levels, so 1 is added for display: a highest level
    /// of 5 reads as 6, matching the number on the character panel.
    /// </summary>
    private void ShowWrongLevelDialog(long highestLevel) =>
        ModalDialog.Instance?.Show(
            "WrongMechLevelDialog.Header".Localize(),
            "WrongMechLevelDialog.Description1".Localize()
                + (highestLevel + 1)
                + "WrongMechLevelDialog.Description2".Localize(),
            "WrongMechLevelDialog.BtnChangeMech".Localize(),
            "WrongMechLevelDialog.BtnStartNewGame".Localize(),
            icon: null,
            btn1Pressed: null,
            WrongMechLevel_StartNewGame
        );
}
