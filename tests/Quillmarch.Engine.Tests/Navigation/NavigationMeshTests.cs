/*
 * Builds small scenes in a Yard and asks the engine's navigation system for nearest points and
 * paths. The constructor lays a 100-unit surface around the origin, so each test adds only its own
 * boxes, area volumes or links before it queries. Find writes each result into the one shared
 * path, and the assertions then read its status, corners or length. The scenes in Content serve
 * the last test, which checks what a mesh baked at load contains.
 */
namespace Quillmarch.Engine.Tests;

public sealed class NavigationMeshTests : IDisposable
{
    private const int All = NavigationAreas.All;

    private const string Content = """
        Areas: { asset: NavigationAreas, names: [Walkable, NotWalkable, Jump, Mud, Blue], costs: { Mud: 5 } }
        Map:
          scene: true
          children:
            Ground: { components: { NavigationSurface: {}, BoxCollider: { size: [60, 1, 60], center: [0, -0.5, 0] } } }
            Door: { position: [10, 0, 0], components: { LeftOutOfNavigation: {}, BoxCollider: { size: 10 } } }
            Alarm: { position: [-10, 0, 0], components: { BoxCollider: { size: 10, isTrigger: true } } }
            Pit: { position: [0, 0, 20], components: { NavigationVolume: { size: 6 } } }
        Empty: { scene: true }
        """;

    private readonly Yard yard = new(Content);
    /// <summary>
    /// Each Find overwrites this one object, so corners have to be checked before the next query.
    /// </summary>
    private readonly NavigationPath path = new();

    public NavigationMeshTests() => yard.Place<NavigationSurface>(Vector3.Zero).Size = new(100);

    private NavigationSystem Navigation => yard.Engine.Navigation;
    /// <summary>
    /// Adds up the distances between neighbouring corners, which gives 0 when there are fewer than
    /// two.
    /// </summary>
    private float Length => path.Corners.Zip(path.Corners.Skip(1), Vector3.Distance).Sum();

    public void Dispose() => yard.Dispose();

    [Fact]
    public void GroundInsideSolidsAndUnderLowRoofsIsNotWalkable()
    {
        // The turned box spans heights -1 to 19 and encloses the smaller one, whose top is at 9.5.
        // Of the two tops, only the one at 19 lies in the open.
        yard.Box(new(-25, 9, 0), new(20), new(0, 30, 0));
        yard.Box(new(-25, 9, 0), new(14, 1, 14));
        // This roof's underside is 4 above the ground and the next one's is 5.5, so the headroom a
        // character needs lies between the two. The second roof is also walkable on top, at 6.5.
        yard.Box(new(25, 4.5f, -20), new(20, 1, 20));
        yard.Box(new(25, 6, 20), new(20, 1, 20));

        Assert.False(IsWalkable(new(-25, 0, 0)));
        Assert.False(IsWalkable(new(-25, 9.5f, 0)));
        Assert.True(IsWalkable(new(-25, 19, 0)));
        Assert.False(IsWalkable(new(25, 0, -20)));
        Assert.True(IsWalkable(new(25, 0, 20)));
        Assert.True(IsWalkable(new(25, 6.5f, 20)));
    }

    [Theory]
    [InlineData(45, true)]
    [InlineData(48, false)]
    public void SlopesAreWalkedUpToTheLimit(float degrees, bool isWalked)
    {
        yard.Ramp(Vector3.Zero, degrees, 30);
        // A point 25 units up the slope; at 45 degrees that is about 17.7 along and 17.7 up.
        var top = Quaternion.Euler(-degrees, 0, 0) * Vector3.Forward * 25;
        // Status and end point are tested together, so a path that calls itself complete but stops
        // away from the top does not count as walked.
        Assert.Equal(
            isWalked,
            Find(new(0, 0, -10), top) == PathStatus.Complete && Vector3.Distance(path.Corners[^1], top) < 1
        );
    }

