namespace Quillmarch.Game.Modes;

/// <summary>The button of one action of a prop. It is shown while the action is active.</summary>
public sealed class NetInteractableActionUI : Component
{
    public Picture iconImage = null!;
    public Label labelText = null!;
    public KeyHint keyHint = null!;

    private NetInteractableAction? interactableAction;
    private float shownAt;

    public void Show(NetInteractableAction action)
    {
        interactableAction = action;
        iconImage.Sprite = action.sprite;
        iconImage.Object.SetActive(action.sprite is not null);
        labelText.Text = action.labelLocalizedKey.Localize();
        keyHint.ButtonName = action.inputButtonName;
        keyHint.Object.SetActive(action.inputButtonName.Length > 0);
        WhileAlive(NetInteractableAction.OnActionActiveStateChangedEvent, OnActionActiveStateChanged);
        Object.SetActive(action.IsActive);
    }

    public void OnClick() => interactableAction?.Invoke();

    protected override void OnEnable() => shownAt = Time.Now;

    protected override void OnUpdate()
    {
        // A gamepad's buttons also work the menus.
        if (NetInGameUI.Instance is { IsTakingInput: true })
            return;

        // "Drop" appears in the frame in which "take" was pressed, and has the same key.
        if (Time.Now > shownAt && interactableAction?.inputButtonName is { Length: > 0 } name && Input.Pressed(name))
            OnClick();
    }

    private void OnActionActiveStateChanged(NetInteractableAction action, bool newState)
    {
        if (action == interactableAction)
            Object.SetActive(newState);
    }
}
