namespace Quillmarch.Engine.Audio;

/// <summary>A note of a pattern: where it starts and how long it is held, in steps, and its pitch above A4.</summary>
internal readonly record struct Note(int Step, int Steps, int Semitones, float Strength);

/// <summary>
/// A line of music as text, one word to a step: a note (<c>C#3</c>, <c>Bb2</c>), a chord (<c>A3+C4+E4</c>), a drum
/// hit (<c>x</c>, or <c>o</c> for a soft one) or a rest (<c>.</c>). <c>:4</c> after a word makes it last four steps.
/// Bar lines (<c>|</c>) are for the reader.
/// </summary>
internal sealed class NotePattern
{
    private const string Scale = "C D EF G A B";

    public NotePattern(string text)
    {
        foreach (string word in text.Split([' ', '|', '\n'], StringSplitOptions.RemoveEmptyEntries))
        {
            string[] halves = word.Split(':', 2);
            int steps = 1;
            if (halves.Length == 2 && (!int.TryParse(halves[1], out steps) || steps < 1))
                throw new FormatException($"'{word}' has no whole number of steps after its colon");

            if (halves[0] is "x" or "o")
                Notes.Add(new Note(Steps, steps, 0, halves[0] == "x" ? 1 : 0.45f));
            else if (halves[0] != ".")
                Notes.AddRange(halves[0].Split('+').Select(name => new Note(Steps, steps, Semitones(name), 1)));
            Steps += steps;
        }

        if (Steps == 0)
            throw new FormatException("a pattern is empty");
    }

    public List<Note> Notes { get; } = [];
    public int Steps { get; }

    private static int Semitones(string name)
    {
        int? accidental = name switch
        {
            [_, >= '0' and <= '8'] => 0,
            [_, '#', >= '0' and <= '8'] => 1,
            [_, 'b', >= '0' and <= '8'] => -1,
            _ => null,
        };
        if (accidental is null || !Scale.Contains(name[0]))
            throw new FormatException($"'{name}' is not a note");
        return Scale.IndexOf(name[0]) + accidental.Value - 9 + 12 * (name[^1] - '4');
    }
}
