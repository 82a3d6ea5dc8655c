namespace Quillmarch.Engine.Animation;

/// <summary>How one number changes over a <see cref="Motion"/>. Whatever is given adds up.</summary>
public sealed class Track
{
    private KeyValuePair<float, float>[] keys = [];

    /// <summary>Values at even intervals from the start to the end; a single one is a held pose.</summary>
    [Shorthand]
    public List<float> Values = [];

    /// <summary>Values by their place in the motion, 0 to 1.</summary>
    public Dictionary<float, float> Keys = [];

    /// <summary>Straight lines between keys, in place of a smooth curve.</summary>
    public bool Linear;

    /// <summary>The height of a sine wave.</summary>
    public float Sine;

    /// <summary>The height of a sine wave with its lower half cut off: a foot that lifts and then stands.</summary>
    public float Lift;

    /// <summary>Whole turns.</summary>
    public float Spin;

    /// <summary>How many times the track runs in one motion.</summary>
    public float Cycles = 1;

    /// <summary>How far ahead the track runs, in cycles.</summary>
    public float Phase;

    internal bool HasKeys => keys.Length > 0;

    internal void Prepare() =>
        keys = [
            .. Values
                .Select((value, i) => KeyValuePair.Create((float)i / Math.Max(Values.Count - 1, 1), value))
                .Concat(Keys)
                .OrderBy(key => key.Key),
        ];

    internal float At(float progress)
    {
        float place = progress * Cycles + Phase;
        if (place is > 1 or < 0)
            place -= MathF.Floor(place);

        float value = Spin * 360 * place;
        if (Sine != 0 || Lift != 0)
        {
            float wave = MathF.Sin(place * MathF.Tau);
            value += Sine * wave + Lift * Math.Max(wave, 0);
        }
        return HasKeys ? value + KeyedAt(place) : value;
    }

    private float KeyedAt(float place)
    {
        if (place <= keys[0].Key)
            return keys[0].Value;
        if (place >= keys[^1].Key)
            return keys[^1].Value;

        int next = 1;
        while (keys[next].Key < place)
            next++;

        var (from, to) = (keys[next - 1], keys[next]);
        float span = to.Key - from.Key;
        float t = (place - from.Key) / span;
        if (Linear)
            return Mix.Lerp(from.Value, to.Value, t);

        float slopes = (Slope(next - 1) * (1 - t) - Slope(next) * t) * span;
        return Mix.Lerp(from.Value, to.Value, t * t * (3 - 2 * t)) + slopes * t * (1 - t);
    }

    // Flat at the ends and at every turning point, so the curve never overshoots a key.
    private float Slope(int index)
    {
        if (index == 0 || index == keys.Length - 1)
            return 0;

        float before = (keys[index].Value - keys[index - 1].Value) / (keys[index].Key - keys[index - 1].Key);
        float after = (keys[index + 1].Value - keys[index].Value) / (keys[index + 1].Key - keys[index].Key);
        return before * after > 0 ? 2 / (1 / before + 1 / after) : 0;
    }
}
