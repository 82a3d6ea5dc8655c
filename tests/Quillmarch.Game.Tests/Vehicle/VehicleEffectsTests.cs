/*
 * Checks the parts of a vehicle's model that move as it drives: treads, engine sound, a leaning
 * wheel and a hanging hook. The tests steer by key presses, let time pass and then read a named
 * node of the model, found by Node, on which Engine and Tread build.
 */
namespace Quillmarch.Game.Tests;

public sealed class VehicleEffectsTests : IDisposable
{
    private readonly Simulation simulation = new();

    public void Dispose() => simulation.Dispose();

    [Fact]
    public void TracksRollOnlyUnderTheTankThatDrivesAndOthersSeeItAndHearItsEngineRev()
    {
        var match = new Match(simulation);
        var ann = match.Join("Bulwark");
        var bob = match.Join("Bulwark");
        ann.Place(new Vector3(20, 0, 0), new Vector3(20, 0, 50));
        bob.Place(new Vector3(-20, 0, 0), new Vector3(-20, 0, 50));
        // Both offsets are taken on Bob's client, so the checks cover what he sees of Ann's tank
        // as well as his own parked one.
        float driving = bob.Get(() => Tread(ann));
        float parked = bob.Get(() => Tread(bob));
        Assert.Equal(1, bob.Get(() => Engine(ann).Pitch));

        ann.Hold(Key.W, 2);

        Assert.True(bob.Get(() => Tread(ann)) > driving + 5);
        Assert.Equal(parked, bob.Get(() => Tread(bob)), 0.01);
        Assert.True(bob.Get(() => Engine(ann) is { IsPlaying: true, Pitch: > 1.2f }));
    }

    [Fact]
    public void TheWheelLeansIntoATurnAndStandsUpOnTheStraight()
    {
        var ann = new Match(simulation).Join("Jackal");
        ann.Place(Vector3.Zero, new Vector3(0, 0, 50));
        ann.Devices.Press(Key.W);
        simulation.Run(1.5);
        // Up.X is the sideways part of the wheel's up direction, and zero means upright.
        Assert.Equal(0, ann.Get(() => Node(ann, "Lean").Up.X), 0.01);

        ann.Devices.Press(Key.D);
        simulation.Run(0.15);

        // With the heading still close to Z, this range is a lean of roughly 3 to 20 degrees. W
        // stays down, as the lean belongs to a turn at speed.
        Assert.InRange(ann.Get(() => Node(ann, "Lean").Up.X), 0.05, 0.35);
    }

    [Fact]
    public void TheCraneHookStaysOnItsPulleyThroughARunATeleportAndBeingSwitchedOff()
    {
        var ann = new Match(simulation).Join("Tinker");
        // This is the teleport. The hook must have come along and hang within 0.3 of its resting
        // place after a second's drive.
        ann.Place(new Vector3(90, 0, 0), new Vector3(90, 0, 50));
        ann.Devices.Press(Key.W);
        simulation.Run(1);
        Assert.InRange(ann.Get(() => Node(ann, "CraneHook").LocalPosition.Length()), 0, 0.3);

        ann.Devices.Release(Key.W);
        simulation.Run(0.2);
        ann.Do(() => Node(ann, "Pulley").Object.SetActive(false));
        // Read without running the simulation in between, so switching off must itself put the
        // hook straight.
        Assert.Equal(Quaternion.Identity, ann.Get(() => Node(ann, "CraneHook").LocalRotation));

        ann.Do(() => Node(ann, "Pulley").Object.SetActive(true));
        simulation.Run(1);
        Assert.InRange(ann.Get(() => Node(ann, "CraneHook").LocalPosition.Length()), 0, 0.1);
    }

    private static Transform Node(Player player, string name) => player.Character.Transform.FindDeep(name)!;

    private static SoundSource Engine(Player player) => Node(player, "EngineNoise").Object.Require<SoundSource>();

    /// <summary>
    /// Both tanks have the same model, so the offset is read from the renderer's own material,
    /// where one can roll while the other rests.
    /// </summary>
    private static float Tread(Player player) =>
        Node(player, "Skin").Object.Require<BodyRenderer>().OwnMaterial.GetFloat(Material.TreadOffset);
}
