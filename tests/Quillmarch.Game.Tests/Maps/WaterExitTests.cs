/*
 * Puts a mech afloat in each listed basin and holds W until it is within 3 units of the shore, for
 * at most 12 seconds. One swimmer does a map's basins in turn, so the key is released before the
 * next placement.
 */
namespace Quillmarch.Game.Tests;

/// <summary>The navigation mesh follows the bed, so it cannot show that a floating mech gets out too.</summary>
public sealed class WaterExitTests
{
    public static TheoryData<string, (Vector3 Afloat, Vector3 Shore)[]> Basins =>
        new()
        {
            { "Harbour", [(new(46, -4, 0), new(10, 0, 0)), (new(73, -4, -18), new(96, 0, -18))] },
            { "Ruins", [(new(72, -4, 0), new(72, 0, -40))] },
        };

    [Theory]
    [MemberData(nameof(Basins), DisableDiscoveryEnumeration = true)]
    public void ASwimmerWadesAshoreFromEveryBasin(string map, (Vector3 Afloat, Vector3 Shore)[] basins)
    {
        using var simulation = new Simulation();
        var swimmer = new Match(simulation, map).Join();
        foreach (var (afloat, shore) in basins)
        {
            swimmer.Place(afloat, lookingAt: shore);
            simulation.Run(1);
            // Still below -2 after a second, it really starts in the water.
            Assert.True(swimmer.Position.Y < -2);

            swimmer.Devices.Press(Key.W);
            simulation.RunUntil(() => Vector3.Distance(swimmer.Position, shore) < 3, 12);
            swimmer.Devices.Release(Key.W);
        }
    }
}
