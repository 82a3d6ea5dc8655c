namespace Quillmarch.Engine.Animation;

/// <summary>How far one animator is through one state, and how much of that state shows.</summary>
internal sealed class StatePlayer(MotionState state)
{
    /// <summary>Seconds that a blend takes to follow its parameter, so that a sudden stop does not snap the legs.</summary>
    private const float BlendLag = 0.08f;

    private float blend;

    public MotionState State { get; } = state;
    public StateBehaviour[] Behaviours { get; } = LayerPlayer.CopyAll(state.Behaviours);
    public float Weight { get; set; }

    /// <summary>In clip lengths since it was entered.</summary>
    public float Time { get; private set; }

    public bool WasTriggered { get; private set; }
    public bool HasEnded => Time >= 1;

    /// <summary>As it was made: not entered, not showing, with fresh behaviours.</summary>
    public void Restart()
    {
        blend = 0;
        Weight = 0;
        Time = 0;
        WasTriggered = false;
        for (int i = 0; i < Behaviours.Length; i++)
            Behaviours[i] = State.Behaviours[i].Copy();
    }

    public void Start(float time, bool triggered, Parameters parameters)
    {
        Time = time;
        WasTriggered = triggered;
        blend = State.BlendParameter < 0 ? 0 : parameters[State.BlendParameter];
    }

    /// <summary>Moves on, raising events on <paramref name="listener"/> if there is one.</summary>
    public void Advance(float seconds, Parameters parameters, Rig? listener)
    {
        if (State.Motions.Length == 0)
        {
            Time = 1;
            return;
        }

        if (State.BlendParameter >= 0)
        {
            float wanted = parameters[State.BlendParameter];
            blend = Math.Abs(wanted - blend) < 1e-3f ? wanted : Mix.Lerp(blend, wanted, seconds / BlendLag);
        }

        // Blended clips share one clock, which keeps their steps together.
        var (first, second, share) = Pair();
        float speed = State.Speed * (State.SpeedParameter < 0 ? 1 : parameters[State.SpeedParameter]);
        float from = Time;
        Time += seconds * speed * Mix.Lerp(1 / first.Length, 1 / second.Length, share);
        var stronger = share < 0.5f ? first : second;
        listener?.RaiseEvents(stronger, from, Time, PlaysOnce(stronger));

        // A clock left to grow would lose its precision over a long match.
        if (Math.Abs(Time) > 3)
            Time -= MathF.Truncate(Time) - 2 * Math.Sign(Time);
    }

    public void Sample(Rig rig, float layerWeight)
    {
        if (State.Motions.Length == 0)
            return;

        var (first, second, share) = Pair();
        if (share < 1)
            rig.Sample(first, Progress(first), Weight * layerWeight * (1 - share));
        if (share > 0)
            rig.Sample(second, Progress(second), Weight * layerWeight * share);
    }

    private bool PlaysOnce(Motion motion) => motion.Once || WasTriggered;

    private float Progress(Motion motion) => PlaysOnce(motion) ? Mix.Clamp01(Time) : Time - MathF.Floor(Time);

    private (Motion First, Motion Second, float Share) Pair()
    {
        var motions = State.Motions;
        if (motions.Length == 1)
            return (motions[0].Motion, motions[0].Motion, 0);

        int next = 1;
        while (next < motions.Length - 1 && motions[next].Threshold < blend)
            next++;
        var (first, second) = (motions[next - 1], motions[next]);
        return (first.Motion, second.Motion, Mix.InverseLerp(first.Threshold, second.Threshold, blend));
    }
}
