/*
 * Drives bots over baked ground and checks that paths exist, can really be walked and recover from
 * disturbance. The constructor places a surface 110 wide in a fresh Yard; each test then adds its
 * boxes, links or volumes before it sets a destination. Bot.Run advances the world until a
 * condition holds or time runs out. Many tests check both the path's status and the walk, since a
 * path that looks complete may still be one that a body can't follow.
 */
namespace Quillmarch.Engine.Tests;

public sealed class NavigationAgentTests : IDisposable
{
    private readonly Yard yard = new("Areas: { asset: NavigationAreas, names: [Walkable, NotWalkable, Jump, Blue] }");
    private readonly NavigationSurface surface;

    public NavigationAgentTests()
    {
        // A step height of 0.8 lets agents climb the stairs of 0.7 and the kerb of 0.6 in
        // BuildCourse.
        surface = yard.Place<NavigationSurface>(Vector3.Zero);
        (surface.Size, surface.Settings.StepHeight) = (new(110), 0.8f);
    }

    public void Dispose() => yard.Dispose();

    [Theory]
    [InlineData(60, 10)]
    [InlineData(10, 18)]
    public void TheControllerWalksEveryPathOverAndUnderABridgeAndKeepsOutOfAMaskedArea(int framesPerSecond, float speed)
    {
        BuildCourse();
        var blue = yard.Place<NavigationVolume>(new(-12, 0, -24));
        (blue.Area, blue.Size) = ("Blue", new(8, 4, 10));
        // The seed is fixed for each case, so a failing trip can be repeated.
        var random = new RandomSource(framesPerSecond);
        var bot = new Bot(yard, new(0, 0, -45));
        (bot.Agent.Speed, bot.Agent.AreaMask) = (speed, ~yard.Engine.Navigation.Areas.MaskOf("Blue"));
        // The volume reaches 4 and 5 from its centre; the limits are 0.4 smaller, so brushing its
        // edge isn't counted as entering.
        bool IsInBlue() => Math.Abs(bot.Position.X + 12) < 3.6f && Math.Abs(bot.Position.Z + 24) < 4.6f;
        // On the bridge, under it at the same X and Z, and on top of the tower.
        Vector3[] landmarks = [new(-25, 7, 4), new(-25, 0, 4), new(25, 10, 35)];
        for (int trip = 0; trip < 120; trip++)
        {
            bool isLandmark = trip % 2 == 0;
            var goal = isLandmark ? landmarks[trip / 2 % 3] : (random.InsideUnitSphere * 55).Flat;
            bot.Agent.SetDestination(goal);
            // A random point may lie where nobody can stand, so arrival is judged by the
            // destination the agent settled on. Landmarks are kept as given: being under the
            // bridge when the goal is on top is 7 away and has to fail.
            goal = isLandmark ? goal : bot.Agent.Destination;

            // Time for 220 units of walking plus a start: 23.5 s at speed 10, about 13.7 s at 18.
            float seconds = 1.5f + 220 / speed;
            bool arrives = Bot.Run(yard, [bot], seconds, () => IsInBlue() || bot.IsNear(goal), framesPerSecond);
            Assert.False(IsInBlue(), $"Trip {trip} to {goal} entered the masked area at {bot.Position}.");
            Assert.True(arrives, $"Trip {trip} to {goal} ended at {bot.Position}.");
        }
    }

