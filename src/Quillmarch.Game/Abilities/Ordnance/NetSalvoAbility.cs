namespace Quillmarch.Game.Abilities;

/// <summary>An ability that fires a few scattered shots in a row from a slot on the character.</summary>
public abstract class NetSalvoAbility : NetPlayerAbility
{
    public Template? shotFXPrefab;

    /// <summary>The node of the character's model that shots start from.</summary>
    public string shotSlotName = "";

    /// <summary>Degrees to either side.</summary>
    public float horizontalAngleRandomness = 15;
    public int shotsCount = 3;
    public float timeBetweenShots = 1;

    private Transform? _shotSlot;

    protected Transform? ShotSlot => _shotSlot = _shotSlot.OrNull() ?? (Owner.Exists() ? FindShotSlot(Owner) : null);

    protected bool CanOwnerShoot => Owner.Exists() && Owner.GunSelector.CanShoot.Value;

    /// <summary>Where the player looks, or where a bot's gun points.</summary>
    protected Vector3 LookDirection =>
        OwnersCamera is { } camera
            ? camera.Transform.Forward
            : (Owner!.GunSelector.shotSlot.OrNull() ?? Owner.Transform).Forward;

    protected virtual Transform? FindShotSlot(NetItemBehaviourLoader character) =>
        shotSlotName == "" ? null : character.Transform.FindFirstChildWithName(shotSlotName);

    /// <summary>Fires one shot of a salvo, on the owner.</summary>
    protected abstract void Shoot(NetItemBehaviourLoader character, Transform slot);

    protected IEnumerator<Wait> Salvo(float delay = 0)
    {
        if (delay > 0)
            yield return Wait.Seconds(delay);
        for (int i = 0; i < shotsCount && Owner.Exists() && !Owner.IsDead && ShotSlot is { } slot; i++)
        {
            Shoot(Owner, slot);
            yield return Wait.Seconds(timeBetweenShots);
        }
    }

    protected Vector3 Scatter(Vector3 direction, float verticalAngle = 0)
    {
        float pitch = Random.Range(-verticalAngle, verticalAngle);
        float yaw = Random.Range(-horizontalAngleRandomness, horizontalAngleRandomness);
        return Quaternion.Euler(pitch, yaw, 0) * direction;
    }
}
