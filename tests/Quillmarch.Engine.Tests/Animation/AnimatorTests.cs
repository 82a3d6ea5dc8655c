/*
 * Checks how an Animator turns an AnimationSet written in YAML into poses, state changes, layer
 * blends and method calls on a spawned object. xUnit makes a new instance for each test, so each
 * starts with its own engine and a freshly spawned Mech. The tests set parameters by name, let the
 * engine run, then read the nodes' transforms or the AnimatedLamp, which records the calls made by
 * clip events. Expected numbers are the rest pose in the content with the clip's tracks applied to
 * it.
 */
namespace Quillmarch.Engine.Tests;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Position and rotation tracks add to the rest pose while scale tracks multiply it: Body rests
    /// at height 1 and scale 2, so air's 5 gives height 6 and swing's peak of 3 gives scale 6. The
    /// order of the states matters, because the later one wins when several conditions hold. Absent
    /// and NobodyHasThis match nothing in Mech, so playing those clips also checks that unmatched
    /// names are passed over.
    /// </summary>
    private const string Content = """
        Moves:
          asset: AnimationSet
          parameters: { isGrounded: 1 }
          clips:
            idle: { tracks: { Body position.y: 0, Absent position.y: 9 } }
            walk:
              tracks: { Body position.y: 2, Leg* rotation.x: { sine: 30 } }
              events: [{ time: 0.5, call: Hear, argument: step }, { time: 0.5, call: NobodyHasThis }]
            air: { tracks: { Body position.y: 5 } }
            swing:
              length: 0.5
              tracks: { Body scale: [1, 3, 1], AnimatedLamp.Tint.a: { keys: { 0: 1, 0.5: 0, 1: 1 } } }
              events: [{ time: 0, call: Hear, argument: swing }, { time: 0.5, call: Clap }]
            stun: { tracks: { LegL active: 0 } }
            roll: { tracks: { Wheel rotation.y: { spin: 1 } } }
            swim: { tracks: { Body position.y: -2 } }
            lean: { tracks: { Body position.y: 10 } }
          states:
            move: { blend: speed, clips: { idle: 0, walk: 10 } }
            air: not isGrounded
            swing: { when: attack, fade: 0 }
            stun: mood > 1 and isGrounded
          layers:
            Wheels: { states: { roll: { speedBy: spin, speed: 0.5 } } }
            Swimming: { weight: 0, states: { swim: {} } }
            Leaning: { weight: 0, additive: true, states: { lean: {} } }
        Tall: { asset: AnimationSet, inherits: Moves, clips: { air: { amount: 2 } } }
        Mech:
          components: { Animator: Moves, AnimatedLamp: {} }
          children:
            Body: { position: [0, 1, 0], scale: [2, 2, 2], children: { LegL: {}, LegR: { rotation: [10, 0, 0] } } }
            Wheel: {}
        TallMech: { inherits: Mech, components: { Animator: Tall } }
        """;

    private readonly TestEngine test = TestEngine.Create(Content);
    private readonly SceneObject mech;
    private readonly Animator animator;
    private readonly AnimatedLamp lamp;

    public AnimatorTests()
    {
        mech = test.Spawn("Mech");
        animator = mech.Require<Animator>();
        lamp = mech.Require<AnimatedLamp>();
    }

    private float Height => Node("Body").LocalPosition.Y;

    public void Dispose() => test.Dispose();

    /// <summary>
    /// Speed 5 lies halfway between idle at 0 and walk at 10, so Body rises by half of walk's 2 and
    /// the legs swing by half of 30. Speed 99 is held at walk's full weight.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(5, 2, 15)]
    [InlineData(99, 3, 30)]
    public void ABlendMovesNodesFromTheirRestPose(float speed, float height, float stride)
    {
        animator.SetFloat("speed", speed);
        animator.SetFloat("unknown", 1);
        // A quarter of the way through walk's one-second loop the sine is at its peak, so the
        // whole 30 degrees show.
        test.Run(0.25);

        Assert.Equal(height, Height, 0.01);
        Assert.Equal(stride, Node("LegL").LocalEulerAngles.X, 0.1);
        // LegR rests at 10 degrees, which tells adding to the rest pose from overwriting it.
        Assert.Equal(stride + 10, Node("LegR").LocalEulerAngles.X, 0.1);
    }

    [Fact]
    public void AConditionFadesAStateInAndOutAndTheLastListedWins()
    {
        // Settles the animator in move first. A condition that already holds on the first step
        // takes full effect without a fade, and there would be nothing to see below.
        test.Step();
        animator.SetBool("isGrounded", false);
        test.Step(3);
        Assert.InRange(Height, 1.5, 5.5);
        test.Run(0.2);
        Assert.Equal(6, Height, 0.01);

        animator.SetBool("isGrounded", true);
        animator.SetInteger("mood", 2);
        test.Run(0.2);
        // The conditions of swing and stun now both hold; stun is listed later and wins.
        animator.SetTrigger("attack");
        test.Step();
        Assert.True(animator.IsInState("stun"));
        Assert.False(Node("LegL").Object.ActiveSelf);

        animator.SetInteger("mood", 0);
        // Shorter than swing's 0.5 seconds, so being in move afterwards also shows that the
        // trigger used up under stun did not start a late swing.
        test.Run(0.2);
        Assert.True(animator.IsInState("move"));
        Assert.True(Node("LegL").Object.ActiveSelf);
        Assert.Equal(1, Height, 0.01);
    }

    [Fact]
    public void ATriggerPlaysItsClipOnceOverAnEarlierConditionAndKeepsAScriptsTint()
    {
        animator.SetBool("isGrounded", false);
        test.Step();
        lamp.Tint = new Color(0.2f, 0, 0, 1);
        animator.SetTrigger("attack");
        // Halfway through swing, where the scale keys peak at 3 and the alpha key at 0.5 of the
        // length reaches 0. With a fade of 0 the clip has its full weight from the start.
        test.Run(0.25);
        Assert.Equal(6, Node("Body").LocalScale.X, 0.01);
        Assert.Equal(0, lamp.Tint.A, 0.01);

        test.Run(1);
        Assert.True(animator.IsInState("air"));
        Assert.Equal(new Vector3(2), Node("Body").LocalScale);
        // The track drives only the alpha, so the red written by the script survives and the alpha
        // returns to 1.
        Assert.Equal(new Color(0.2f, 0, 0, 1), lamp.Tint);
        Assert.Equal(["swing", "clap"], lamp.Heard);
    }

    [Fact]
    public void LayersReplaceOrAddByWeightAndRunAtTheirParametersPace()
    {
        animator.SetFloat("speed", 10);
        animator.SetFloat("spin", -0.5f);
        animator.SetLayerWeight(animator.LayerIndex("Swimming"), 0.5f);
        animator.SetLayerWeight(animator.LayerIndex("Leaning"), 0.5f);
        // The set has no such layer; looking it up and weighting it must change nothing.
        animator.SetLayerWeight(animator.LayerIndex("Climbing"), 1);
        test.Run(1);

        // Swimming at half weight averages walk's 2 with its own -2, giving 0, and the additive
        // Leaning then adds half of 10 to the rest height of 1, which makes 6.
        Assert.Equal(1 + (2 - 2) / 2 + 10 / 2, Height, 0.01);
        // The pace is the parameter times the state's speed, -0.5 * 0.5, so one second turns the
        // wheel a quarter backwards: -90 degrees, read as 270.
        Assert.Equal(270, Node("Wheel").LocalEulerAngles.Y, 0.1);
    }

    [Fact]
    public void ALoopRaisesItsEventOnceEachTimeRoundWithoutAllocating()
    {
        animator.SetFloat("speed", 10);
        test.Run(3);

        // The warm-up of three seconds lets first-use allocations happen before anything is
        // measured.
        Assert.Equal(0, SteadyState.LeastBytes(7, () => test.Run(1)));
        // One step event a second: three from the warm-up and seven from the measured runs.
        Assert.Equal(10, lamp.Heard.Count);
    }

    [Fact]
    public void DisablingReturnsToTheFirstStateAndPlayCutsToAnother()
    {
        animator.SetTrigger("attack");
        test.Run(0.25);
        mech.SetActive(false);
        mech.SetActive(true);
        test.Step();
        Assert.Equal(new Vector3(2), Node("Body").LocalScale);

        animator.SetBool("isGrounded", false);
        // Play skips the fade, so a single step already shows the full height, where the condition
        // alone would still be fading.
        animator.Play("air");
        test.Step();
        Assert.Equal(6, Height, 0.01);
    }

    [Fact]
    public void AnHeirChangesAClipForItselfAlone()
    {
        var tall = test.Spawn("TallMech");
        tall.Require<Animator>().SetBool("isGrounded", false);
        animator.SetBool("isGrounded", false);
        test.Step();

        // The heir's amount of 2 doubles air's 5, so its Body stands at 1 + 10 while the parent
        // set still gives 1 + 5.
        Assert.Equal(11, tall.Transform.FindDeep("Body")!.LocalPosition.Y, 0.01);
        Assert.Equal(6, Height, 0.01);
    }

    [Fact]
    public void ATemplateRehearsedAheadIsLeftAsItWasAndEachCopyGetsItsOwnObjectsInEvents()
    {
        using var test = TestEngine.Create(
            """
            Waving:
              asset: AnimationSet
              clips:
                wave:
                  tracks: { Body position.y: 2, AnimatedLamp.Tint.a: 0 }
                  events: [{ time: 0.5, call: Point, argument: Body }, { time: 0.5, call: Hear, argument: wave }]
              states: { wave: {} }
            Waver:
              components: { Animator: Waving, AnimatedLamp: {} }
              children: { Body: { position: [0, 1, 0] } }
            """,
            options => options with { Preloads = true }
        );
        var template = test.Engine.Content.Template("Waver");
        test.Engine.Preloader.Add(template);
        // Rehearsing plays the clips on the template itself, so its pose and tint must be put back
        // or later copies would start from animated values.
        test.Engine.Preloader.Finish();
        Assert.Equal(1, template.Root.Transform.FindDeep("Body")!.LocalPosition.Y);
        Assert.Equal(1, template.Root.Require<AnimatedLamp>().Tint.A);

        var copies = new[] { test.Spawn("Waver"), test.Spawn("Waver") };
        // Long enough to pass the event at 0.5 once, but not the second time round at 1.5.
        test.Run(1.2);

        foreach (var copy in copies)
        {
            var lamp = copy.Require<AnimatedLamp>();
            Assert.Equal([copy.Transform.FindDeep("Body")!], lamp.Pointed);
            Assert.Equal(["wave"], lamp.Heard);
            Assert.Equal(3, copy.Transform.FindDeep("Body")!.LocalPosition.Y, 0.01);
        }
    }

    [Theory]
    [InlineData("clips: { a: { tracks: { Leg rotaton.x: 1 } } }", "no such component")]
    [InlineData("clips: { a: { tracks: { AnimatedLamp.Glow: 1 } } }", "no member 'Glow'")]
    [InlineData("states: { a: { clip: b } }", "no clip 'b'")]
    [InlineData("states: { a: { next: b } }", "no state 'b'")]
    [InlineData("states: { a: speed >> 1 }", "not a condition")]
    public void AMistakeIsReportedWithItsFile(string body, string problem)
    {
        using var broken = TestEngine.Create($"Set: {{ asset: AnimationSet, {body} }}");
        var error = Assert.Throws<ContentException>(() => broken.Engine.Content.Asset<AnimationSet>("Set"));
        Assert.StartsWith("test.yaml:1", error.Message);
        Assert.Contains(problem, error.Message);
    }

    /// <summary>
    /// Searches at any depth, since the legs hang below Body; a misspelt name surfaces as a null
    /// reference in the test.
    /// </summary>
    private Transform Node(string name) => mech.Transform.FindDeep(name)!;
}

public sealed class AnimatedLamp : Component
{
    public Color Tint = new(1, 1, 1, 1);

    /// <summary>
    /// Has room for the ten events of the allocation test, so that the list's own growth is not
    /// counted against the animator.
    /// </summary>
    public List<string> Heard { get; } = new(capacity: 16);

    public void Hear(string what) => Heard.Add(what);

    public void Clap() => Heard.Add("clap");

    public List<Transform> Pointed { get; } = new(capacity: 16);

    /// <summary>
    /// Takes a Transform, so the event's argument, a node's name, has to be resolved within the
    /// copy that raises it.
    /// </summary>
    public void Point(Transform at) => Pointed.Add(at);
}