    [Theory]
    [InlineData(8, false, true)]
    [InlineData(8, true, false)]
    [InlineData(30, false, true)]
    [InlineData(45, false, false)]
    public void LedgesAreDroppedOffUnlessFencedOrTooHigh(float height, bool isFenced, bool drops)
    {
        yard.Box(new(0, height / 2, 0), new(20, height, 20));
        // One fence for each side, turned by quarter turns. Each is 17 long on an edge of 20, and
        // the gaps left at the corners are too narrow for a body of radius 2.
        for (int side = 0; isFenced && side < 4; side++)
            yard.Box(
                Quaternion.Euler(0, side * 90, 0) * new Vector3(0, height + 1, 10),
                new(17, 2, 0.2f),
                new(0, side * 90, 0)
            );
        var bot = new Bot(yard, new(0, height, 0));
        var goal = new Vector3(30, 0, 5);
        bot.Agent.SetDestination(goal);

        // When there is no way down the agent still gets a path, but a partial one, and the bot
        // must then neither arrive nor take a link.
        Assert.Equal(drops ? PathStatus.Complete : PathStatus.Partial, bot.Agent.PathStatus);
        Assert.Equal(drops, Bot.Run(yard, [bot], 6, () => bot.IsNear(goal)));
        Assert.Equal(drops, bot.LinksTaken > 0);
    }

    [Fact]
    public void ASmallTopHasAWayDownWhereverItLiesOnTheGrid()
    {
        // Steps of 13 give each box a different offset against the grid. A top 6 wide leaves only
        // 2 to stand on once the radius of 2 is taken off each side, so a coarse fit could lose
        // it.
        Vector3[] tops = [.. Enumerable.Range(0, 4).Select(i => new Vector3(i * 13 - 20, 4, i * 13 - 20))];
        foreach (var top in tops)
            yard.Box(top with { Y = 2 }, new(6, 4, 6));

        foreach (var top in tops)
        {
            var bot = new Bot(yard, top);
            bot.Agent.SetDestination(new Vector3(30, 0, -30));
            Assert.Equal(PathStatus.Complete, bot.Agent.PathStatus);
        }
    }

    [Fact]
    public void AnAgentThrownOffTheMeshOrBehindAWallFindsItsWayAgain()
    {
        yard.Box(new(0, 10, 0), new(60, 20, 0.5f));
        yard.Box(new(-20, 1.5f, 20), new(3));
        var bot = new Bot(yard, new(0, 0, -10));
        var goal = new Vector3(0, 0, -40);
        bot.Agent.SetDestination(goal);

        // In turn: just behind the wall, on a box narrower than the bot, high in the air, and
        // beyond the surface, which ends at 55. The destination isn't set again, so the agent has
        // to replan by itself.
        foreach (var thrownTo in new Vector3[] { new(0, 0, 2.3f), new(-20, 3, 20), new(10, 40, 30), new(65, 0, 0) })
        {
            bot.Position = thrownTo;
            Assert.True(Bot.Run(yard, [bot], 14, () => bot.IsNear(goal)), $"From {thrownTo} it got to {bot.Position}.");
        }
    }

    [Fact]
    public void AnAgentWaitsOnALinkUntilItIsCompletedAndReplansWhenOneOpens()
    {
        // At 200 the wall is longer than the surface, so the link is the only way across.
        yard.Box(new(0, 20, 0), new(1, 40, 200));
        var link = yard.Place<NavigationLink>(new(-20, 0, 10));
        (link.End, link.IsActivated) = (yard.Place<LeftOutOfNavigation>(new(20, 0, 10)).Transform, false);
        var bot = new Bot(yard, new(-10, 0, 0));
        var goal = new Vector3(30, 0, 0);
        bot.Agent.SetDestination(goal);
        Assert.False(Bot.Run(yard, [bot], 2, () => bot.Agent.IsOnLink));

        link.IsActivated = true;
        Assert.True(Bot.Run(yard, [bot], 4, () => bot.Agent.IsOnLink));
        Assert.Same(link, bot.Agent.CurrentLink.Link);
        // Both the body and the agent are put at the far end, yet arriving there, a new
        // destination and five frames must not end the link. Only CompleteLink does.
        bot.Agent.NextPosition = bot.Position = bot.Agent.CurrentLink.End;
        bot.Agent.SetDestination(goal + Vector3.Right);
        yard.Test.Step(5);
        Assert.True(bot.Agent.IsOnLink);

        bot.Agent.CompleteLink();
        Assert.True(Bot.Run(yard, [bot], 3, () => bot.IsNear(goal + Vector3.Right)));
    }

