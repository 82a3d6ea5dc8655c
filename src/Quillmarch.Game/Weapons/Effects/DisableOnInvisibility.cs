namespace Quillmarch.Game.Weapons;

/// <summary>Hides parts of a character while it is invisible.</summary>
public sealed class DisableOnInvisibility : Component, IRenewable
{
    [Shorthand]
    public List<SceneObject> objectsToHide = [];

    private NetInvisibilityHandler? _invisibilityHandler;

    // Made once: every life enables it again.
    private Action<NetInvisibilityHandler, bool>? _onStateChanged;

    // The character it hides with is the one it found as it woke, and enabling it again shows what it should.
    void IRenewable.Renew() { }

    protected override void OnWake() => _invisibilityHandler = GetInParent<NetInvisibilityHandler>();

    /// <summary>Refreshes too, since the state may have changed while the character was dead.</summary>
    protected override void OnEnable()
    {
        WhileEnabled(
            NetInvisibilityHandler.OnInvisibilityStateChangedEvent,
            _onStateChanged ??= OnInvisibilityStateChanged
        );
        if (_invisibilityHandler.Exists())
            OnInvisibilityStateChanged(_invisibilityHandler, _invisibilityHandler.IsInvisible);
    }

    private void OnInvisibilityStateChanged(NetInvisibilityHandler handler, bool isInvisible)
    {
        if (handler != _invisibilityHandler)
            return;

        foreach (var part in objectsToHide)
            part.OrNull()?.SetActive(!isInvisible);
    }
}
