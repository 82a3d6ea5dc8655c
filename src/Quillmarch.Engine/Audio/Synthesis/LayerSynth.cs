/*
 * Renders sound layers and mixes them into a buffer that the caller supplies. Add makes a separate
 * array for each strike and AddDrone a single one as long as the sum; both fill it through Render
 * and divide by its peak, so that the layer's gain alone sets its height. Render works out pitch,
 * envelope and filter settings block by block, then runs oscillators, vowels and filters sample by
 * sample. Noise comes from one shared generator, so changing the order of calls changes the
 * result.
 */
namespace Quillmarch.Engine.Audio;

/// <summary>Turns layers into samples. The same seed gives the same noise every time.</summary>
internal sealed class LayerSynth(string seed)
{
    // Sweeps and envelopes are worked out once for this many samples.
    private const int Block = 16;

    private readonly RandomSource random = new(StableHash.Of(seed));

    /// <summary>Adds every strike of the layer; one without a length of its own lasts <paramref name="held"/> seconds.</summary>
    public void Add(SoundLayer layer, Span<float> sum, float transpose, float stretch, float? held = null)
    {
        float length = layer.Length ?? held ?? layer.StrikeLength;
        float gain = layer.Gain;
        for (int i = 0; i < layer.StrikeCount; i++, gain *= layer.Falloff)
        {
            var strike = new float[SampleBuffer.FramesIn(length * stretch)];
            float note = layer.Notes.Count > 0 ? layer.Notes[i] : 0;
            // The strike's own note moves only the pitch, while the filters follow the
            // transposition alone. The length is passed unstretched, as the envelope is read in
            // those seconds.
            Render(layer, strike, Ratio(transpose + note), Ratio(transpose), strike.Length, length);
            int start = SampleBuffer.FramesIn((layer.Start + layer.Every * i) * stretch);
            Processing.Add(strike, sum, start, gain / Processing.Peak(strike));
        }
    }

    /// <summary>Fills the whole sum with the layer at a steady height, its sweeps repeating every period.</summary>
    public void AddDrone(SoundLayer layer, Span<float> sum, float transpose, int period)
    {
        var drone = new float[sum.Length];
        // The period may be shorter than the sum: the sweeps then start again in the tail,
        // matching the opening that it is faded into.
        Render(layer, drone, Ratio(transpose), Ratio(transpose), period, null);
        Processing.Add(drone, sum, 0, layer.Gain / Processing.Peak(drone));
    }

    private static float Ratio(float semitones) => MathF.Pow(2, semitones / 12);

    private void Render(SoundLayer layer, float[] output, float pitch, float colour, int period, float? length)
    {
        Oscillator centre = new(layer.Wave, random, 0),
            sharp = new(layer.Wave, random, 0.31),
            flat = new(layer.Wave, random, 0.64);
        // These live outside the block loop because retuning replaces only coefficients; the state
        // must carry over from block to block.
        Filter low = default,
            high = default,
            band = default;
        Mouth mouth = default;
        float detune = Ratio(layer.Detune);
        float height = length is null ? 1 : 0;

        for (int start = 0; start < output.Length; start += Block)
        {
            int end = Math.Min(start + Block, output.Length);
            double time = (double)start / SampleBuffer.Rate;
            float progress = (float)(start % period) / period;
            float vibrato = Ratio(layer.Vibrato.Y * Oscillator.Sine(layer.Vibrato.X * time));
            float step = Math.Min(layer.Pitch.At(progress) * pitch * vibrato / SampleBuffer.Rate, 0.49f);
            // Read at the block's end, where the ramp below arrives. A 1-second strike stretched
            // to 2 has a period of 88200, so frame 44100 reads the envelope at 0.5 seconds.
            float envelope = length is { } seconds ? layer.Envelope(seconds * end / period, seconds) : 1;
            // The quarter-cycle offset starts the tremolo at full height; a depth of 0.4 then dips
            // to 0.6.
            float tremolo = 1 - layer.Tremolo.Y * (0.5f - 0.5f * Oscillator.Sine(layer.Tremolo.X * time + 0.25));
            float rise = (envelope * tremolo - height) / (end - start);
            var fm = layer.Fm with { Y = layer.Fm.Y * envelope };

            if (layer.Low is not null)
                low.Tune(layer.Low.At(progress) * colour, layer.Resonance);
            if (layer.High is not null)
                high.Tune(layer.High.At(progress) * colour, layer.Resonance);
            if (layer.Band is not null)
                band.Tune(layer.Band.At(progress) * colour, layer.Resonance);
            // The square root moves the vowels less than the filters: an octave up doubles colour
            // but raises the formants by only about 1.41.
            if (layer.Vowels.Length > 0)
                mouth.Shape(layer.Vowels, progress, MathF.Sqrt(colour));

            for (int i = start; i < end; i++)
            {
                float value = centre.Next(step, fm);
                if (layer.Detune > 0)
                    value = (value + sharp.Next(step * detune, fm) + flat.Next(step / detune, fm)) / 2;
                if (layer.Vowels.Length > 0)
                    value = mouth.Speak(value);
                if (layer.Low is not null)
                    value = low.Low(value);
                if (layer.High is not null)
                    value = high.High(value);
                if (layer.Band is not null)
                    value = band.Band(value);
                height += rise;
                output[i] = value * height;
            }
        }

        Processing.Saturate(output, layer.Drive);
    }
}
