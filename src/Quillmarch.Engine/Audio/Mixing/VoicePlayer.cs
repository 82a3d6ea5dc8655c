namespace Quillmarch.Engine.Audio;

/// <summary>Reads one voice's samples into the mix, gliding to each new gain so that nothing clicks.</summary>
internal struct VoicePlayer(Voice voice)
{
    private const float Glide = 1f / (0.006f * SampleBuffer.Rate);

    private double frame = voice.Frame;

    // A sound joined part-way fades in; one heard from its start keeps its attack.
    private Vector2 gains = voice.Frame > 0 ? Vector2.Zero : voice.Gains;

    public Voice Voice = voice;

    public readonly bool HasFadedOut => Voice.Gains == Vector2.Zero && gains.X + gains.Y < 1e-4f;

    public void AddTo(Span<Vector2> mix)
    {
        short[] data = Voice.Samples.Data;
        int frames = Voice.Samples.Frames;
        bool stereo = Voice.Samples.Channels == 2;
        foreach (ref var sum in mix)
        {
            if (frame >= frames)
            {
                if (!Voice.Loop || frames == 0)
                {
                    gains = Vector2.Zero;
                    return;
                }
                frame %= frames;
            }

            int index = (int)frame;
            int next = index + 1 < frames ? index + 1 : 0;
            var first = stereo ? new Vector2(data[index * 2], data[index * 2 + 1]) : new Vector2(data[index]);
            var second = stereo ? new Vector2(data[next * 2], data[next * 2 + 1]) : new Vector2(data[next]);
            gains += (Voice.Gains - gains) * Glide;
            sum += (first + (second - first) * (float)(frame - index)) * gains * (1f / short.MaxValue);
            frame += Voice.Pitch;
        }
    }
}
