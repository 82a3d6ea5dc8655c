namespace Quillmarch.Game.UI;

/// <summary>Keeps a row with a button for each of the local player's abilities that asks for one.</summary>
public sealed class NetPlayerAbilityManagerUI : Component
{
    /// <summary>The hidden button that the others are copied from.</summary>
    public NetPlayerAbilityButtonUI defaultPlayerAbilityButtonUI = null!;

    private readonly Dictionary<NetPlayerAbility, NetPlayerAbilityButtonUI> abilityButtons = [];
    private bool isAbilityListDirty;

    public static NetPlayerAbilityManagerUI? Instance
    {
        get => field.OrNull();
        private set;
    }

    protected override void OnWake() => Instance = this;

    protected override void OnEnable()
    {
        // An ability is announced when it wakes, but is on its character's list only once it has started.
        WhileEnabled(ItemBehaviour.OnItemBehaviourAdded, OnItemsChanged);
        WhileEnabled(NetPlayerAbility.OnAbilityRemovedEvent, OnItemsChanged);
    }

    protected override void OnUpdate()
    {
        if (isAbilityListDirty && NetItemBehaviourLoader.LocalPlayer is { } loader)
            Rebuild(loader.ItemBehaviours);
    }

    private void OnItemsChanged(ItemBehaviour item) =>
        isAbilityListDirty |= item is NetPlayerAbility && item.Owner.IsLocalPlayerGameObject();

    private void Rebuild(List<ItemBehaviour> items)
    {
        isAbilityListDirty = false;
        foreach (var button in abilityButtons.Values)
            button.Object.DestroyNow();
        abilityButtons.Clear();

        var abilities = items
            .OfType<NetPlayerAbility>()
            .Where(ability => ability.Exists() && ability.showAbilityButton)
            .OrderByDescending(ability => ability.parameters.layoutPriority);
        foreach (var ability in abilities)
        {
            abilityButtons[ability] = defaultPlayerAbilityButtonUI.AddCopy();
            abilityButtons[ability].Show(ability);
        }
    }
}
