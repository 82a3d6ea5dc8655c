/*
 * Tests how sounds are started, replaced, reused and mixed, on a stage with an audio rig, a
 * talking character and a jukebox. The constructor loads that stage and lets its components start;
 * each test then acts on one of its sources or creates another object from the fixture. Results
 * are read from the source itself, namely its clip, pitch and whether it is playing, or from the
 * mixer's gain.
 */
namespace Quillmarch.Game.Tests;

public sealed class SoundPlaybackTests : IDisposable
{
    /// <summary>
    /// TestRattle lists a lower-case rattle and two groups named Rattle, so picking HitMetal
    /// requires matching case and taking the first match. TestMotor's NetMovable is disabled, and
    /// the test sets its velocity by hand.
    /// </summary>
    private const string Fixture = """
        SoundStage:
          scene: true
          children:
            Rig: { inherits: AudioRig }
            Talker: { components: { SoundSource: {}, CharacterVoice: { soundsContainer: RobotVoice } } }
            Jukebox:
              inherits: MenuMusic
              components: { MusicPlayer: { playlist: [UiClick, UiBack, UiOpen] } }
        TestWearer:
          inherits: NetPlayer
          children:
            Mask:
              components:
                SoundSource: {}
                SoundsContainer: { groups: [{ nameID: Hohoho, audioClips: [JollyLaugh] }] }
                SantaMask: {}
        TestMotor:
          components:
            NetworkView: {}
            CharacterController: {}
            NetMovable: { enabled: false, maxMoveSpeed: 10 }
            SoundSource: {}
            NetEngineSound: { fakeSpeedFactorGrowSpeed: 10 }
        TestStalledMotor: { inherits: TestMotor, components: { NetMovable: { maxMoveSpeed: 0 } } }
        TestChime:
          components: { PlayAudioClipOnEnable: Bell }
          children: { Bell: { components: { SoundSource: UiNotice } } }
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
        // Destroys the object at once, so the sound can be heard only if it plays from a separate
        // source, which must take over the position.
        engine.Instantiate(engine.Content.Template("TestBang"), place, Quaternion.Identity).Destroy();
        simulation.Step(2);
        var source = SourceOn("OneShot3D");
        Assert.True(source.IsPlaying);
        Assert.Equal(place, source.Transform.Position);

        // Runs a tenth past the clip's end, after which the source is switched off and free to be
        // used again.
        simulation.Run(source.Clip!.Length * 1.1);
        Assert.False(source.Object.ActiveSelf);

        var parent = SourceOn("Talker").Transform;
        var clip = source.Clip;
        // The next sound must get that very source, reattached to the new parent, and not a new
        // one. A null clip yields no source.
        Assert.Same(
            source,
            client.Get(() => AudioManager.Instance!.PlaySFX(clip, AudioManager.SoundType.Sound3D, parent))
        );
        Assert.Same(parent, source.Transform.Parent);
        Assert.Null(client.Get(() => AudioManager.Instance!.PlaySFX(null, AudioManager.SoundType.Sound3D, parent)));
    }

    /// <summary>
    /// At half volume the expected gain is 10^(ln 0.5), or 20 × ln 0.5 = -13.86 dB, which is
    /// 0.2027. At 0.00009 the gain is 0 within the tolerance.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0.5f, 0.2027)]
    [InlineData(0.00009f, 0)]
    public void ANewManagerAppliesTheSavedVolumes(float volume, double gain)
    {
        client.Do(() => Options.Instance.musicVolume = volume);
        // The saved volume is changed after the stage's own rig has started, so a second rig is
        // created to read it. The effects gain of 1 shows that the music setting leaves that group
        // alone.
        client.Engine.Instantiate(client.Engine.Content.Template("AudioRig"));
        simulation.Step();

        Assert.Equal(gain, client.Engine.Audio.Desk.Gain(MixerGroup.Music), 0.001);
        Assert.Equal(1, client.Engine.Audio.Desk.Gain(MixerGroup.Effects));
    }

    /// <summary>
    /// The script sits on the parent and its source on the child Bell, which is enabled later, so
    /// playing must work before the child has had its turn.
    /// </summary>
    [Fact]
    public void ASourceCanBePlayedByAScriptThatIsEnabledBeforeIt()
    {
        client.Engine.Instantiate(client.Engine.Content.Template("TestChime"));
        simulation.Step();
        Assert.True(SourceOn("Bell").IsPlaying);
    }

    [Fact]
    public void AContainerPlaysTheFirstGroupOfItsNameFromItsVeryFirstSpawn()
    {
        var engine = client.Engine;
        // No step follows the spawn, so the sound has to start within it.
        var source = engine.Pool.Spawn(engine.Content.Template("TestRattle"), Vector3.Zero).Require<SoundSource>();

        Assert.True(source.IsPlaying);
        Assert.Equal("HitMetal", source.Clip!.Name);
        // A variation of 0.2 is spread evenly around 1, which gives 0.9 to 1.1; the next check
        // rules out an unvaried pitch.
        Assert.InRange(source.Pitch, 0.9f, 1.1f);
        Assert.NotEqual(1, source.Pitch);
    }

    /// <summary>
    /// Jump is already being said. Without interruption it goes on; with it, charge takes over
    /// although its case differs from the usual spelling, and an unknown phrase leaves silence
    /// instead of letting Jump continue.
    /// </summary>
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
        // The playlist is UiClick, UiBack, UiOpen, and the jukebox is on its second track here.
        // After the last it wraps to the first, and going back from the first wraps to the last.
        Assert.Equal("UiBack", source.Clip!.Name);
        simulation.RunUntil(() => source.Clip!.Name == "UiOpen");
        simulation.RunUntil(() => source.Clip!.Name == "UiClick");
        client.Do(() => MusicPlayer.instance!.PlayPreviousTrack());
        Assert.Equal("UiOpen", source.Clip!.Name);

        var newer = client.Engine.Instantiate(client.Engine.Content.Template("MatchMusic"));
        simulation.Step(2);
        // The older player's source no longer exists once the newer one has started, so two tracks
        // can't play together.
        Assert.False(source.Exists());
        Assert.True(newer.Require<SoundSource>().IsPlaying);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void TheMaskLaughsAtItsWearersOnlineKills(bool isWearersKill, bool isOffline, bool laughs)
    {
        client.Engine.Network.IsOffline = isOffline;
        var wearer = client.Engine.Network.Instantiate(
            client.Engine.Content.Template("TestWearer"),
            Vector3.Zero,
            Quaternion.Identity
        );
        simulation.Step();
        // Adding 1 gives an id that is not the wearer's, which stands for a kill by somebody else.
        int killer = wearer.Require<NetworkView>().Id + (isWearersKill ? 0 : 1);
        client.Do(() => NetEvents.OnPlayerFragged.Raise(new PlayerFragged(0, killer, 0, Vector3.Zero, 0)));

        Assert.Equal(laughs, SourceOn("Mask").IsPlaying);
    }

    /// <summary>
    /// Half of the top speed must raise the pitch to exactly 2 within 0.5 seconds. A second after
    /// stopping it has slid only to about 1.3, not dropped to 1. With a top speed of 0 there is no
    /// ratio to compute, and the pitch has to stay at 1.
    /// </summary>
    [Theory]
    [InlineData("TestMotor", 2, 1.3)]
    [InlineData("TestStalledMotor", 1, 1)]
    public void AnEngineRevsWithItsSpeedAndSlidesDownAfterwards(string template, float rising, double falling)
    {
        var motor = client.Engine.Network.Instantiate(
            client.Engine.Content.Template(template),
            Vector3.Zero,
            Quaternion.Identity
        );
        client.Do(() => motor.Require<NetMovable>().velocity = new Vector3(0, 0, 5));
        simulation.Run(0.5);
        Assert.Equal(rising, motor.Require<SoundSource>().Pitch);

        client.Do(() => motor.Require<NetMovable>().velocity = Vector3.Zero);
        simulation.Run(1);
        Assert.Equal(falling, motor.Require<SoundSource>().Pitch, 0.01);
    }

    /// <summary>
    /// Looks the object up by name at each call, so it also finds sources created during a test; a
    /// missing object fails at once.
    /// </summary>
    private SoundSource SourceOn(string name) => client.Engine.Scenes.FindObject(name)!.Require<SoundSource>();
}