    [Theory]
    [InlineData(3.9f, PathStatus.Partial)]
    [InlineData(5.5f, PathStatus.Complete)]
    public void OnlyGapsWiderThanTheCharacterArePassed(float gap, PathStatus expected)
    {
        // The two walls leave an opening centred on x = 0, from -1.95 to 1.95 for a gap of 3.9.
        // Each is 80 long and so runs past the surface's edge at 50, which leaves no way round.
        yard.Box(new(-40 - gap / 2, 10, 0), new(80, 20, 0.1f));
        yard.Box(new(40 + gap / 2, 10, 0), new(80, 20, 0.1f));

        Assert.Equal(expected, Find(new(-20, 0, -20), new(-20, 0, 20)));
        // A partial path goes as near the goal as it can: it stops about 2.25 short of the wall's
        // face at z = -0.05.
        if (expected == PathStatus.Partial)
            Yard.AssertNear(new(-20, 0, -2.3f), path.Corners[^1], 0.4f);
    }

    [Fact]
    public void PathsAreStraightInTheOpenAndKeepClearOfWalls()
    {
        // The fixed seed gives the same walls and queries in each run, so the path number in a
        // failure message can be found again.
        var random = new RandomSource(3);
        for (int i = 0; i < 25; i++)
            yard.Box(
                new(random.Range(-40f, 40f), 0, random.Range(-25f, 45f)),
                new(random.Range(0.1f, 9f), 40, 5),
                new(0, i * 37, 0)
            );
        // Box centres start at z = -25 and no corner reaches more than about 5.2 from its centre,
        // so this strip stays open and the path needs just its two ends.
        Find(new(-45, 0, -46), new(45, 0, -35));
        Assert.Equal(2, path.Corners.Count);

        var touching = new List<Collider>();
        for (int i = 0; i < 300; i++)
        {
            // Ends may fall inside a wall, so the status is not checked; whatever corners come
            // back must still keep their distance.
            Find((random.InsideUnitSphere * 50).Flat, (random.InsideUnitSphere * 50).Flat);
            foreach (var point in PointsAlongPath())
            {
                // The sphere's lowest point is 1.01 above the ground, so only walls can touch it.
                // Its radius is a little under 2 to forgive rounding on a path that passes at
                // exactly that distance.
                yard.Physics.OverlapSphere(point + Vector3.Up * 3, 1.99f, LayerMask.All, touching);
                Assert.True(touching.Count == 0, $"Path {i} is too near a wall at {point}.");
            }
        }
    }

    [Fact]
    public void MaskedAreasAreNeverEnteredButCanBeLeft()
    {
        Mark("Blue", Vector3.Zero, new(20));
        // Has the bit of each area except Blue.
        int red = ~Navigation.Areas.MaskOf("Blue");

        Assert.Equal(PathStatus.Complete, Find(new(-30, 0, 1), new(30, 0, 0), red));
        // The larger of |x| and |z| measures the distance to a square's edge. The marked square
        // ends at 10, so 9.7 lets a path graze the border but not cut through.
        Assert.DoesNotContain(PointsAlongPath(), point => Math.Max(Math.Abs(point.X), Math.Abs(point.Z)) < 9.7f);
        // The goal lies inside the masked square, so the path ends at its near edge, x = -10.
        Assert.Equal(PathStatus.Partial, Find(new(-30, 0, 0), new(-3, 0, 0), red));
        Yard.AssertNear(new(-10, 0, 0), path.Corners[^1], 0.5f);
        // Starting inside the masked area is allowed: the mask forbids entering, not walking out.
        Assert.Equal(PathStatus.Complete, Find(Vector3.Zero, new(30, 0, 0), red));
        // The nearest ground outside Blue is 10 away, just beyond the search radius of 9. With all
        // areas allowed, a radius of 0 is enough.
        Assert.False(Navigation.FindNearest(Vector3.Zero, 9, red, out _));
        Assert.True(Navigation.FindNearest(Vector3.Zero, 0, All, out _));
    }

    [Theory]
    [InlineData(20, true)]
    [InlineData(96, false)]
    public void DearGroundIsSkirtedWhenThatIsCheaper(float breadth, bool isSkirted)
    {
        // Straight across costs 32 + 8 * 5 = 72. Going round a strip 20 broad is about 45.7 long
        // and cheaper, while round one 96 broad it is about 109, so the path stays straight at 40.
        // The limit of 44 separates the two lengths.
        Mark("Mud", Vector3.Zero, new(8, 2, breadth));
        Find(new(-20, 0, 0), new(20, 0, 0));
        Assert.Equal(isSkirted, Length > 44);
    }

