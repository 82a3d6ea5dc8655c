namespace Quillmarch.Game.UI;

/// <summary>Tells its listeners when the local player starts and stops aiming at a collider on or under its object.</summary>
public sealed class Hint : Component
{
    /// <summary>A text for the listeners to show.</summary>
    public string hint = "";
    public BoundCalls<bool> OnIsActiveStateChanged = new();

    public bool IsActive
    {
        get;
        set
        {
            if (field == value)
                return;

            field = value;
            OnIsActiveStateChanged.Invoke(value);
        }
    }

    protected override void OnWake() => WhileAlive(HintManager.OnActiveHintChangedEvent, OnActiveHintChanged);

    protected override void OnStart()
    {
        if (GetInParent<NetPlayer>() is not { IsLocalPlayer: true } player)
            return;

        if (player.Object == Object)
            Enabled = false;
        else
            Object.SetActive(false);
    }

    private void OnActiveHintChanged(Hint? oldHint, Hint? newHint) => IsActive = newHint == this;
}
