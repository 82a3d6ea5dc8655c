/*
 * Lets the authority pick a character ID at spawn and sends it to all clients, each of which looks
 * up the preset, renews the model and copies the preset's settings onto the character's other
 * components in Fit. Subclasses supply the ID. OnCharacterChangingEvent comes before the model is
 * touched and OnCharacterChangedEvent after it is fitted; NetItemsLoader relies on both, to put
 * the old item models aside and then to fill the new slots.
 */
namespace Quillmarch.Game.Vehicle;

/// <summary>Builds a character from its preset on every client, at every spawn.</summary>
public abstract class NetCharacterChanger : NetBehaviour, IOnSpawn
{
    public static readonly Signal<NetCharacterChanger> OnCharacterChangedEvent = new();

    /// <summary>Raised just before the last life's model is renewed or destroyed, while it still holds its items.</summary>
    public static readonly Signal<NetCharacterChanger> OnCharacterChangingEvent = new();

    /// <summary>The parent of the character's model.</summary>
    [Authored]
    private Transform _meshSlot = null!;

    /// <summary>
    /// NetItemBehaviourLoader, at -2, destroys the last life's behaviours in its OnSpawn. That has
    /// to come first, or it would destroy those made for the new character's items.
    /// </summary>
    public int SpawnOrder => -1;
    public PlayerCharacterPreset? CurrentCharacterPreset { get; private set; }
    public Transform? CurrentCharacterMesh { get; private set; }
    public BodyRenderer? CurrentSkinnedMeshRenderer { get; private set; }
    public Transform? ShotSlot { get; private set; }

    public void OnSpawn()
    {
        if (IsMine)
            ChangeCharacter(GetCurrentCharacterID());
    }

    public void ChangeCharacter(string characterID) => Send(RpcTarget.AllBuffered, RPC_ChangeCharacter, characterID);

    protected abstract string GetCurrentCharacterID();

    protected override void OnWake()
    {
        base.OnWake();
        _meshSlot.DestroyChildren();
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_ChangeCharacter(string characterID)
    {
        // Covers a missing GameManager too. It returns before either signal, so the present model
        // and items stay.
        if (GameManager.Instance?.playerCharactersCollection.PlayableCharacterWithIDExists(characterID) != true)
            return;

        // The last life's model is renewed when it is of the same character, and otherwise destroyed.
        OnCharacterChangingEvent.Raise(this);
        var old = CurrentCharacterMesh.OrNull()?.Object;
        var preset = CurrentCharacterPreset = PresetsManager.Characters.GetByID(characterID)!;
        CurrentCharacterMesh = Pool.Renew(old, preset.meshPrefab, _meshSlot)?.Transform;
        if (CurrentCharacterMesh.Exists())
            Fit(preset, CurrentCharacterMesh);
        // Raised even when there is no model, so listeners must accept a missing
        // CurrentCharacterMesh.
        OnCharacterChangedEvent.Raise(this);
    }

    private void Fit(PlayerCharacterPreset preset, Transform model)
    {
        ShotSlot = model.FindFirstChildWithName("ShotSlot");
        CurrentSkinnedMeshRenderer = model.GetInChildren<BodyRenderer>();
        Transform.LocalScale = new Vector3(preset.scale);

        // Components taken with Require must be on every character; Tags and NetAutoTargeting may
        // be absent.
        Require<NetDamagable>().deathFXPrefab = preset.customDeathFXPrefab;
        Require<NetGunSelector>().shotSlot = ShotSlot;
        Require<FallDamage>().ignoreFallDamage = preset.ignoreFallDamage;

        var turret = Require<NetTurret>();
        turret.turret = model.FindFirstChildWithName("Turret");
        turret.updateTurretRotation = preset.updateTurretRotation;

        var movable = Require<NetMovable>();
        movable.updateGroundNormal = preset.updateGroundNormal;
        movable.canStrafe = preset.canStrafe;
        movable.alwaysStrafing = preset.alwaysStrafing;

        Tags?.tagsClearedOnSpawn.AddRange(preset.tags);
        Get<NetAutoTargeting>()?.CurrentParameters = preset.autoAimParameters;
    }
}
