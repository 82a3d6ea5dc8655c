namespace Quillmarch.Game.Weapons;

/// <summary>Reacts when the character that placed this object is equipped anew without the ability that placed it.</summary>
public sealed class NetAbilityOwnedObject : NetBehaviour
{
    public BoundCalls actionIfAbilityIsntPresent = new();

    private Type? abilityType;
    private NetItemBehaviourLoader? itemBehaviourLoader;

    /// <summary>The creating ability calls this, on the owner. The action replaces any that content has bound.</summary>
    public void TieTo(NetPlayerAbility ability, Action action)
    {
        (itemBehaviourLoader, abilityType) = (ability.Owner, ability.GetType());
        actionIfAbilityIsntPresent = new();
        actionIfAbilityIsntPresent.Add(action);
    }

    protected override void OnEnable() => WhileEnabled(NetItemsLoader.OnAfterAllItemsAdded, OnAfterAllItemsAdded);

    private void OnAfterAllItemsAdded(NetItemsLoader itemsLoader)
    {
        if (itemBehaviourLoader.OrNull() is not { IsMine: true } loader || loader.ItemsLoader != itemsLoader)
            return;

        if (!loader.ItemBehaviours.Exists(behaviour => behaviour.GetType() == abilityType))
            actionIfAbilityIsntPresent.Invoke();
    }
}
