/*
 * Switches the victim's NetEMPTarget on at the start and off at the end; both calls run on each
 * client, and the target itself lets only its owner change the state.
 */
namespace Quillmarch.Game.Vehicle;

/// <summary>Knocks out whatever has a <see cref="NetEMPTarget"/>.</summary>
public sealed class NetEMPBuff : NetBuff
{
    public SceneObject? particleFX;

    private NetEMPTarget? empTarget;

    public override bool IsBuffableApplicable(NetBuffable buffable) =>
        base.IsBuffableApplicable(buffable) && buffable.Get<NetEMPTarget>().Exists();

    protected override void OnBuffStart(NetBuffable victim)
    {
        empTarget = victim.Get<NetEMPTarget>();
        empTarget?.OnEMPAdded();
    }

    /// <summary>
    /// The victim may be destroyed by now, hence OrNull.
    /// </summary>
    protected override void OnEnd() => empTarget.OrNull()?.OnEMPRemoved();

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        particleFX?.SetActive(HasTimeLeft);
    }
}
