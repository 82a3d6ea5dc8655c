namespace Quillmarch.Engine.Animation;

/// <summary>A state of a layer: what it plays, and when it is entered and left.</summary>
public sealed class MotionState
{
    /// <summary>The clip it plays; by default the one named like the state, or the rest pose if there is none.</summary>
    public string? Clip;

    /// <summary>A parameter that blends between <see cref="Clips"/>.</summary>
    public string? Blend;

    /// <summary>The clips to blend, each with the parameter's value at which it plays alone.</summary>
    public Dictionary<string, float> Clips = [];

    public float Speed = 1;

    /// <summary>A parameter that multiplies the speed; below 0 the clip runs backwards.</summary>
    public string? SpeedBy;

    /// <summary>Seconds to fade into this state.</summary>
    public float Fade = 0.12f;

    /// <summary>
    /// Enters this state from any other; of several, the last listed wins. It is left again when the condition
    /// stops holding or, if that was a trigger, when the clip ends.
    /// </summary>
    [Shorthand]
    public string? When;

    /// <summary>Keeps the state after <see cref="When"/> has passed, until something else is entered.</summary>
    public bool Stay;

    /// <summary>The state that follows when this one is over; by default the layer's first.</summary>
    public string? Next;

    /// <summary>Further ways out: for each other state, the condition that leads there.</summary>
    public Dictionary<string, string> To = [];

    public List<StateBehaviour> Behaviours = [];

    internal int Hash { get; private set; }
    internal (Motion Motion, float Threshold)[] Motions { get; private set; } = [];
    internal int BlendParameter { get; private set; }
    internal int SpeedParameter { get; private set; }
    internal Condition? Entry { get; private set; }
    internal (int State, Condition Condition)[] Exits { get; private set; } = [];
    internal int NextState { get; private set; }

    internal void Prepare(string name, List<string> states, Dictionary<string, Motion> clips, ParameterNames names)
    {
        Hash = Animator.Hash(name);
        if (Blend is not null)
            Motions = [.. Clips.OrderBy(clip => clip.Value).Select(clip => (ClipNamed(clip.Key), clip.Value))];
        else if (Clip is not null || clips.ContainsKey(name))
            Motions = [(ClipNamed(Clip ?? name), 0)];

        BlendParameter = Blend is null ? -1 : names.Declare(Blend);
        SpeedParameter = SpeedBy is null ? -1 : names.Declare(SpeedBy);
        Entry = When is null ? null : new Condition(When, names);
        Exits = [.. To.Select(exit => (StateNamed(exit.Key), new Condition(exit.Value, names)))];
        NextState = Next is null ? 0 : StateNamed(Next);

        Motion ClipNamed(string clip) =>
            clips.GetValueOrDefault(clip) ?? throw new FormatException($"state '{name}': no clip '{clip}'");

        int StateNamed(string state) =>
            states.Contains(state)
                ? states.IndexOf(state)
                : throw new FormatException($"state '{name}': no state '{state}'");
    }
}
