/*
 * Fills the slot at start and again when the local player's character becomes a different preset;
 * ChangeObject chooses by the preset that OnCharacterChanged last stored.
 */
namespace Quillmarch.Game.Vehicle;

/// <summary>Shows, in a slot, the object that goes with the local player's character.</summary>
public sealed class ChangeObjectDependingOnPlayerCharacter : Component
{
    [Authored]
    private Transform? _slot = null;

    [Authored]
    private Template? _defaultObject = null;

    [Authored]
    private List<ObjectByCharacter> _objectByCharacter = [];

    private PlayerCharacterPreset? _currentPlayerCharacter;

    public void ChangeObject()
    {
        // Entries whose object is missing are passed over, so a later entry for the same preset,
        // or else the default, is used.
        var match = NetPlayer.LocalPlayer.Exists()
            ? _objectByCharacter.Find(pair =>
                pair.characterPreset == _currentPlayerCharacter && pair.gameObject.Exists()
            )
            : null;
        if (!_slot.Exists() || (match?.gameObject ?? _defaultObject) is not { } desired)
            return;

        // Reached only with something to show; otherwise the slot keeps what it has.
        _slot.DestroyChildren();
        Engine.Instantiate(desired, _slot);
    }

    protected override void OnWake() => WhileAlive(NetCharacterChanger.OnCharacterChangedEvent, OnCharacterChanged);

    protected override void OnStart() => ChangeObject();

    private void OnCharacterChanged(NetCharacterChanger changer)
    {
        // The event comes at every spawn, so a respawn as the same character must not rebuild the
        // object.
        if (!changer.IsLocalPlayerGameObject() || changer.CurrentCharacterPreset == _currentPlayerCharacter)
            return;

        _currentPlayerCharacter = changer.CurrentCharacterPreset;
        ChangeObject();
    }

    public sealed class ObjectByCharacter
    {
        public Template? gameObject;
        public PlayerCharacterPreset characterPreset = null!;
    }
}
