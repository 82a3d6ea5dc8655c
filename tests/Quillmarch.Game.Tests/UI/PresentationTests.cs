/*
 * Tests small visual components: typed text, fading praise, colours bound to an asset or a team,
 * varied animators and shuffled children. Templates from the fixture are created in an empty
 * scene, the simulation is run for a set time where needed, and the resulting label, colour or
 * transform is compared. Several assertions deliberately follow a change with no step between,
 * which requires the component to react at once and not on its next update.
 */
namespace Quillmarch.Game.Tests;

public sealed class PresentationTests : IDisposable
{
    /// <summary>
    /// The middle text block keeps what precedes it, while the others erase it. TestFidget starts
    /// with randomInt at 9, a value outside the expected draws, and its clip moves y from 0 to 1,
    /// so height reveals how far playback has got.
    /// </summary>
    private const string Fixture = """
        Blank: { scene: true }
        TestTypewriter:
          components:
            Widget: {}
            Label: { text: Old }
            TypingText: { textBlocks: [Hi, { text: "!", erasePreviousText: false }, Bye] }
        TestPraise: { components: { Widget: {}, Label: {}, TextHider: { newScore: 100, amazingText: TestPraise } } }
        TestAccent: { asset: ScriptableColor, value: "#ff0000" }
        TestSwatch: { components: { Widget: {}, Picture: {}, SetGraphicColorReference: TestAccent } }
        TestFidget:
          components:
            Animator:
              controller:
                parameters: { randomInt: 9 }
                clips: { idle: { tracks: { position.y: { values: [0, 1], linear: true } } } }
                states:
                  idle: { behaviours: [{ type: RandomAnimationBehaviour }, { type: RandomFrameBehaviour }] }
        TestBanner:
          components:
            NetworkView: {}
            NetDamagable: {}
            Widget: {}
            Picture: {}
            SetGraphicTeamColor: { damagable: TestBanner, graphic: TestBanner }
        TestDeck: { components: { RandomizeChildrenElementsOrder: {} }, children: { A: {}, B: {}, C: {}, D: {} } }
        """;

    private readonly Simulation simulation = new(Fixture);
    private readonly Client client;

    public PresentationTests()
    {
        client = simulation.AddClient(scene: "Blank");
        simulation.Step();
    }

    public void Dispose() => simulation.Dispose();

    /// <summary>
    /// By 0.03 seconds Old has been replaced by the first letter. The second block is then added to
    /// Hi, giving Hi!, and the third clears both before Bye is typed.
    /// </summary>
    [Theory]
    [InlineData(0.03, "H")]
    [InlineData(1, "Hi")]
    [InlineData(1.5, "Hi!")]
    [InlineData(3, "Bye")]
    public void TextIsTypedBlockByBlock(double seconds, string shown)
    {
        var label = Spawn("TestTypewriter").Require<Label>();
        simulation.Run(seconds);
        Assert.Equal(shown, label.Text);
    }

    [Fact]
    public void PraiseFadesAfterItsDelay()
    {
        var label = Spawn("TestPraise").Require<Label>();
        simulation.Step();
        // Resetting the score must not cut the praise short: the text stays opaque at 2.9 seconds.
        // At 3.5 its alpha is about one half, which fits a one-second fade starting at 3.
        client.Do(() => label.Require<TextHider>().newScore = 0);
        simulation.Run(2.9);
        Assert.Equal(("Amazing!", 1f), (label.Text, label.Color.A));
        simulation.Run(0.6);
        Assert.Equal(0.5, label.Color.A, 0.05);
    }

    [Fact]
    public void AGraphicFollowsItsColourVariable()
    {
        var picture = Spawn("TestSwatch").Require<Picture>();
        simulation.Step();
        Assert.Equal(new Color(1, 0, 0, 1), picture.Color);

        client.Do(() => App.Engine.Content.Asset<ScriptableColor>("TestAccent").Value = new Color(0, 1, 0, 1));
        // No step is run after the asset changes, so the picture has to be told of the new value
        // directly.
        Assert.Equal(new Color(0, 1, 0, 1), picture.Color);
    }

    /// <summary>
    /// Group 0 gives blue, 1 red and 5 green.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 1)]
    [InlineData(1, 1, 0, 0)]
    [InlineData(5, 0, 1, 0)]
    public void AGraphicTakesItsOwnDamagablesTeamColourAtOnce(int group, float red, float green, float blue)
    {
        var own = client.Engine.Network.Instantiate(
            client.Engine.Content.Template("TestBanner"),
            Vector3.Zero,
            Quaternion.Identity
        );
        // A second banner from the same template, put in group 1 after the first is set. If the
        // template's reference to TestBanner led to the wrong instance, the first banner would
        // turn red in the cases for groups 0 and 5.
        var other = client.Engine.Network.Instantiate(
            client.Engine.Content.Template("TestBanner"),
            Vector3.Zero,
            Quaternion.Identity
        );
        simulation.Step();
        client.Do(() => own.Require<NetDamagable>().AllyGroup = group);
        client.Do(() => other.Require<NetDamagable>().AllyGroup = 1);

        Assert.Equal(new Color(red, green, blue, 1), own.Require<Picture>().Color);
    }

    [Fact]
    public void IdenticalAnimatorsDrawTheirOwnVariantAndStartOutOfStepOnce()
    {
        var crowd = Enumerable.Range(0, 60).Select(_ => Spawn("TestFidget").Require<Animator>()).ToList();
        simulation.Step();
        // Sixty animators are enough for each of the five variants to turn up; a 9 in the list
        // would mean one had not drawn.
        Assert.Equal([0, 1, 2, 3, 4], crowd.Select(animator => animator.GetFloat("randomInt")).Distinct().Order());
        // Different heights mean different starting points in the clip. Asking for more than 50 of
        // 60 leaves room for a few that coincide.
        Assert.True(crowd.DistinctBy(animator => animator.Transform.LocalPosition.Y).Count() > 50);

        // The random start applies to the first entry alone: replayed together, all sixty must be
        // at the same height.
        crowd.ForEach(animator => animator.Play("idle"));
        simulation.Step();
        Assert.Single(crowd.DistinctBy(animator => animator.Transform.LocalPosition.Y));
    }

    [Fact]
    public void ChildrenAreJumbledAndNoneIsLost()
    {
        var orders = Enumerable
            .Range(0, 20)
            .Select(_ => string.Concat(Spawn("TestDeck").Transform.Children.Select(child => child.Name)))
            .ToList();

        // Twenty decks must give at least four different orders. Sorting each one back to ABCD
        // then proves that no child was lost or doubled.
        Assert.True(orders.Distinct().Count() > 3);
        Assert.All(orders, order => Assert.Equal("ABCD", string.Concat(order.Order())));
    }

    private SceneObject Spawn(string template) => client.Engine.Instantiate(client.Engine.Content.Template(template));
}
