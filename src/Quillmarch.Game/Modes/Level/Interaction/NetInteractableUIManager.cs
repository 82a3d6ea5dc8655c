namespace Quillmarch.Game.Modes;

/// <summary>Shows the buttons of the local player's current prop, beside that prop.</summary>
public sealed class NetInteractableUIManager : Component
{
    public SceneObject interactableUI = null!;
    public NetInteractableActionUI defaultInteractableActionUI = null!;
    public WorldToScreenPositionUI? uiPositionUpdater;

    public bool IsUIActive
    {
        get => interactableUI.ActiveSelf;
        private set => interactableUI.SetActive(value);
    }

    protected override void OnWake() =>
        WhileAlive(NetInteractableUser.OnCurrentInteractableChangedEvent, OnCurrentInteractableChanged);

    protected override void OnStart() => defaultInteractableActionUI.Object.SetActive(false);

    protected override void OnUpdate() =>
        IsUIActive =
            NetInteractableUser.localPlayer is { CurrentInteractable: not null, Object.ActiveInHierarchy: true };

    private void OnCurrentInteractableChanged(NetInteractableUser user, NetInteractable? prop)
    {
        defaultInteractableActionUI.ClearCopies();
        if (prop is null)
            return;

        // The buttons must wake now, to hear of actions that are switched before the panel's next update.
        IsUIActive = true;
        foreach (var action in prop.actions)
            defaultInteractableActionUI.AddCopy().Show(action);
        uiPositionUpdater?.targetTransform = prop.uiPosition ?? prop.Transform;
    }
}
