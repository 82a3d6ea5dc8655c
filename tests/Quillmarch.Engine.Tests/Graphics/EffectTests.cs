/*
 * Runs particle emitters and trails from a small set of templates and checks how long they last,
 * how much they emit and what they leave behind. Each test makes its own engine, sets whether
 * graphics are drawn, spawns one template and advances time before it reads the component.
 * Particle counts depend on drawing, whereas playing and being alive must not.
 */
namespace Quillmarch.Engine.Tests.Graphics;

public sealed class EffectTests
{
    private const string Content = """
        Blast:
          components:
            ParticleEmitter: { duration: 0.2, burst: 5, lifetime: [0.3, 0.5] }
          children:
            Smoke: { components: { ParticleEmitter: { delay: 0.5, duration: 0.1, burst: 2, lifetime: 1 } } }
        Jet:
          rotation: [0, 90, 0]
          components:
            ParticleEmitter: { loop: true, duration: 0.3, rate: 30, lifetime: 9, speed: 2, angle: 0 }
        Wake:
          components:
            Trail: { lifetime: 0.5, width: 0 }
        """;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnEffectLastsAsLongWithOrWithoutAWindow(bool isDrawn)
    {
        using var test = TestEngine.Create(Content);
        test.Engine.Graphics.IsDrawn = isDrawn;
        var blast = test.Spawn("Blast").Require<ParticleEmitter>();

        test.Run(0.25);
        Assert.Equal((isDrawn ? 5 : 0, true), (blast.Particles.Length, blast.IsPlaying));
        // At 1.4 s the root's own particles, which live 0.5 s at most, are gone. Smoke bursts from
        // 0.5 s and its particles live 1 s, so it still keeps the whole effect alive; by 1.6 s
        // nothing is left.
        test.Run(1.15);
        Assert.Equal((0, false, true), (blast.Particles.Length, blast.IsPlaying, blast.IsAlive));
        test.Run(0.2);
        Assert.False(blast.IsAlive);

        // As the pool does to reuse it.
        blast.Object.SetActive(false);
        blast.Object.SetActive(true);
        test.Step();
        Assert.Equal((isDrawn ? 5 : 0, true), (blast.Particles.Length, blast.IsPlaying));
        // The engine's generator still gives the first value of seed 1, so the effect has drawn
        // nothing from it in either case.
        Assert.Equal(new RandomSource(1).Value, test.Engine.Random.Value);
    }

    [Fact]
    public void ALoopEmitsAtItsRateOnlyWhileAskedTo()
    {
        using var test = TestEngine.Create(Content);
        test.Engine.Graphics.IsDrawn = true;
        var jet = test.Spawn("Jet").Require<ParticleEmitter>();

        test.Run(1.01);
        Assert.Equal(30, jet.Particles.Length);
        // The oldest particle has flown for about a second at speed 2, and a yaw of 90 turns
        // forward into +X.
        Assert.Equal(0, Vector3.Distance(new Vector3(2, 0, 0), jet.Particles[0].Position), 0.1f);

        jet.Emitting = false;
        test.Run(1);
        (jet.Emitting, jet.Rate) = (true, -15);
        test.Run(1);
        // Neither the pause nor the negative rate adds or removes any, and a lifetime of 9 lets
        // none expire.
        Assert.Equal(30, jet.Particles.Length);

        (jet.Rate, test.Engine.Time.Scale) = (10, 0);
        test.Run(1);
        jet.Simulate(0.5f);
        // With time stopped Run adds nothing, so the 5 new ones come from Simulate: 0.5 s at 10 a
        // second.
        Assert.Equal(35, jet.Particles.Length);
    }

    [Fact]
    public void ATrailKeepsOnlyItsLifetimeAndDoesNotStreakWhenReused()
    {
        using var test = TestEngine.Create(Content);
        test.Engine.Graphics.IsDrawn = true;
        var trail = test.Spawn("Wake").Require<Trail>();
        for (int frame = 1; frame <= 120; frame++)
        {
            trail.Transform.Position = Vector3.Forward * frame / 3f;
            test.Step();
        }
        // 120 moves of a third of a unit end at Z 40, and the tail may lie only some ten units
        // back, the travel of half a second.
        Assert.Equal(40, trail.Bounds.Max.Z);
        Assert.InRange(trail.Bounds.Min.Z, 29, 30.1f);

        trail.Object.SetActive(false);
        trail.Transform.Position = Vector3.Zero;
        trail.Object.SetActive(true);
        test.Step(2);
        // A point kept from before the reuse would stretch the bounds from 40 to the origin.
        Assert.Equal(Vector3.Zero, trail.Bounds.Size);
    }
}
