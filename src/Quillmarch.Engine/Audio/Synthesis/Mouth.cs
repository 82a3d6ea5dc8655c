/*
 * Passes a signal through three band filters tuned to a vowel's formants. Shape sets them and has
 * to come before Speak, since untuned filters give silence.
 */
namespace Quillmarch.Engine.Audio;

/// <summary>Three resonances that make a buzz sound like a vowel.</summary>
internal struct Mouth
{
    private Filter first,
        second,
        third;

    public void Shape(string vowels, float progress, float size)
    {
        // Vowels are spread evenly over the progress: "aei" at 0.75 gives place 1.5, halfway from
        // e to i. An empty string has no vowel to index, so callers check first.
        float place = Mix.Clamp01(progress) * (vowels.Length - 1);
        int index = (int)place;
        var next = Formants(vowels[Math.Min(index + 1, vowels.Length - 1)]);
        var formants = Vector3.Lerp(Formants(vowels[index]), next, place - index) * size;
        first.Tune(formants.X, 6);
        second.Tune(formants.Y, 9);
        third.Tune(formants.Z, 11);
    }

    public float Speak(float input) => first.Band(input) - 0.9f * second.Band(input) + 0.5f * third.Band(input);

    private static Vector3 Formants(char vowel) =>
        vowel switch
        {
            'a' => new(760, 1180, 2550),
            'e' => new(500, 1850, 2500),
            'i' => new(290, 2250, 3000),
            'o' => new(480, 820, 2450),
            'u' => new(310, 760, 2250),
            _ => new(500, 1500, 2500),
        };
}
