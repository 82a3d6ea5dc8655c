namespace Quillmarch.Game.Modes;

/// <summary>A door that players open and close with its button.</summary>
public sealed class NetInteractableDoor : NetDoor
{
    protected override void OnWake()
    {
        base.OnWake();
        GetInChildren<NetInteractable>()
            ?.AddAction(new NetInteractableAction().Bind("Interactable.Use", "Interact", Toggle));
    }
}
