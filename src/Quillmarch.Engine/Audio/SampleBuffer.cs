namespace Quillmarch.Engine.Audio;

/// <summary>Finished sound: 16-bit samples, one channel or two interleaved.</summary>
public sealed class SampleBuffer(short[] data, int channels)
{
    /// <summary>Frames per second, of every clip and of the mix.</summary>
    public const int Rate = 44100;

    public short[] Data { get; } = data;
    public int Channels { get; } = channels;
    public int Frames => Data.Length / Channels;

    internal static int FramesIn(float seconds) => (int)(seconds * (double)Rate);

    /// <summary>Interleaves the channels, scaled so that the loudest sample is <paramref name="level"/> high.</summary>
    internal static SampleBuffer Normalised(float level, params float[][] channels)
    {
        float gain = Mix.Clamp01(level) * short.MaxValue / channels.Max(Processing.Peak);
        var data = new short[channels[0].Length * channels.Length];
        for (int c = 0; c < channels.Length; c++)
        for (int i = 0; i < channels[c].Length; i++)
            data[i * channels.Length + c] = (short)(channels[c][i] * gain);
        return new SampleBuffer(data, channels.Length);
    }

    public void WriteWav(string path)
    {
        using var file = new BinaryWriter(File.Create(path));
        int bytes = Data.Length * sizeof(short);
        file.Write("RIFF"u8);
        file.Write(36 + bytes);
        file.Write("WAVEfmt "u8);
        file.Write(16);
        file.Write((short)1);
        file.Write((short)Channels);
        file.Write(Rate);
        file.Write(Rate * Channels * sizeof(short));
        file.Write((short)(Channels * sizeof(short)));
        file.Write((short)16);
        file.Write("data"u8);
        file.Write(bytes);
        foreach (short sample in Data)
            file.Write(sample);
    }
}
