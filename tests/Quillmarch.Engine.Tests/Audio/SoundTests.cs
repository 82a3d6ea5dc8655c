/*
 * Checks sound playback, mixing and synthesis without a sound card, by recording the engine's mix
 * or reading a clip's samples directly. Each test gets a new engine over the same content and
 * spawns the sources it needs. Listen runs the engine while a recorder takes the mix, and Peak
 * reduces one channel of it to a loudness between 0 and about 1, which is compared with the level
 * worked out from the content.
 */
namespace Quillmarch.Engine.Tests;

public sealed class SoundTests : IDisposable
{
    /// <summary>
    /// BadNote and BadBar can sit beside the valid assets because an asset is parsed only when it
    /// is asked for. Hum's 4321 hertz lies far above Muffled's cutoff of 300, so that snapshot all
    /// but silences it.
    /// </summary>
    private const string Content = """
        Tone: { asset: SoundEffect, level: 0.5, layers: [{ pitch: 440, length: 1, decay: 0 }] }
        Hum: { asset: SoundEffect, level: 0.5, loop: 0.5, layers: [{ pitch: 4321 }] }
        Mixer: { asset: SoundMixer, parameters: { sounds: [Effects], music: [Music] } }
        Muffled: { asset: MixerSnapshot, effects: { cutoff: 300 } }
        Plain: { asset: MixerSnapshot }
        Tune:
          asset: MusicTrack
          tempo: 60
          parts: { lead: { instrument: { layers: [{ decay: 0 }] }, patterns: { a: "A3:4 .:4 | E5:8" } } }
          sections: { verse: { bars: 1, play: { lead: a } } }
          order: [verse, verse]
        BadNote: { asset: MusicTrack, inherits: Tune, parts: { lead: { patterns: { a: "H3:16" } } } }
        BadBar: { asset: MusicTrack, inherits: Tune, parts: { lead: { patterns: { a: "A3:15" } } } }
        Speaker: { components: { SoundSource: { clip: Tone, playOnEnable: true, near: 10, far: 100 } } }
        Hummer: { components: { SoundSource: { clip: Hum, playOnEnable: true, loop: true } } }
        Ears: { components: { SoundListener: {} } }
        """;

    private readonly TestEngine test = TestEngine.Create(Content);

    public void Dispose() => test.Dispose();

    [Fact]
    public void WithNoDeviceASourcePlaysForItsClipsLengthAndNothingIsSynthesised()
    {
        var source = test.Spawn("Speaker").Require<SoundSource>();
        var looping = test.Spawn("Hummer").Require<SoundSource>();
        // Double pitch plays the one-second Tone in half a second, which falls between the checks
        // at 0.45 and 0.55. Sound must keep its pace although game time stands still.
        source.Pitch = 2;
        test.Engine.Time.Scale = 0;
        test.Run(0.45);
        Assert.True(source.IsPlaying);
        test.Run(0.1);
        Assert.False(source.IsPlaying);
        Assert.True(looping.IsPlaying);
        Assert.Null(source.Clip!.Ready);

        looping.Object.SetActive(false);
        looping.Play();
        Assert.False(looping.IsPlaying);
    }

    /// <summary>
    /// Within the near distance of 10 the level stays 0.5, then it falls as near / distance: 0.5 *
    /// 10 / 40 = 0.125. At 20 to the right it is 0.25, shared out so that the squares of both sides
    /// still add up to 2 * 0.25 * 0.25. Past the far distance of 100 nothing is heard.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 0.5, 0.5)]
    [InlineData(0, 40, 0.125, 0.125)]
    [InlineData(20, 0, 0.097, 0.34)]
    [InlineData(0, 101, 0, 0)]
    public void A3DSoundFadesWithDistanceAndIsHeardFromItsSide(float x, float z, float left, float right)
    {
        test.Spawn("Ears");
        test.Spawn("Speaker").Transform.Position = new Vector3(x, 0, z);
        var mix = Listen(0.5);

        Assert.Equal(left, Peak(mix, channel: 0), 0.03);
        Assert.Equal(right, Peak(mix, channel: 1), 0.03);
    }

