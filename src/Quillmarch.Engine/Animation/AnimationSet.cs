namespace Quillmarch.Engine.Animation;

/// <summary>The clips and state machines that an <see cref="Animator"/> plays. Many animators can share one.</summary>
public sealed class AnimationSet : DataAsset
{
    public Dictionary<string, Motion> Clips = [];

    /// <summary>The states of layer 0. Without any, each clip is a state, and the first one plays.</summary>
    public Dictionary<string, MotionState> States = [];

    /// <summary>Told when layer 0 starts.</summary>
    public List<StateBehaviour> Behaviours = [];

    /// <summary>Further layers, from the bottom up.</summary>
    public Dictionary<string, MotionLayer> Layers = [];

    /// <summary>The parameters that start at something other than 0; true is 1.</summary>
    public Dictionary<string, float> Parameters = [];

    internal ParameterNames Names { get; } = new();
    internal MotionLayer[] AllLayers { get; private set; } = [];

    protected internal override void OnLoaded()
    {
        foreach (var (index, clip) in Clips.Values.Index())
            clip.Prepare(index, name => Engine.Content.Types.TryFind(name, typeof(Component)));
        foreach (string parameter in Parameters.Keys)
            Names.Declare(parameter);

        var states = States.Count > 0 ? States : Clips.ToDictionary(clip => clip.Key, _ => new MotionState());
        AllLayers = [new MotionLayer { States = states, Behaviours = Behaviours }, .. Layers.Values];
        foreach (var (layer, name) in AllLayers.Zip(Layers.Keys.Prepend("Base")))
            layer.Prepare(name, Clips, Names);
    }
}
