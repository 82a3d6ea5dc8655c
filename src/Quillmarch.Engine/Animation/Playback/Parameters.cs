namespace Quillmarch.Engine.Animation;

/// <summary>One animator's parameter values. Flags, whole numbers and triggers are all kept as numbers.</summary>
internal sealed class Parameters
{
    private readonly AnimationSet set;
    private readonly ParameterNames names;
    private readonly float[] values;

    // A trigger is pending from when it is set, and then fired for exactly one update of every layer.
    private readonly bool[] pending,
        fired;

    public Parameters(AnimationSet set)
    {
        this.set = set;
        names = set.Names;
        values = new float[names.Count];
        pending = new bool[names.Count];
        fired = new bool[names.Count];
        Restart();
    }

    /// <summary>Puts back the set's first values, with no trigger pending or fired.</summary>
    public void Restart()
    {
        Array.Clear(values);
        Array.Clear(pending);
        Array.Clear(fired);
        foreach (var (name, value) in set.Parameters)
            Set(Animator.Hash(name), value);
    }

    public float this[int index] => fired[index] ? 1 : values[index];

    public bool IsTriggered(int index) => fired[index];

    public float Get(int hash) => names.IndexOf(hash) is >= 0 and var index ? values[index] : 0;

    public void Set(int hash, float value)
    {
        if (names.IndexOf(hash) is >= 0 and var index)
            values[index] = float.IsFinite(value) ? value : 0;
    }

    public void Trigger(int hash)
    {
        if (names.IndexOf(hash) is >= 0 and var index)
            pending[index] = true;
    }

    public void FireTriggers()
    {
        pending.CopyTo(fired, 0);
        DropTriggers();
    }

    public void DropTriggers() => Array.Clear(pending);
}
