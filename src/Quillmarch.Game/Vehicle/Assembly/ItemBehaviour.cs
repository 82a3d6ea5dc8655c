namespace Quillmarch.Game.Vehicle;

/// <summary>
/// What an item does in a match: a gun or an ability. It is a networked object of its own that lasts one life of its
/// character, and finds that character and its item through its creation data.
/// </summary>
public class ItemBehaviour : NetBehaviour
{
    public static readonly Signal<ItemBehaviour> OnItemBehaviourAdded = new();
    public static readonly Signal<ItemBehaviour> OnItemBehaviourRemoved = new();

    public NetItemBehaviourLoader? Owner { get; private set; }
    public InstantiatedItem? InstantiatedItem { get; private set; }

    /// <param name="isSceneView">Whether the character, and so its behaviour, belongs to the room: a bot.</param>
    public static ItemBehaviour? InstantiateNewBehaviour(
        Template itemBehaviourPrefab,
        int ownerViewID,
        string itemPresetID,
        bool isSceneView
    )
    {
        var network = App.Engine.Network;
        var created = isSceneView
            ? network.InstantiateRoomObject(
                itemBehaviourPrefab,
                Vector3.Zero,
                Quaternion.Identity,
                ownerViewID,
                itemPresetID
            )
            : network.Instantiate(itemBehaviourPrefab, Vector3.Zero, Quaternion.Identity, ownerViewID, itemPresetID);
        return created?.Get<ItemBehaviour>();
    }

    protected override void OnWake()
    {
        base.OnWake();

        // Nobody may hang a gun or an ability on a character that is not theirs. A sentry's gun is no item,
        // and stays without an owner.
        if (
            !View.CreationData.TryGet(0, out int ownerViewID)
            || !View.CreationData.TryGet(1, out string? itemID)
            || Network.FindView(ownerViewID) is not { } character
            || character.Owner != View.Owner
        )
            return;

        Owner = character.Get<NetItemBehaviourLoader>();
        InstantiatedItem = Owner?.ItemsLoader.instantiatedItems.GetValueOrDefault(itemID);

        // A behaviour may have others beside it, such as a gun's reload handler; the first stands for the item.
        if (Get<ItemBehaviour>() == this)
            InstantiatedItem?.itemBehaviour = this;
    }

    protected override void OnStart() => OnItemBehaviourAdded.Raise(this);

    protected override void OnDestroy()
    {
        OnItemBehaviourRemoved.Raise(this);
    }
}
