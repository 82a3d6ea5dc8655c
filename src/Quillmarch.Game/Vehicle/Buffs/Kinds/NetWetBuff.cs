/*
 * Keeps itself at one second while the victim is in water, so it runs out shortly after the victim
 * leaves. The owner finds the surface height, which is synced through yOffset, and runs a routine
 * that takes seconds off burn and acid. Each client works out IsSubmerged from its own
 * NetSubmergable and switches between ripples and falling drops.
 */
namespace Quillmarch.Game.Vehicle;

/// <summary>Wetness: it lasts as long as its victim is in water, and washes fire and acid off.</summary>
public sealed class NetWetBuff : NetBuff
{
    private const float WashingPeriod = 0.5f;
    private const float RippleRate = 0.35f;
    private const float DropsHeight = 1.5f;

    public ParticleEmitter? surfaceFX;
    public ParticleEmitter? dropsFX;

    /// <summary>Played on entering water.</summary>
    public SoundSource? audioSource;

    public NetBurnBuff? burnBuff;
    public NetAcidBuff? acidBuff;

    // All three are curves over the seconds left.
    public Curve dropFXRatePerFactor = Curve.Constant(1);
    public Curve ExtinguishFirePerFactor = Curve.Constant(1);
    public Curve RemoveAcidPerFactor = Curve.Constant(1);

    private NetSubmergable? submergable;

    /// <summary>The height of the ripples; out of sight until the surface is known.</summary>
    public float yOffset
    {
        get;
        set
        {
            if (Change(ref field, value))
                Publish(RPC_SyncYOffset, value, RpcTarget.All);
        }
    } = -2000;

    public bool IsSubmerged
    {
        get;
        private set
        {
            // Plays only on the change from dry to submerged, not on leaving the water.
            if (Change(ref field, value) && value)
                audioSource?.Play();
        }
    }

    protected override void OnBuffStart(NetBuffable victim)
    {
        submergable = victim.Get<NetSubmergable>();
        if (IsMine)
            StartRoutine(Wash(victim));
    }

    protected override void OnBuffUpdate(NetBuffable victim)
    {
        if (submergable is not { IsInWater: true })
            return;

        // Sets the time to exactly one second, up or down: 0.4 left gains 0.6, and 3 left loses 2.
        Add(1 - SecondsLeft);

        // Rounded, so that a level surface is sent once and not at every step.
        if (submergable.Submergence < 1)
            yOffset =
                MathF.Round(victim.Transform.Position.Y + submergable.Submergence * submergable.submergenceRange, 1)
                + 0.1f;
    }

    protected override void OnLateUpdate()
    {
        // The base moves this object to the victim first; both emitters are then placed from that
        // position.
        base.OnLateUpdate();
        IsSubmerged = submergable is { IsInWater: true };
        surfaceFX?.Rate = surfaceFX.RateOverDistance = IsSubmerged ? RippleRate : 0;
        surfaceFX?.Transform.Position = Transform.Position with { Y = yOffset };
        dropsFX?.Rate = IsSubmerged ? 0 : dropFXRatePerFactor.Evaluate(SecondsLeft);
        dropsFX?.Transform.Position = Transform.Position + Vector3.Up * DropsHeight;
    }

    protected override void OnPlayerConnectedReliable(NetworkPlayer player)
    {
        base.OnPlayerConnectedReliable(player);
        // The height is otherwise sent only when it changes, so a newcomer would miss a level
        // surface.
        Publish(RPC_SyncYOffset, yOffset, player);
    }

    private IEnumerator<Wait> Wash(NetBuffable victim)
    {
        // Runs twice a second; with the default curves each pass takes one second off, on top of
        // the washed effect's own decay.
        while (isActive && victim.Exists())
        {
            if (victim.Carries(burnBuff))
                victim.RemoveBuff(burnBuff, ExtinguishFirePerFactor.Evaluate(SecondsLeft), NoView);
            if (victim.Carries(acidBuff))
                victim.RemoveBuff(acidBuff, RemoveAcidPerFactor.Evaluate(SecondsLeft), NoView);
            yield return Wait.Seconds(WashingPeriod);
        }
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncYOffset(float newYOffset) => yOffset = newYOffset;
}
