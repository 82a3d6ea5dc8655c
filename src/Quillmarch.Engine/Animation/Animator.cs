namespace Quillmarch.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimationSet"/> on its object and the named nodes under it. Parameters, layers and states
/// that the set does not have are ignored. When disabled it goes back to its first states and keeps its parameters.
/// </summary>
public sealed class Animator : Component, IRenewable
{
    private Parameters? parameters;
    private LayerPlayer[] layers = [];
    private AnimationSet? loaded;
    private Rig? rig;
    private bool isRenewed;

    /// <summary>Read once, at first use.</summary>
    [Shorthand]
    public AnimationSet? Controller;

    /// <summary>Keeps playing while the game's clock is stopped or slowed.</summary>
    public bool UnscaledTime;

    private Parameters? Parameters
    {
        get
        {
            if (parameters is null && Controller is not null)
                Load(Controller);
            return parameters;
        }
    }

    private LayerPlayer[] Layers => Parameters is null ? [] : layers;

    /// <summary>The number that stands for a parameter's or state's name; the same on every machine.</summary>
    public static int Hash(string name) => StableHash.Of(name);

    public float GetFloat(string name) => Parameters?.Get(Hash(name)) ?? 0;

    public void SetFloat(int hash, float value) => Parameters?.Set(hash, value);

    public void SetFloat(string name, float value) => SetFloat(Hash(name), value);

    public void SetInteger(int hash, int value) => SetFloat(hash, value);

    public void SetInteger(string name, int value) => SetFloat(name, value);

    public void SetBool(int hash, bool value) => SetFloat(hash, value ? 1 : 0);

    public void SetBool(string name, bool value) => SetBool(Hash(name), value);

    /// <summary>Makes the parameter true for the animator's next update only.</summary>
    public void SetTrigger(int hash) => Parameters?.Trigger(hash);

    public void SetTrigger(string name) => SetTrigger(Hash(name));

    /// <summary>-1 when there is no such layer.</summary>
    public int LayerIndex(string name)
    {
        for (int i = 0; i < Layers.Length; i++)
            if (Layers[i].Name == name)
                return i;
        return -1;
    }

    public void SetLayerWeight(int layer, float weight)
    {
        if (HasLayer(layer))
            Layers[layer].Weight = Mix.Clamp01(weight);
    }

    public bool IsInState(string name, int layer = 0) => HasLayer(layer) && Layers[layer].CurrentState == Hash(name);

    /// <summary>Cuts to a state, <paramref name="time"/> (0 to 1) of the way through. Layer -1 is the first that has it.</summary>
    public void Play(int state, int layer = -1, float time = 0)
    {
        for (int i = 0; i < Layers.Length; i++)
            if ((layer < 0 || layer == i) && Layers[i].Play(state, time))
                return;
    }

    public void Play(string state, int layer = -1, float time = 0) => Play(Hash(state), layer, time);

    // The parameters and layers start again, in place when the set is the one they were made for; the rig stays if
    // binding it now would give the same one.
    void IRenewable.Renew()
    {
        if (parameters is not null && loaded == Controller)
        {
            parameters.Restart();
            foreach (var layer in layers)
                layer.Restart();
        }
        else
        {
            parameters = null;
            layers = [];
        }
        isRenewed = rig is not null;
    }

    protected override void OnEnable() => Engine.Animation.Add(this);

    /// <summary>
    /// Binds the set once to this object and lets the binding go, so that what the clips share between copies (the
    /// compiled access to animated members, the methods that events call and their arguments) is ready before the
    /// first copy is animated. It reads the object and changes nothing of it.
    /// </summary>
    internal void Rehearse()
    {
        if (Controller is null)
            return;
        try
        {
            _ = new Rig(this, Controller);
        }
        catch (ContentException)
        {
            // An event may name an object that only the copy's place in a scene can find; binding it there says so.
        }
    }

    protected override void OnDisable()
    {
        Engine.Animation.Remove(this);
        parameters?.DropTriggers();
        foreach (var layer in layers)
            layer.Reset();
    }

    internal void Animate()
    {
        if (Parameters is not { } values)
            return;

        // Not before now, so that the rest pose is the one in which the object's creator left it.
        if (isRenewed && !rig!.Rebinds(Controller!))
            rig = null;
        isRenewed = false;
        rig ??= new Rig(this, Controller!);
        values.FireTriggers();
        float seconds = UnscaledTime ? Engine.Time.UnscaledDelta : Engine.Time.Delta;
        foreach (var layer in layers)
            layer.Update(seconds, rig);
        rig.Apply();
    }

    private bool HasLayer(int layer) => layer >= 0 && layer < Layers.Length;

    private void Load(AnimationSet set)
    {
        loaded = set;
        parameters = new Parameters(set);
        layers = new LayerPlayer[set.AllLayers.Length];
        for (int i = 0; i < layers.Length; i++)
            layers[i] = new LayerPlayer(this, set.AllLayers[i], i, parameters);
    }
}
