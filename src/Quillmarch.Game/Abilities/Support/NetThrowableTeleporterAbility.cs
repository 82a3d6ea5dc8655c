namespace Quillmarch.Game.Abilities;

/// <summary>Throws a beacon. A long press moves the character onto it, and crushes any enemy who stands there.</summary>
public sealed class NetThrowableTeleporterAbility : NetPlayerAbility
{
    private const float ThrowingRoom = 1.5f;
    private const float WallProbeHeight = 1.2f;

    private static readonly LayerMask Victims = LayerMask.Of(Layers.damagableObjects, Layers.player, Layers.npc);
    private static readonly LayerMask Walls = LayerMask.Of(Layers.obstacles);

    public Template throwableTeleporterPrefab = null!;
    public float damageAmountOnTeleport = 1000;
    public float damageRadiusOnTeleport = 2;
    public Template? teleportEnterFXPrefab;
    public Template? teleportExitFXPrefab;
    public Template? teleporterShotFXPrefab;
    public Template? damageInflictedFXPrefab;

    /// <summary>The speed at which the beacon leaves.</summary>
    public float throwForce = 50;

    private readonly List<Collider> colliders = [];
    private NetMovable? spawnedThrowableTeleporter;

    private bool HasBeacon =>
        spawnedThrowableTeleporter.OrNull() is { View.IsGone: false, Object.ActiveInHierarchy: true };

    protected override bool PreAltUseConditionCheck() => base.PreAltUseConditionCheck() && HasBeacon;

    protected override void OnUsingStarted()
    {
        if (IsOnAlternativeActionMode)
            JumpToBeacon(Owner!, ClearOfWalls(spawnedThrowableTeleporter!.Transform.Position));
        else
            StartRoutine(Throw(Owner!));
    }

    /// <summary>The muzzle, unless that is at or through a wall, which would let the character through it too.</summary>
    private Vector3 ThrowingPoint(NetItemBehaviourLoader owner)
    {
        var center = owner.Damagable.Center;
        var muzzle = owner.Get<NetCharacterChanger>()?.ShotSlot.OrNull()?.Position ?? center;
        Physics.OverlapSphere(muzzle, ThrowingRoom, Walls, colliders);
        return colliders.Count > 0 || Physics.Linecast(center, muzzle, Walls, out _, triggers: false) ? center : muzzle;
    }

    /// <summary>A beacon can lie closer to a wall than a character can stand.</summary>
    private Vector3 ClearOfWalls(Vector3 place)
    {
        var body = Owner!.Movable.CharacterController;
        for (float yaw = 0; yaw < 360; yaw += 45)
        {
            var direction = Quaternion.Euler(0, yaw, 0) * Vector3.Forward;
            if (
                Physics.Raycast(
                    place + Vector3.Up * WallProbeHeight,
                    direction,
                    body.Radius,
                    Walls,
                    out var hit,
                    triggers: false
                )
            )
                place += hit.Normal * -Vector3.Dot(direction, hit.Normal) * (body.Radius - hit.Distance);
        }
        return place;
    }

    private IEnumerator<Wait> Throw(NetItemBehaviourLoader owner)
    {
        DestroyBeacon();
        var start = ThrowingPoint(owner);
        var beacon = Network.Instantiate(throwableTeleporterPrefab, start, Quaternion.Identity).Require<NetMovable>();
        spawnedThrowableTeleporter = beacon;
        Send(RpcTarget.All, RPC_SpawnTeleporterShotFX, start);
        beacon.Get<NetDamagable>()?.AllyGroup = owner.Damagable.AllyGroup;
        beacon.Get<NetAbilityOwnedObject>()?.TieTo(this, () => Network.Destroy(beacon));

        // The beacon's first frame would wipe its velocity: it spawns then, and believes itself on the ground.
        yield return Wait.Frame;
        yield return Wait.EndOfFrame;
        if (beacon.Exists() && owner.Exists())
            beacon.velocity = (owner.Aimer.AimPoint - start).Normalized * throwForce;
    }

    private void JumpToBeacon(NetItemBehaviourLoader owner, Vector3 destination)
    {
        owner.LetGo();
        owner.Movable.Teleport(destination, owner.Transform.Rotation);
        CrushEnemiesAt(destination, owner.Damagable);
        Send(RpcTarget.All, RPC_TeleportToThrowableTeleporter);
        if (owner.NetDraggableCarrier?.Draggable is { } load && load.Get<NetTCGoldChest>().Exists())
            load.ForceDrop();

        Send(RpcTarget.All, RPC_SpawnTeleporterEnterFX, owner.Transform.Position);
        Send(RpcTarget.All, RPC_SpawnTeleporterExitFX, destination);
        DestroyBeacon();
    }

    private void CrushEnemiesAt(Vector3 place, NetDamagable attacker)
    {
        bool hasHit = false;
        Physics.OverlapSphere(place, damageRadiusOnTeleport, Victims, colliders);
        foreach (var collider in colliders)
        {
            if (collider.Get<NetDamagable>() is not { } victim || victim.IsFriend(attacker))
                continue;

            victim.TakeDamage(damageAmountOnTeleport, attacker);
            hasHit = true;
        }
        if (hasHit)
            Send(RpcTarget.All, RPC_SpawnDamageInflictedFX, place);
    }

    private void DestroyBeacon()
    {
        if (HasBeacon)
            Network.Destroy(spawnedThrowableTeleporter!);
        spawnedThrowableTeleporter = null;
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_TeleportToThrowableTeleporter()
    {
        if (Owner.Exists())
            NetCarriedObjective.TakeFrom(Owner.NetPlayer);
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SpawnTeleporterShotFX(Vector3 position) => SpawnEffect(teleporterShotFXPrefab, position);

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SpawnTeleporterEnterFX(Vector3 position) => SpawnEffect(teleportEnterFXPrefab, position);

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SpawnTeleporterExitFX(Vector3 position) => SpawnEffect(teleportExitFXPrefab, position);

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SpawnDamageInflictedFX(Vector3 position) => SpawnEffect(damageInflictedFXPrefab, position);
}
