namespace Quillmarch.Game.Weapons;

/// <summary>Turns a turret toward the aim point on the authority, and toward the streamed rotation elsewhere.</summary>
public sealed class NetTurret : NetBehaviour, IStreamed
{
    public Transform? turret;
    public bool updateTurretRotation = true;

    /// <summary>Smoothing rates, per second.</summary>
    public float turretTurnLerpSpeed = 100;
    public float turretReturnLerpSpeed = 3;
    public float turretRotationNetworkedLerpSpeed = 20;

    /// <summary>At 0 or less the turret turns back to the body's rotation instead of following the aim.</summary>
    public float timeBeforeReturnTurret = 1;

    private NetAimer? _aimer;
    private Quaternion previousTurretRotation = Quaternion.Identity;
    private Quaternion lastNetworkedTurretRotation = Quaternion.Identity;

    public void OnSerializeState(NetworkStream stream)
    {
        if (stream.IsWriting)
            NetPackHelper.SendQuaternion(stream, turret.OrNull()?.Rotation ?? Quaternion.Identity);
        else
            lastNetworkedTurretRotation = NetPackHelper.RecieveQuaternion(stream);
    }

    protected override void OnWake()
    {
        base.OnWake();
        _aimer = Get<NetAimer>();
    }

    protected override void OnLateUpdate()
    {
        if (!updateTurretRotation || !turret.Exists())
            return;

        if (!IsMine)
            Turn(turret, lastNetworkedTurretRotation, turretRotationNetworkedLerpSpeed);
        else if (_aimer.Exists())
            Aim(turret, _aimer.AimPoint);
    }

    private void Aim(Transform part, Vector3 aimPoint)
    {
        var direction = (aimPoint - part.Position).Normalized;
        if (timeBeforeReturnTurret <= 0)
            Turn(part, Transform.Rotation, turretReturnLerpSpeed);
        else if (direction != Vector3.Zero)
            Turn(part, Quaternion.LookRotation(direction, Transform.Up), turretTurnLerpSpeed);
    }

    /// <summary>Starts from the stored rotation, so that the body's own turning does not drag the turret along.</summary>
    private void Turn(Transform part, Quaternion target, float rate) =>
        part.Rotation = previousTurretRotation = Mix.Slerp(previousTurretRotation, target, Time.Delta * rate);
}