    [Theory]
    [InlineData(1, 0, 8)]
    [InlineData(5, 0, 15)]
    [InlineData(1, 6, 25)]
    [InlineData(3, 6, 60)]
    [InlineData(5, 11, 40)]
    public void OpposingGroupsGetPastEachOther(int perSide, float corridorWidth, float seconds)
    {
        // The boxes on either side leave a gap of corridorWidth round Z 0. A width of 0 builds no
        // walls and leaves open ground.
        for (int side = -1; corridorWidth > 0 && side <= 1; side += 2)
            yard.Box(new(0, 10, side * (40 + corridorWidth / 2)), new(20, 20, 80));
        // Even numbers start on the left and odd ones on the right, in rows 7 apart. With 3 on a
        // side the rows are at -7, 0 and 7.
        Vector3[] starts =
        [
            .. Enumerable
                .Range(0, perSide * 2)
                .Select(i => new Vector3(i % 2 == 0 ? -25 : 25, 0, (i / 2 - perSide / 2) * 7)),
        ];
        Bot[] bots = [.. starts.Select(start => new Bot(yard, start))];
        for (int i = 0; i < bots.Length; i++)
            bots[i].Agent.SetDestination(-starts[i]);

        bool arrive = Bot.Run(yard, bots, seconds, () => bots.All(bot => bot.IsNear(bot.Agent.Destination, 3)));
        Assert.True(arrive, $"They ended at {string.Join(' ', bots.Select(bot => bot.Position))}.");
    }

    [Fact]
    public void StandingCharactersAndUnbakedObstaclesAreWalkedRound()
    {
        yard.Character(new(-15, 0, 0), radius: 2);
        // Left out of the baked surface, so the planned path may run straight through the box and
        // the agent has to steer round it on the way.
        yard.Box(new(10, 2, 0), new(5)).Object.Add<LeftOutOfNavigation>();
        var bot = new Bot(yard, new(-30, 0, 0));
        bot.Agent.SetDestination(new(30, 0, 0));

        Assert.True(Bot.Run(yard, [bot], 3.5f, () => bot.Position.X > -5));
        Assert.True(Bot.Run(yard, [bot], 10, () => bot.IsNear(new(30, 0, 0))));
    }

    /// <summary>A bridge between a ramp and stairs, a steep ramp to a tower, wedges, a kerb and boulders.</summary>
    private void BuildCourse()
    {
        // 14 units at 30 degrees climb 7, which is the top of the bridge: 6.75 plus half of its
        // 0.5.
        yard.Ramp(new(-25, 0, -20), 30, 14);
        yard.Box(new(-25, 6.75f, 4), new(12, 0.5f, 24));
        // Each step is a box standing on the ground, centred at half its height. They rise by 0.7
        // to 7 at the tenth, which meets the far end of the bridge.
        for (int step = 1; step <= 10; step++)
            yard.Box(new(-25, step * 0.35f, 31.5f - step * 1.5f), new(12, step * 0.7f, 1.5f));

        // 15.55 units at 40 degrees climb just about 10, the height of the tower.
        yard.Ramp(new(25, 0, 18.1f), 40, 15.55f, width: 8);
        yard.Box(new(25, 5, 36), new(14, 10, 12));
        yard.Ramp(new(0, 0, -30), 55, 15);
        yard.Ramp(new(0, 0, 0), 12, 35);
        yard.Box(new(22, 5, -25), new(0.5f, 10, 25), new(0, 20, 0));
        yard.Box(new(30, 5, -25), new(0.5f, 10, 25), new(0, -20, 0));
        // Centred on the ground, so only 0.6 of its height stands out.
        yard.Box(new(0, 0, -10), new(90, 1.2f, 1), new(0, 5, 0));
        yard.Place<SphereCollider>(new(20, 1, 0)).Radius = 4;
        yard.Place<SphereCollider>(new(32, 0, 0)).Radius = 4;
    }
}
