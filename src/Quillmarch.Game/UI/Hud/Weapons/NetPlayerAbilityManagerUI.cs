namespace Quillmarch.Game.UI;

/// <summary>Keeps a row with a button for each of the local player's abilities that asks for one.</summary>
public sealed class NetPlayerAbilityManagerUI : Component
{
    /// <summary>The hidden button that the others are copied from.</summary>
    public NetPlayerAbilityButtonUI defaultPlayerAbilityButtonUI = null!;

    /// <summary>The copies, in their order in the row. A new life's abilities take over the last life's buttons.</summary>
    private readonly List<NetPlayerAbilityButtonUI> abilityButtons = [];
    private readonly List<NetPlayerAbility> shown = [];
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
        shown.Clear();
        foreach (var item in items)
        {
            if (item is not NetPlayerAbility ability || !ability.Exists() || !ability.showAbilityButton)
                continue;
            // Highest priority first; among equals, the character's order.
            int at = shown.Count;
            while (at > 0 && shown[at - 1].parameters.layoutPriority < ability.parameters.layoutPriority)
                at--;
            shown.Insert(at, ability);
        }

        // Buttons left over wait hidden for the next life, whose abilities are new objects.
        abilityButtons.RemoveAll(static button => !button.Exists());
        for (int i = shown.Count; i < abilityButtons.Count; i++)
            abilityButtons[i].Object.SetActive(false);
        for (int i = 0; i < shown.Count; i++)
        {
            if (i == abilityButtons.Count)
                abilityButtons.Add(defaultPlayerAbilityButtonUI.AddCopy());
            abilityButtons[i].Show(shown[i]);
            abilityButtons[i].Object.SetActive(true);
        }
        shown.Clear();
    }
}
