namespace Quillmarch.Game.Tests;

public sealed class SoundPlaybackTests : IDisposable
{
    private const string Fixture = """
        SoundStage:
          scene: true
          children:
            Rig: { inherits: AudioRig }
            Talker: { components: { SoundSource: {}, CharacterVoice: { soundsContainer: RobotVoice } } }
            Jukebox:
              inherits: MenuMusic
              components: { MusicPlayer: { playlist: [UiClick, UiBack, UiOpen] } }
        TestBang: { components: { PlaySingleSoundFX: GunPistol } }
        TestRattle:
          components:
            SoundSource: {}
            SoundsContainer:
              playOnSpawn: true
              playOnStartNameID: Rattle
              pitchVariation: 0.2
              groups:
                - { nameID: rattle, audioClips: [UiBack] }
                - { nameID: Rattle, audioClips: [HitMetal] }
                - { nameID: Rattle, audioClips: [UiClick] }
        """;

    private readonly Simulation simulation = new(Fixture);
    private readonly Client client;

    public SoundPlaybackTests()
    {
        client = simulation.AddClient(scene: "SoundStage");
        simulation.Step(2);
    }

    public void Dispose() => simulation.Dispose();

    [Fact]
    public void AOneShotOutlivesItsObjectAndItsSourceIsReused()
    {
        var engine = client.Engine;
        var place = new Vector3(3, 0, 4);
        engine.Instantiate(engine.Content.Template("TestBang"), place, Quaternion.Identity).Destroy();
        simulation.Step(2);
        var source = SourceOn("OneShot3D");
        Assert.True(source.IsPlaying);
        Assert.Equal(place, source.Transform.Position);

        simulation.Run(source.Clip!.Length * 1.1);
        Assert.False(source.Object.ActiveSelf);

        var parent = SourceOn("Talker").Transform;
        var clip = source.Clip;
        Assert.Same(
            source,
            client.Get(() => AudioManager.Instance!.PlaySFX(clip, AudioManager.SoundType.Sound3D, parent))
        );
        Assert.Same(parent, source.Transform.Parent);
        Assert.Null(client.Get(() => AudioManager.Instance!.PlaySFX(null, AudioManager.SoundType.Sound3D, parent)));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0.5f, 0.2027)]
    [InlineData(0.00009f, 0)]
    public void ANewManagerAppliesTheSavedVolumes(float volume, double gain)
    {
        client.Do(() => Options.Instance.musicVolume = volume);
        client.Engine.Instantiate(client.Engine.Content.Template("AudioRig"));
        simulation.Step();

        Assert.Equal(gain, client.Engine.Audio.Desk.Gain(MixerGroup.Music), 0.001);
        Assert.Equal(1, client.Engine.Audio.Desk.Gain(MixerGroup.Effects));
    }

    [Fact]
    public void AContainerPlaysTheFirstGroupOfItsNameFromItsVeryFirstSpawn()
    {
        var engine = client.Engine;
        var source = engine.Pool.Spawn(engine.Content.Template("TestRattle"), Vector3.Zero).Require<SoundSource>();

        Assert.True(source.IsPlaying);
        Assert.Equal("HitMetal", source.Clip!.Name);
        Assert.InRange(source.Pitch, 0.9f, 1.1f);
        Assert.NotEqual(1, source.Pitch);
    }

    [Theory]
    [InlineData("charge", false, "RobotJump")]
    [InlineData("charge", true, "RobotCharge")]
    [InlineData("Unknown", true, null)]
    public void APhraseReplacesAnotherOnlyWhenItInterrupts(string phrase, bool interrupts, string? heard)
    {
        var source = SourceOn("Talker");
        client.Do(() => source.Require<CharacterVoice>().Say("Jump", false));
        client.Do(() => source.Require<CharacterVoice>().Say(phrase, interrupts));

        Assert.Equal(heard, source.Clip?.Name);
        Assert.Equal(heard is not null, source.IsPlaying);
    }

    [Fact]
    public void MusicMovesFromTrackToTrackUntilANewerPlayerTakesOver()
    {
        var source = SourceOn("Jukebox");
        Assert.Equal("UiBack", source.Clip!.Name);
        simulation.RunUntil(() => source.Clip!.Name == "UiOpen");
        simulation.RunUntil(() => source.Clip!.Name == "UiClick");
        client.Do(() => MusicPlayer.instance!.PlayPreviousTrack());
        Assert.Equal("UiOpen", source.Clip!.Name);

        var newer = client.Engine.Instantiate(client.Engine.Content.Template("MatchMusic"));
        simulation.Step(2);
        Assert.False(source.Exists());
        Assert.True(newer.Require<SoundSource>().IsPlaying);
    }

    private SoundSource SourceOn(string name) => client.Engine.Scenes.FindObject(name)!.Require<SoundSource>();
}
