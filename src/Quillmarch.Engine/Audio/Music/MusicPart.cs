namespace Quillmarch.Engine.Audio;

/// <summary>One player in a <see cref="MusicTrack"/>.</summary>
public sealed class MusicPart
{
    public Instrument? Instrument;
    public float Gain = 1;

    /// <summary>-1 is left, 1 right.</summary>
    public float Pan;

    /// <summary>How much of it goes into the room, 0 to 1.</summary>
    public float Reverb;

    /// <summary>The height of an echo three steps later, on the other side.</summary>
    public float Echo;

    /// <summary>Lines of music by name; see <see cref="NotePattern"/>.</summary>
    public Dictionary<string, string> Patterns = [];
}
