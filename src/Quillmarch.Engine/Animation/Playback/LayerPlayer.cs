namespace Quillmarch.Engine.Animation;

/// <summary>Runs the state machine of one layer for one animator.</summary>
internal sealed class LayerPlayer(Animator animator, MotionLayer layer, int index, Parameters parameters)
{
    /// <summary>Seconds that the layer takes to follow a change of its weight.</summary>
    private const float WeightFade = 0.12f;

    private readonly StatePlayer[] states = Array.ConvertAll(layer.Ordered, static state => new StatePlayer(state));
    private readonly StateBehaviour[] behaviours = CopyAll(layer.Behaviours);
    private StatePlayer? current;
    private float shownWeight;

    public string Name => layer.Name;
    public float Weight { get; set; } = layer.Weight;
    public int CurrentState => (current ?? states[0]).State.Hash;

    public void Reset() => current = null;

    /// <summary>Fresh copies, with no array for the many that have none.</summary>
    internal static StateBehaviour[] CopyAll(List<StateBehaviour> behaviours)
    {
        if (behaviours.Count == 0)
            return [];
        var copies = new StateBehaviour[behaviours.Count];
        for (int i = 0; i < copies.Length; i++)
            copies[i] = behaviours[i].Copy();
        return copies;
    }

    /// <summary>Makes the layer as it was made: at its first state, with its authored weight and fresh behaviours.</summary>
    public void Restart()
    {
        current = null;
        shownWeight = 0;
        Weight = layer.Weight;
        foreach (var state in states)
            state.Restart();
        for (int i = 0; i < behaviours.Length; i++)
            behaviours[i] = layer.Behaviours[i].Copy();
    }

    /// <summary>Cuts to a state, if the layer has it.</summary>
    public bool Play(int state, float time)
    {
        foreach (var player in states)
        {
            if (player.State.Hash != state)
                continue;

            if (current is null)
                Begin();
            Enter(player, time, triggered: false, cut: true);
            return true;
        }
        return false;
    }

    public void Update(float seconds, Rig rig)
    {
        // A layer that starts with a condition already true starts in that state, with no fade from the first.
        bool starting = current is null;
        if (starting)
        {
            Begin();
            Enter(states[0], 0, triggered: false, cut: true);
        }
        if (Choose(current!) is ({ } next, bool triggered))
            Enter(next, 0, triggered, cut: starting);

        var playing = current!;
        Fade(playing, seconds);
        shownWeight = Mix.MoveTowards(shownWeight, Weight, seconds / WeightFade);
        foreach (var state in states)
        {
            if (state != playing && state.Weight == 0)
                continue;

            state.Advance(seconds, parameters, state == playing && Weight > 0 ? rig : null);
            if (shownWeight > 0)
                state.Sample(rig, shownWeight);
        }

        if (shownWeight > 0)
            rig.EndLayer(layer.Additive);
    }

    private void Begin()
    {
        shownWeight = Weight;
        foreach (var behaviour in behaviours)
            behaviour.OnStateMachineEnter(animator);
    }

    private (StatePlayer? State, bool Triggered) Choose(StatePlayer playing)
    {
        bool held = false;
        bool outranked = false;
        for (int i = states.Length - 1; i >= 0 && !held; i--)
        {
            var candidate = states[i];
            if (candidate.State.Entry is { } entry && entry.Holds(parameters))
            {
                bool triggered = entry.IsTriggered(parameters);
                if (triggered || (candidate != playing && !outranked))
                    return (candidate, triggered);
                held = candidate == playing;
            }

            // A triggered clip is played to its end before a condition listed above it takes over again.
            outranked |= candidate == playing && playing.WasTriggered && !playing.HasEnded;
        }

        if (held)
            return default;

        foreach (var (target, condition) in playing.State.Exits)
            if (condition.Holds(parameters))
                return (states[target], condition.IsTriggered(parameters));

        return IsOver(playing) ? (states[playing.State.NextState], false) : default;
    }

    private static bool IsOver(StatePlayer playing)
    {
        var state = playing.State;
        if (state.Stay)
            return false;
        if (state.Entry is not null)
            return !playing.WasTriggered || playing.HasEnded;
        return state.Next is not null && playing.HasEnded;
    }

    private void Enter(StatePlayer next, float time, bool triggered, bool cut)
    {
        current = next;
        next.Start(time, triggered, parameters);
        if (cut)
            foreach (var state in states)
                state.Weight = state == next ? 1 : 0;

        foreach (var behaviour in next.Behaviours)
            behaviour.OnStateEnter(animator, next.State.Hash, index);
    }

    // The others give up their share in proportion, so a fade that is interrupted by another stays smooth.
    private void Fade(StatePlayer playing, float seconds)
    {
        float others = 1 - playing.Weight;
        if (others <= 0)
            return;

        playing.Weight = playing.State.Fade > 0 ? Math.Min(playing.Weight + seconds / playing.State.Fade, 1) : 1;
        foreach (var state in states)
            if (state != playing)
                state.Weight *= (1 - playing.Weight) / others;
    }
}
