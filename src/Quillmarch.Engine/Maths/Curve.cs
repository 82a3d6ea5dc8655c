/*
 * Evaluates a value over time from keys that must be in time order. Content reaches it through
 * TryRead, which checks the order and fills in missing slopes; the constructor checks nothing.
 * Evaluate settles the ends first, then blends the two keys around the time.
 */
namespace Quillmarch.Engine.Maths;

/// <summary>
/// A cubic Hermite curve, held at its ends and 0 when empty. In content it is a constant, or a list of keys
/// <c>[time, value]</c> (joined by straight lines) or <c>[time, value, inSlope, outSlope]</c>.
/// </summary>
[Shared]
public sealed class Curve(params Curve.Key[] keys) : ICustomContent
{
    private Key[] keys = keys;

    public Curve()
        : this([]) { }

    public IReadOnlyList<Key> Keys => keys;

    public static Curve Constant(float value) => new(new Key(0, value));

    public static Curve Linear(float startTime, float startValue, float endTime, float endValue)
    {
        float slope = Slope(new Key(startTime, startValue), new Key(endTime, endValue));
        return new Curve(new Key(startTime, startValue, slope, slope), new Key(endTime, endValue, slope, slope));
    }

    /// <summary>
    /// Both slopes stay 0, so the curve leaves and arrives flat.
    /// </summary>
    public static Curve EaseInOut(float startTime, float startValue, float endTime, float endValue) =>
        new(new Key(startTime, startValue), new Key(endTime, endValue));

    public float Evaluate(float time)
    {
        if (keys.Length == 0)
            return 0;
        if (time >= keys[^1].Time)
            return keys[^1].Value;
        // Written as a negation so that a NaN time also stops here instead of reaching the search
        // below.
        if (!(time > keys[0].Time))
            return keys[0].Value;

        // The last key is later than time, so the loop ends in bounds, and b is strictly later
        // than a, so span is above 0 even where keys share a time.
        int next = 1;
        while (keys[next].Time <= time)
            next++;

        Key a = keys[next - 1],
            b = keys[next];
        float span = b.Time - a.Time;
        float t = (time - a.Time) / span;
        float ease = t * t * (3 - 2 * t);
        // With keys (0, 0) and (2, 4) and slopes of 2, time 0.5 gives t = 0.25 and 0.625 + 0.375 =
        // 1, on the straight line.
        return a.Value + (b.Value - a.Value) * ease + span * t * (1 - t) * ((1 - t) * a.OutSlope - t * b.InSlope);
    }

    bool ICustomContent.TryRead(ContentValue value)
    {
        if (value.IsScalar)
        {
            keys = [new Key(0, value.As<float>())];
            return true;
        }

        var rows = value.As<float[][]>();
        if (rows.Any(row => row.Length is not (2 or 4)))
            throw value.Error("a curve's key is [time, value] or [time, value, inSlope, outSlope]");

        var points = rows.Select(row => new Key(row[0], row[1])).ToArray();
        // Equal times are allowed and make a step: from that time on, the later key counts.
        if (points.Zip(points.Skip(1)).Any(pair => pair.Second.Time < pair.First.Time))
            throw value.Error("a curve's keys must be in time order");

        keys =
        [
            .. points.Select(
                (key, i) =>
                    key with
                    {
                        InSlope = rows[i].Length == 4 ? rows[i][2] : Slope(points[Math.Max(i - 1, 0)], key),
                        OutSlope =
                            rows[i].Length == 4 ? rows[i][3] : Slope(key, points[Math.Min(i + 1, points.Length - 1)]),
                    }
            ),
        ];
        return true;
    }

    /// <summary>
    /// Equal times give 0 rather than a division by zero; the first and last keys, compared with
    /// themselves, rely on this.
    /// </summary>
    private static float Slope(Key a, Key b) => a.Time == b.Time ? 0 : (b.Value - a.Value) / (b.Time - a.Time);

    public readonly record struct Key(float Time, float Value, float InSlope = 0, float OutSlope = 0);
}
