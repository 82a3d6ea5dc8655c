namespace Quillmarch.Engine.Animation;

/// <summary>A state machine whose pose is laid over those of the layers before it.</summary>
public sealed class MotionLayer
{
    public float Weight = 1;

    /// <summary>Adds to the pose below, where otherwise it replaces the numbers that it has tracks for.</summary>
    public bool Additive;

    /// <summary>The first is where the layer starts.</summary>
    public Dictionary<string, MotionState> States = [];

    /// <summary>Told when the layer starts.</summary>
    public List<StateBehaviour> Behaviours = [];

    internal string Name { get; private set; } = "";
    internal MotionState[] Ordered { get; private set; } = [];

    internal void Prepare(string name, Dictionary<string, Motion> clips, ParameterNames names)
    {
        if (States.Count == 0)
            throw new FormatException($"layer '{name}' has no states");

        Name = name;
        Ordered = [.. States.Values];
        foreach (var (stateName, state) in States)
            state.Prepare(stateName, [.. States.Keys], clips, names);
    }
}