    [Fact]
    public void ParametersSetTheirOwnGroupAndSnapshotsMuffleIt()
    {
        var content = test.Engine.Content;
        test.Spawn("Hummer");
        content.Asset<SoundMixer>("Mixer").SetParameter("music", -80);
        content.Asset<SoundMixer>("Mixer").SetParameter("sounds", -6);
        // -6 decibels is about half, so Hum's 0.5 becomes 0.25; the -80 for music must not reach
        // it.
        Assert.Equal(0.25, Peak(Listen(0.3)), 0.03);

        content.Asset<MixerSnapshot>("Muffled").TransitionTo(0.5f);
        // Only a tenth of the transition has passed, so the hum must still be audible.
        Assert.InRange(Peak(Listen(0.05)), 0.15, 0.3);
        test.Run(0.5);
        Assert.InRange(Peak(Listen(0.3)), 0, 0.01);

        content.Asset<MixerSnapshot>("Plain").TransitionTo(0);
        // The group's -6 decibels outlasts both snapshots.
        Assert.Equal(0.25, Peak(Listen(0.3)), 0.03);
    }

    [Fact]
    public void ACrowdOfSoundsNeitherClipsNorSilencesTheMusic()
    {
        for (int i = 0; i < 100; i++)
            test.Spawn("Hummer");
        // A hundred hums at 0.5 would add up to far more than full scale, so the mix has to be
        // held just below 1.
        Assert.InRange(Peak(Listen(0.5)), 0.8, 0.999);

        test.Engine.Content.Asset<MixerSnapshot>("Muffled").TransitionTo(0);
        var music = test.Spawn("Speaker").Require<SoundSource>();
        (music.Group, music.Volume) = (MixerGroup.Music, 0.9f);
        // Tone's 0.5 times the volume of 0.9 is 0.45; a lower peak would mean that the muffled
        // crowd still presses the music down.
        Assert.InRange(Peak(Listen(0.5)), 0.4, 0.6);
    }

    [Fact]
    public void TheSpectrumPeaksAtTheToneBeingHeard()
    {
        test.Spawn("Hummer");
        Listen(0.3);
        float[] bands = new float[256];
        test.Engine.Audio.ReadSpectrum(bands);
        // 256 bands come from a window of 512 samples, so each is Rate / 512 hertz wide.
        Assert.Equal(4321 * 512 / SampleBuffer.Rate, Array.IndexOf(bands, bands.Max()));
    }

    [Fact]
    public void ALoopRunsFromItsEndIntoItsStartWithoutAJump()
    {
        // Half a second holds 50.25 waves of 100.5 hertz, so a plain cut would end a quarter wave
        // away from where it starts.
        using var low = TestEngine.Create("Low: { asset: SoundEffect, loop: 0.5, layers: [{ pitch: 100.5 }] }");
        short[] samples = low.Engine.Content.Asset<SoundClip>("Low").Samples().Data;
        Assert.InRange(Math.Abs(samples[0] - samples[^1]), 0, 400);
    }

    /// <summary>
    /// At tempo 60 a bar of 16 steps lasts four seconds: A3 sounds for one, a rest follows for one,
    /// then E5 for two. The last case falls in the second verse.
    /// </summary>
    [Theory]
    [InlineData(0.2, 220)]
    [InlineData(2.5, 659)]
    [InlineData(4.2, 220)]
    public void MusicPlaysItsNotesOnTime(float at, float hertz)
    {
        var samples = test.Engine.Content.Asset<SoundClip>("Tune").Samples();
        int start = SampleBuffer.FramesIn(at);
        // Counts the left channel's upward zero crossings, one per wave, over half a second;
        // doubled, they give hertz. One crossing more or less shifts the result by 2, within the
        // tolerance of 3.
        int rises = Enumerable
            .Range(start, SampleBuffer.Rate / 2)
            .Count(frame => samples.Data[frame * 2] < 0 && samples.Data[frame * 2 + 2] >= 0);
        Assert.Equal(hertz, rises * 2, 3.0);
    }

    [Theory]
    [InlineData("BadNote", "'H3' is not a note")]
    [InlineData("BadBar", "has 15 steps")]
    public void AMistakeInATuneIsFoundAtLoad(string track, string problem) =>
        Assert.Contains(
            problem,
            Assert.Throws<ContentException>(() => test.Engine.Content.Asset<SoundClip>(track)).Message
        );

    /// <summary>
    /// Samples alternate left and right. The cast to int matters, because Math.Abs throws on the
    /// lowest short.
    /// </summary>
    private static double Peak(SampleBuffer mix, int channel = 0) =>
        mix.Data.Where((_, i) => i % 2 == channel).Max(sample => Math.Abs((int)sample)) / (double)short.MaxValue;

    /// <summary>
    /// The recorder has to be opened before the engine runs, as it stands in for the device that
    /// asks for the mix.
    /// </summary>
    private SampleBuffer Listen(double seconds)
    {
        var recorder = test.Engine.Audio.Record();
        test.Run(seconds);
        return recorder.Take();
    }
}
