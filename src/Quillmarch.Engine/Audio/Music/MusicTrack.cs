/*
 * Builds a stereo piece from named parts, patterns and sections in two stages. OnLoaded walks
 * Order and has Write turn each section into score entries with absolute step positions, while
 * steps grows to the total length. Synthesise later reads both, so loading has to come first: it
 * plays each distinct note once, places it in the left and right channels and sends a share to a
 * mono room signal, from which Finish gives each channel its reverberation.
 */
namespace Quillmarch.Engine.Audio;

/// <summary>A piece of music in four-four time, sixteen steps to the bar.</summary>
public sealed class MusicTrack : SoundClip
{
    private const int StepsPerBar = 16;
    private const int EchoSteps = 3;
    private const float RingOutSeconds = 2.5f;

    private readonly List<(MusicPart Part, Note Note)> score = [];
    private int steps;

    /// <summary>Beats per minute.</summary>
    public float Tempo = 120;

    public Dictionary<string, MusicPart> Parts = [];
    public Dictionary<string, MusicSection> Sections = [];

    /// <summary>The names of the sections, as they are played.</summary>
    public List<string> Order = [];

    public override float Length => steps * StepSeconds + RingOutSeconds;

    /// <summary>
    /// A beat is four steps, so a step is 60 / Tempo / 4 seconds: 0.125 at tempo 120, or 2 seconds
    /// to the bar.
    /// </summary>
    private float StepSeconds => 15 / Tempo;

    protected internal override void OnLoaded()
    {
        foreach (string name in Order)
        {
            var section = Sections.GetValueOrDefault(name) ?? throw new FormatException($"no section '{name}'");
            foreach (var (part, pattern) in section.Play)
                Write(part, pattern, section.Bars * StepsPerBar);
            // Moves on only after every part is written, because Write takes steps as the start
            // that the section's parts share.
            steps += section.Bars * StepsPerBar;
        }
    }

    private void Write(string partName, string patternName, int sectionSteps)
    {
        if (Parts.GetValueOrDefault(partName) is not { Instrument.Layers.Count: > 0 } part)
            throw new FormatException($"no part '{partName}' with an instrument");
        if (!part.Patterns.TryGetValue(patternName, out string? text))
            throw new FormatException($"part '{partName}' has no pattern '{patternName}'");

        var pattern = new NotePattern(text);
        // Only whole repeats are accepted: 8 bars are 128 steps, which a 32-step pattern fills
        // four times, while one of 48 throws.
        if (sectionSteps % pattern.Steps != 0)
            throw new FormatException(
                $"pattern '{patternName}' of '{partName}' has {pattern.Steps} steps, which do not fill {sectionSteps}"
            );

        for (int start = 0; start < sectionSteps; start += pattern.Steps)
            foreach (var note in pattern.Notes)
                score.Add((part, note with { Step = steps + start + note.Step }));
    }

    private protected override SampleBuffer Synthesise()
    {
        int frames = SampleBuffer.FramesIn(Length);
        float[] left = new float[frames],
            right = new float[frames],
            room = new float[frames];
        var played = new Dictionary<(Instrument, int Semitones, int Steps), float[]>();

        foreach (var (part, note) in score)
        {
            // Strength, pan and echo are left out of the key because they are applied on placing,
            // so notes that differ only in those share one array.
            var key = (part.Instrument!, note.Semitones, note.Steps);
            if (!played.TryGetValue(key, out float[]? sound))
                played[key] = sound = part.Instrument!.Play(note.Semitones, note.Steps * StepSeconds);

            float gain = part.Gain * note.Strength;
            Place(sound, note.Step, gain, part.Pan);
            if (part.Reverb > 0)
                Processing.Add(sound, room, FrameOf(note.Step), gain * part.Reverb);
            if (part.Echo > 0)
            {
                // The first echo goes opposite the part, or right for a centred one, and the
                // second crosses back. With Echo at 0.5 they have 0.5 and 0.25 of the note's gain.
                float side = part.Pan > 0 ? -0.8f : 0.8f;
                Place(sound, note.Step + EchoSteps, gain * part.Echo, side);
                Place(sound, note.Step + 2 * EchoSteps, gain * part.Echo * part.Echo, -side);
            }
        }

        Finish(left, spread: 0);
        // The spread lengthens the delay lines, so one mono room signal rings differently in each
        // ear.
        Finish(right, spread: 29);
        return SampleBuffer.Normalised(Level, left, right);

        void Place(float[] sound, int step, float gain, float pan)
        {
            var gains = Panning.Gains(pan) * gain;
            Processing.Add(sound, left, FrameOf(step), gains.X);
            Processing.Add(sound, right, FrameOf(step), gains.Y);
        }

        void Finish(float[] channel, int spread)
        {
            Reverberator.Add(room, channel, Reverb, Room, spread);
            Processing.RemoveOffset(channel);
            // Rounds off the few moments where every part peaks at once, so the rest can be louder.
            Processing.Saturate(channel, 1.2f);
            Processing.FadeOut(channel, RingOutSeconds / 2);
        }
    }

    private int FrameOf(int step) => SampleBuffer.FramesIn(step * StepSeconds);
}
