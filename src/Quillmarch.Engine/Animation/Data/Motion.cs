namespace Quillmarch.Engine.Animation;

/// <summary>An animation clip: tracks and events over a length of time.</summary>
public sealed class Motion
{
    /// <summary>Seconds.</summary>
    public float Length = 1;

    /// <summary>Plays once and holds its last pose. A state entered by a trigger always does.</summary>
    public bool Once;

    /// <summary>Scales the whole movement.</summary>
    public float Amount = 1;

    /// <summary>The tracks, each under the name of what it drives.</summary>
    public Dictionary<string, Track> Tracks = [];

    public List<MotionEvent> Events = [];

    /// <summary>Its place among the clips of its set.</summary>
    internal int Index { get; private set; }

    internal (TrackTarget Target, Track Track)[] Targets { get; private set; } = [];

    internal void Prepare(int index, Func<string, Type?> findComponent)
    {
        if (Length <= 0)
            throw new FormatException("a clip's length must be above 0");

        Index = index;
        Targets = [.. Tracks.Select(track => (TrackTarget.Parse(track.Key, findComponent), track.Value))];
        foreach (var track in Tracks.Values)
            track.Prepare();
    }
}
