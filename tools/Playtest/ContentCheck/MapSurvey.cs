/*
 * Plays through the given maps in one simulated match and tests walking routes on each.
 * FindProblems loads a map, lets it run briefly, and has Survey compare every start with the
 * patrol points and objective sites meant for its group. CanWalk answers each single question,
 * once for the way there and once for the way back.
 */
namespace Playtest;

/// <summary>Loads maps, and sees that their patrol points and objectives can be walked to from every start, and left again.</summary>
public static class MapSurvey
{
    /// <summary>Bots stop this far from their goal.</summary>
    public const float Reach = 3;

    public static List<string> FindProblems(string[] maps, string fixture = "")
    {
        // Errors do not stop the simulation; they are collected at the end and returned with the
        // route problems.
        using var simulation = new Simulation(fixture) { FailsOnError = false };
        var match = new Match(simulation);
        var surveyor = match.Start();
        match.Enter(surveyor);

        List<string> problems = [];
        foreach (string map in maps)
        {
            if (!surveyor.Engine.Scenes.CanLoad(map))
            {
                problems.Add($"A game mode names the missing map '{map}'");
                continue;
            }

            surveyor.Engine.Network.DestroyAll();
            surveyor.Engine.Network.LoadScene(map);
            simulation.RunUntil(() => surveyor.Engine.Scenes.ActiveName == map);
            simulation.Run(0.5);
            // ToList makes the lazy Survey run inside Get and not after it has returned. Distinct
            // merges the same site reported from several starts of one group.
            problems.AddRange(surveyor.Get(() => Survey().Distinct().ToList()).Select(problem => $"{map}: {problem}"));
        }
        return [.. problems, .. simulation.TakeErrors()];
    }

    private static IEnumerable<string> Survey()
    {
        var starts = App.Engine.Scenes.FindAll<NetRespawnPoint>();
        if (NetGameModeManager.baseInstance is not { } mode || starts.Count == 0 || NetBotPOI.pointsInScene is [])
        {
            yield return "lacks a mode, starts or patrol points";
            yield break;
        }

        // A jump pad or a teleporter may be out of action, so no route may depend on one.
        App.Engine.Scenes.FindAll<NavigationLink>().ForEach(link => link.Enabled = false);
        var objective = Objective.For(mode);
        foreach (var start in starts)
        {
            int areas = NetBot.WalkableAreasOf(start.allyGroup);
            // With exactly two teams, a start is held only to points of its own group or of none;
            // otherwise to all points.
            var points = NetBotPOI.pointsInScene.Where(point =>
                mode.teamsCount != 2 || point.allyGroup == NetDamagable.NoGroup || point.allyGroup == start.allyGroup
            );
            var sites = points
                .Select(point => (point.Transform, Reach))
                .Concat(objective?.Sites.Select(site => (site, objective.SiteReach)) ?? []);
            foreach (var (site, reach) in sites)
            {
                // The way out may end within the site's own reach, but the way back must end
                // within Reach of the start.
                if (
                    !CanWalk(start.Transform.Position, site.Position, areas, reach)
                    || !CanWalk(site.Position, start.Transform.Position, areas, Reach)
                )
                    yield return $"{site.Object.Path} at {site.Position:0} is cut off from a start of group {start.allyGroup}";
            }
        }
    }

    /// <summary>
    /// Accepts an incomplete path if its last corner is close enough: with a reach of 3, ending 2.5
    /// away passes and exactly 3 fails.
    /// </summary>
    private static bool CanWalk(Vector3 from, Vector3 to, int areas, float reach)
    {
        var path = new NavigationPath();
        return App.Engine.Navigation.FindPath(from, to, areas, path) && Vector3.Distance(path.Corners[^1], to) < reach;
    }
}
