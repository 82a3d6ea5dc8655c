namespace Quillmarch.Engine.Audio;

/// <summary>A stretch of a <see cref="MusicTrack"/>, such as a verse.</summary>
public sealed class MusicSection
{
    public int Bars = 8;

    /// <summary>For each part that plays, the name of the pattern that it repeats.</summary>
    public Dictionary<string, string> Play = [];
}
