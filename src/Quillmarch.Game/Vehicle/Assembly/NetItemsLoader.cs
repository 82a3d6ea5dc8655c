namespace Quillmarch.Game.Vehicle;

/// <summary>Fills a character's slots with items each time it is built. The authority chooses; everyone shows them.</summary>
public abstract class NetItemsLoader : NetBehaviour
{
    /// <summary>Raised on every client with the loader, the slot's name and the item.</summary>
    public static readonly Signal<NetItemsLoader, string, CustomizationItemPreset> OnItemAdded = new();

    /// <summary>Raised when the character has been rebuilt. Only the authority has its items by then.</summary>
    public static readonly Signal<NetItemsLoader> OnAfterAllItemsAdded = new();

    /// <summary>By item ID: a character carries an item at most once.</summary>
    public readonly Dictionary<string, InstantiatedItem> instantiatedItems = [];

    private readonly OrderedDictionary<string, Transform> _itemSlots = [];

    // The slots' names in order, filled again at each change of character.
    private readonly List<string> _slotNames = [];

    /// <summary>The last life's item models by item ID, kept hidden here to be renewed for the next life's items.</summary>
    private readonly Dictionary<string, SceneObject> _spareModels = [];
    private NetCharacterChanger _characterChanger = null!;
    private Action<string, string>? createItem;

    /// <summary>Shows or hides the body and every item model.</summary>
    public void ChangeMeshesVisibility(bool isVisible)
    {
        _characterChanger.CurrentSkinnedMeshRenderer.OrNull()?.Enabled = isVisible;
        foreach (var renderer in instantiatedItems.Values.SelectMany(item => item.Renderers))
            renderer.Enabled = isVisible;
    }

    /// <summary>Runs on the authority, to call <see cref="CreateItem"/> for the slots that it wants filled.</summary>
    protected abstract void CreateItems(PlayerCharacterPreset character, IReadOnlyList<string> slotNames);

    protected void CreateItem(string slotID, string itemID) =>
        Send(RpcTarget.AllBuffered, createItem ??= RPC_CreateItem, slotID, itemID);

    protected override void OnWake()
    {
        base.OnWake();
        _characterChanger = Require<NetCharacterChanger>();
        WhileAlive(NetCharacterChanger.OnCharacterChangingEvent, OnCharacterChanging);
        WhileAlive(NetCharacterChanger.OnCharacterChangedEvent, OnCharacterChanged);
    }

    private void OnCharacterChanging(NetCharacterChanger changer)
    {
        if (changer != _characterChanger)
            return;

        // Those that the life before did not take again go now.
        foreach (var spare in _spareModels.Values)
            if (spare.Exists())
                spare.Destroy();
        _spareModels.Clear();
        foreach (var (itemID, item) in instantiatedItems)
        {
            if (!item.mesh.Exists() || item.mesh.IsDoomed)
                continue;
            item.mesh.SetActive(false);
            item.mesh.Transform.SetParent(Transform, keepWorldPose: false);
            _spareModels[itemID] = item.mesh;
        }
    }

    private void OnCharacterChanged(NetCharacterChanger changer)
    {
        if (changer != _characterChanger)
            return;

        instantiatedItems.Clear();
        _itemSlots.Clear();
        foreach (var slot in ItemSlots.In(changer.CurrentCharacterMesh))
            _itemSlots.TryAdd(slot.Name, slot);

        if (IsMine)
        {
            _slotNames.Clear();
            _slotNames.AddRange(_itemSlots.Keys);
            CreateItems(changer.CurrentCharacterPreset!, _slotNames);
        }
        OnAfterAllItemsAdded.Raise(this);
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_CreateItem(string slotID, string itemID)
    {
        if (!_itemSlots.TryGetValue(slotID, out var slot) || !slot.Exists() || instantiatedItems.ContainsKey(itemID))
            return;
        if (PresetsManager.Items.GetByID(itemID) is not { } preset)
            return;

        _spareModels.Remove(itemID, out var spare);
        var model = Pool.Renew(spare, preset.mesh, slot);
        model?.Name = itemID;
        instantiatedItems[itemID] = new InstantiatedItem(preset, model, slot);
        OnItemAdded.Raise(this, slotID, preset);
    }
}
