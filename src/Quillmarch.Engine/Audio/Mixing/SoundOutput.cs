namespace Quillmarch.Engine.Audio;

/// <summary>
/// Mixes the voices into stereo samples. The frame loop says what should be heard; the sound device calls
/// <see cref="Render"/> from its own thread, and neither waits for the other's work.
/// </summary>
public sealed class SoundOutput
{
    /// <summary>The most sounds heard at once.</summary>
    public const int MaxVoices = 32;

    private const int Block = 512;

    private readonly Lock gate = new();
    private readonly List<Voice> wanted = new(MaxVoices);
    private readonly float[] wantedCutoffs = [GroupSetting.Open, GroupSetting.Open, GroupSetting.Open];

    // The rest belongs to the rendering thread. Voices that are fading out need room beside the wanted ones.
    private readonly VoicePlayer[] players = new VoicePlayer[MaxVoices * 2];
    private readonly (Filter Left, Filter Right)[] filters = new (Filter, Filter)[MixingDesk.Groups];
    private readonly Vector2[] groupMix = new Vector2[Block];
    private readonly Limiter limiter = new();
    private int playerCount;

    internal Spectrum Spectrum { get; } = new();

    /// <summary>Fills <paramref name="frames"/> with the next stretch of the mix: X left, Y right.</summary>
    public void Render(Span<Vector2> frames)
    {
        TakeWanted();
        frames.Clear();
        for (int start = 0; start < frames.Length; start += Block)
        {
            for (int group = 0; group < MixingDesk.Groups; group++)
                AddGroup(group, frames.Slice(start, Math.Min(Block, frames.Length - start)));
            DropFadedOut();
        }

        limiter.Apply(frames);
        Spectrum.Hear(frames);
    }

    internal void Submit(ReadOnlySpan<Voice> voices, MixingDesk desk)
    {
        lock (gate)
        {
            wanted.Clear();
            wanted.AddRange(voices);
            for (int group = 0; group < MixingDesk.Groups; group++)
                wantedCutoffs[group] = desk.Cutoff((MixerGroup)group);
        }
    }

    private void TakeWanted()
    {
        foreach (ref var player in players.AsSpan(0, playerCount))
            player.Voice = player.Voice with { Gains = Vector2.Zero };

        lock (gate)
        {
            foreach (var voice in wanted)
                Take(voice);
            for (int group = 0; group < MixingDesk.Groups; group++)
            {
                filters[group].Left.Tune(wantedCutoffs[group], 0.7f);
                filters[group].Right.Tune(wantedCutoffs[group], 0.7f);
            }
        }
    }

    private void Take(Voice voice)
    {
        foreach (ref var player in players.AsSpan(0, playerCount))
        {
            if (player.Voice.Id == voice.Id)
            {
                player.Voice = voice;
                return;
            }
        }

        if (playerCount < players.Length)
            players[playerCount++] = new VoicePlayer(voice);
    }

    private void AddGroup(int group, Span<Vector2> frames)
    {
        var mix = groupMix.AsSpan(0, frames.Length);
        mix.Clear();
        foreach (ref var player in players.AsSpan(0, playerCount))
            if ((int)player.Voice.Group == group)
                player.AddTo(mix);

        ref var filter = ref filters[group];
        for (int i = 0; i < frames.Length; i++)
            frames[i] += new Vector2(filter.Left.Low(mix[i].X), filter.Right.Low(mix[i].Y));
    }

    private void DropFadedOut()
    {
        for (int i = playerCount - 1; i >= 0; i--)
            if (players[i].HasFadedOut)
                players[i] = players[--playerCount];
    }
}
