/*
 * Checks when a trigger volume and its visitor hear enter, stay and exit. The constructor puts a
 * trigger box 8 units wide at Inside with a recorder on it, and the tests then move or switch the
 * objects. Step runs a single frame and returns what the volume heard in it, so successive Step
 * calls read as a frame-by-frame log.
 */
namespace Quillmarch.Engine.Tests;

public sealed class TriggerTests : IDisposable
{
    private static readonly Vector3 Inside = new(0, 10, 0);
    private static readonly Vector3 Outside = new(30, 10, 0);
    private readonly Yard yard = new();
    private readonly BoxCollider volume;
    private readonly ContactRecorder heard;

    public TriggerTests()
    {
        volume = yard.Box(Inside, new(8), trigger: true);
        heard = volume.Object.Add<ContactRecorder>();
    }

    public void Dispose() => yard.Dispose();

    private string Step()
    {
        yard.Run(0.02f);
        return heard.Take();
    }

    [Theory]
    [InlineData("character")]
    [InlineData("trigger")]
    [InlineData("solid")]
    public void BothObjectsHearOfEnteringStayingAndLeaving(string kind)
    {
        Collider visitor =
            kind == "character" ? yard.Character(Outside) : yard.Box(Outside, Vector3.One, trigger: kind == "trigger");
        var visitorHeard = visitor.Object.Add<ContactRecorder>();
        Assert.Equal("", Step());

        visitor.Transform.Position = Inside;
        Assert.Equal("enter stay", Step());
        Assert.Equal("stay", Step());
        // Both objects shift by the same amount, so the overlap lasts and no second enter may
        // come.
        visitor.Transform.Position += Vector3.UnitX;
        volume.Transform.Position += Vector3.UnitX;
        Assert.Equal("stay", Step());
        volume.Transform.Position = Outside;
        Assert.Equal("exit", Step());
        Assert.Equal("", Step());
        // This recorder was not emptied before, so it holds the visitor's whole history in one
        // string.
        Assert.Equal("enter stay stay stay exit", visitorHeard.Take());
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("ignore pair")]
    [InlineData("ignore layers")]
    public void AnOverlapThatIsSwitchedOffEndsSilentlyAndEntersAgainWhenSwitchedOn(string how)
    {
        var visitor = yard.Character(Inside);
        visitor.Object.Layer = 3;
        // Ignoring is the reverse of being switched on, hence the negated flag in two of the
        // cases.
        Action<bool> switchOn = how switch
        {
            "deactivate" => visitor.Object.SetActive,
            "ignore pair" => on => yard.Physics.IgnoreCollision(visitor, volume, !on),
            _ => on => yard.Physics.IgnoreLayers(3, 0, !on),
        };
        Assert.Equal("enter stay", Step());

        switchOn(false);
        Assert.Equal("", Step());
        switchOn(true);
        Assert.Equal("enter stay", Step());
    }

    [Fact]
    public void AVolumeThatSwitchesItselfOffOnEntryIsTakenByOnlyOneOfTwo()
    {
        // The volume goes inactive inside its own callback, so it hears no stay and the other
        // visitor hears nothing.
        heard.OnEnter = () => volume.Object.SetActive(false);
        ContactRecorder[] visitors =
        [
            .. new[] { yard.Character(Inside), yard.Character(Inside) }.Select(c => c.Object.Add<ContactRecorder>()),
        ];

        Assert.Equal("enter", Step());
        // Either visitor may be the one that is heard first, so the results are sorted before
        // comparing.
        Assert.Equal(["", "enter"], visitors.Select(visitor => visitor.Take()).Order());
    }
}