    [Fact]
    public void LinksFollowTheirSwitchDirectionAreaAndEnds()
    {
        // The wall is longer than the surface, so a link is the only way from west to east.
        yard.Box(new(0, 20, 0), new(1, 40, 200));
        var (west, east) = (new Vector3(-10, 0, 0), new Vector3(10, 0, 0));
        Assert.Equal(PathStatus.Partial, Find(west, east));

        var link = Link(west + Vector3.Forward * 9, east);
        link.Area = "Blue";
        Assert.Equal(PathStatus.Complete, Find(west, east));
        // The link carries its own area, so masking Blue closes it although the ground at both
        // ends is still allowed.
        Assert.Equal(PathStatus.Partial, Find(west, east, ~Navigation.Areas.MaskOf("Blue")));
        Assert.Equal(PathStatus.Partial, Find(east, west));
        link.IsTwoWay = true;
        Assert.Equal(PathStatus.Complete, Find(east, west));
        link.IsActivated = false;
        Assert.Equal(PathStatus.Partial, Find(west, east));

        link.IsActivated = true;
        // Moving the end must take effect without making the link again. The corners run start,
        // link start, link end, goal, so index 2 is where the link lands.
        link.End!.Position = new(30, 0, 30);
        Find(west, east);
        Yard.AssertNear(link.End.Position, path.Corners[2]);
        link.Object.SetActive(false);
        Assert.Equal(PathStatus.Partial, Find(west, east));
    }

    [Fact]
    public void ACheapLinkIsTakenEvenWhenItLiesBehind()
    {
        // The link starts 20 units behind the walker. Going back to it and on from its far end is
        // about 27 on foot, against 70 straight ahead, so a search that only favoured ground
        // nearer the goal would miss it.
        var link = Link(new(-45, 0, 0), new(40, 0, 5));
        link.Cost = 0.01f;
        Find(new(-25, 0, 0), new(45, 0, 0));
        Yard.AssertNear(link.Transform.Position, path.Corners[1]);
    }

    [Fact]
    public void ASceneIsBakedAsItLoadedAndTakesItsMeshAway()
    {
        yard.Engine.Scenes.Load("Map");
        yard.Test.Step();
        // Placed after the scene has loaded, so the baked mesh knows nothing of it and its spot
        // stays walkable.
        yard.Box(new(0, 0, -20), new(10));

        // In order: a collider marked as left out, a trigger, and the box that came too late. None
        // of them may cut a hole.
        Assert.All<Vector3>([new(10, 0, 0), new(-10, 0, 0), new(0, 0, -20)], point => Assert.True(IsWalkable(point)));
        // The pit's volume ends at z = 17, so this point is a unit outside it; the hole is wider
        // than the volume.
        Assert.False(IsWalkable(new(0, 0, 16)));
        // A goal that is not a number must give an invalid path and exactly one logged error, not
        // an exception.
        Assert.Equal(PathStatus.Invalid, Find(Vector3.Zero, new(float.NaN)));
        Assert.Single(yard.Test.TakeErrors());

        yard.Engine.Scenes.Load("Empty");
        yard.Test.Step();
        Assert.Equal(PathStatus.Invalid, Find(Vector3.Zero, Vector3.One));
    }

    private bool IsWalkable(Vector3 point) => Navigation.FindNearest(point, 0.3f, All, out _);

    private PathStatus Find(Vector3 from, Vector3 to, int mask = All)
    {
        Navigation.FindPath(from, to, mask, path);
        return path.Status;
    }

    /// <summary>
    /// Samples each leg at 41 evenly spaced points, both ends included, so a leg of 40 units is
    /// checked at every unit. Without at least two corners it yields nothing, and checks over the
    /// points pass.
    /// </summary>
    private IEnumerable<Vector3> PointsAlongPath() =>
        path
            .Corners.Zip(path.Corners.Skip(1))
            .SelectMany(leg => Enumerable.Range(0, 41).Select(i => Vector3.Lerp(leg.First, leg.Second, i / 40f)));

    private void Mark(string area, Vector3 center, Vector3 size)
    {
        var volume = yard.Place<NavigationVolume>(center);
        (volume.Area, volume.Size) = (area, size);
    }

    /// <summary>
    /// The link starts at its own transform and ends at a separate object's, which lets a test move
    /// the end alone.
    /// </summary>
    private NavigationLink Link(Vector3 from, Vector3 to)
    {
        var link = yard.Place<NavigationLink>(from);
        link.End = yard.Engine.Create("End").Transform;
        link.End.Position = to;
        return link;
    }
}
