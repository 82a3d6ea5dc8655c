namespace Quillmarch.Game.Vehicle;

/// <summary>Creates a character's guns and abilities anew for each life, and hands them the character's components.</summary>
public class NetItemBehaviourLoader : NetBehaviour, IOnSpawn
{
    public static NetItemBehaviourLoader? LocalPlayer
    {
        get => field.OrNull();
        private set;
    }

    // Every character has these.
    public NetGunSelector GunSelector { get; private set; } = null!;
    public NetAimer Aimer { get; private set; } = null!;
    public NetPlayer NetPlayer { get; private set; } = null!;
    public NetDamagable Damagable { get; private set; } = null!;
    public NetMovable Movable { get; private set; } = null!;
    public NetPlayerRespawn PlayerRespawn { get; private set; } = null!;
    public NetItemsLoader ItemsLoader { get; private set; } = null!;

    public NetPlayerAnimator? PlayerAnimator { get; private set; }
    public IPushable? IPushable { get; private set; }
    public NetSubmergable? Submergable { get; private set; }
    public NetDraggableCarrier? NetDraggableCarrier { get; private set; }
    public PlayerControllable? PlayerControllable { get; private set; }

    /// <summary>A player's auto-aim, or a bot's choice of target.</summary>
    public NetTargeting? Targeting { get; private set; }

    public CharacterVoice? Voice { get; private set; }

    /// <summary>In the order of their creation. Filled on the authority only; one that has used itself up is still listed.</summary>
    public List<ItemBehaviour> ItemBehaviours { get; } = [];

    public bool IsDead => !Object.ActiveInHierarchy;
    public Animator? Animator => PlayerAnimator?.Animator.OrNull();
    public int SpawnOrder => -2;
    public bool IsOnLadder => Get<LadderMover>() is { IsOnLadder: true };

    /// <summary>Where jets burn from.</summary>
    public Transform EnginesSlot => Transform.FindDeep("ItemSlotEngines") ?? Transform;

    public void Dismount() => Get<NetHorseman>()?.Dismount();

    /// <summary>Frees the character from a ladder or a seat, for an ability that is about to move it.</summary>
    public void LetGo()
    {
        Dismount();
        Get<LadderMover>()?.IsOnLadder = false;
    }

    public void OnSpawn() => DestroyItemBehaviours();

    public ItemBehaviour? CreateNewItemBehaviour(CustomizationItemPreset itemPreset)
    {
        if (itemPreset.itemBehaviour is not { } template)
            return null;

        var behaviour = ItemBehaviour.InstantiateNewBehaviour(template, View.Id, itemPreset.ID, View.IsRoomObject);
        if (behaviour.Exists())
            ItemBehaviours.Add(behaviour);
        return behaviour;
    }

    public void DestroyItemBehaviours()
    {
        if (!IsMine)
            return;

        for (int i = ItemBehaviours.Count - 1; i >= 0; i--)
        {
            if (ItemBehaviours[i].Exists())
                Network.Destroy(ItemBehaviours[i]);
        }
        ItemBehaviours.Clear();
    }

    /// <summary>Runs on the authority for each item of this character.</summary>
    protected virtual void OnItemAdded(CustomizationItemPreset itemPreset) => CreateNewItemBehaviour(itemPreset);

    protected override void OnWake()
    {
        base.OnWake();
        GunSelector = Require<NetGunSelector>();
        Aimer = Require<NetAimer>();
        NetPlayer = Require<NetPlayer>();
        Damagable = Require<NetDamagable>();
        Movable = Require<NetMovable>();
        PlayerRespawn = Require<NetPlayerRespawn>();
        ItemsLoader = Require<NetItemsLoader>();
        PlayerAnimator = Get<NetPlayerAnimator>();
        IPushable = Get<IPushable>();
        Submergable = Get<NetSubmergable>();
        NetDraggableCarrier = Get<NetDraggableCarrier>();
        PlayerControllable = Get<PlayerControllable>();
        Targeting = Get<NetTargeting>();
        Voice = Get<CharacterVoice>();
        if (NetPlayer.IsLocalPlayer)
            LocalPlayer = this;
    }

    protected override void OnEnable() => WhileEnabled(NetItemsLoader.OnItemAdded, OnAnyItemAdded);

    protected override void OnDisable() => DestroyItemBehaviours();

    /// <summary>A new master removes the bots, and must know the behaviours that go with them.</summary>
    protected override void OnOwnershipChanged()
    {
        ItemBehaviours.Clear();
        if (IsMine)
        {
            var behaviours = Engine.Scenes.FindAll<ItemBehaviour>(includeInactive: true);
            ItemBehaviours.AddRange(
                behaviours.Where(behaviour => behaviour.Owner == this).DistinctBy(behaviour => behaviour.Object)
            );
        }
    }

    private void OnAnyItemAdded(NetItemsLoader itemsLoader, string slotID, CustomizationItemPreset itemPreset)
    {
        if (itemsLoader == ItemsLoader && IsMine)
            OnItemAdded(itemPreset);
    }
}
