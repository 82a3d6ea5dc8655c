/*
 * Measures three things in turn: the bake, path searches across the arena, and engine steps while
 * agents walk. Searches and steps run twice on the same engine, and only the second pass is
 * reported. The passes draw on from the shared Random, so the second has other routes than the
 * first.
 */
namespace Playtest;

/// <summary>Bakes the arena, finds paths from one side of it to the other, and runs a match's worth of agents.</summary>
internal sealed class NavigationBench(GameEngine engine, Random random)
{
    private const int Paths = 2000;
    private const int Agents = 10;
    private const int Frames = 3000;
    private const float FrameTime = 1 / 60f;

    public NavigationFigures Run()
    {
        engine.Create("Surface").Add<NavigationSurface>();
        var bake = new Meter();
        // This first query is what sets off the bake, so a navigation call placed before it would
        // take the cost out of the figure.
        bake.Measure(() => engine.Navigation.FindNearest(Vector3.Zero, 1, NavigationAreas.All, out _));

        // The first pass of each lets the runtime optimise the code and the buffers grow.
        var path = new NavigationPath();
        FindPaths(path);
        var (paths, complete) = FindPaths(path);
        NavigationAgent[] agents = [.. Enumerable.Range(0, Agents).Select(_ => CreateAgent())];
        Play(agents);
        var steps = Play(agents);

        // These are whole-number divisions: 1999 complete paths of 2000 give 99 percent, and fewer
        // than 2000 bytes over the pass give 0 bytes per path.
        return new NavigationFigures(
            Math.Round(bake.MeanMicroseconds / 1000),
            paths.MeanMicroseconds,
            complete * 100 / Paths,
            steps.MeanMicroseconds,
            paths.AllocatedBytes / Paths,
            steps.AllocatedBytes / Frames
        );
    }

    private (Meter Meter, int Complete) FindPaths(NavigationPath path)
    {
        var meter = new Meter();
        int complete = 0;
        for (int i = 0; i < Paths; i++)
        {
            // Replacing X puts the ends at -165 and 165, so each path has to cross the arena.
            var from = BenchArena.RandomSpot(random) with { X = 10 - BenchArena.Size / 2 };
            var to = BenchArena.RandomSpot(random) with { X = BenchArena.Size / 2 - 10 };
            meter.Measure(() => engine.Navigation.FindPath(from, to, NavigationAreas.All, path));
            complete += path.Status == PathStatus.Complete ? 1 : 0;
        }
        return (meter, complete);
    }

    private NavigationAgent CreateAgent()
    {
        var bot = engine.Create("Bot");
        engine.Navigation.FindNearest(BenchArena.RandomSpot(random), 30, NavigationAreas.All, out var start);
        bot.Transform.Position = start;
        bot.Add<CharacterController>(body => (body.Radius, body.Height) = (2, 5));
        return bot.Add<NavigationAgent>();
    }

    private Meter Play(NavigationAgent[] agents)
    {
        var meter = new Meter();
        Action step = () => engine.Step(FrameTime);
        for (int frame = 0; frame < Frames; frame++)
        {
            // One agent gets a new destination every 60 frames, in turn. Frame 660 gives 11 % 10,
            // agent 1, so each agent is sent off every 600 frames, five times a pass.
            if (frame % 60 == 0)
                agents[frame / 60 % Agents].SetDestination(BenchArena.RandomSpot(random));
            meter.Measure(step);
            foreach (var agent in agents)
            {
                // Links are crossed in one jump, since the bench has no movement of its own for
                // them. This and the move below stay outside the meter, which times the engine's
                // step alone.
                if (agent.IsOnLink)
                {
                    agent.Transform.Position = agent.CurrentLink.End;
                    agent.CompleteLink();
                }
                agent.Require<CharacterController>().MoveWithGravity(agent.DesiredVelocity);
            }
        }
        return meter;
    }
}

/// <param name="BakeMs">The first bake of the process, compilation included.</param>
/// <param name="StepMicroseconds">A frame of the engine with ten agents on their way.</param>
internal sealed record NavigationFigures(
    double BakeMs,
    double PathMicroseconds,
    int CompletePathPercent,
    double StepMicroseconds,
    long BytesPerPath,
    long StepBytesPerFrame
)
{
    /// <summary>
    /// The share of complete paths and the figures for steps are reported without a limit.
    /// </summary>
    public bool IsWithinBudget => BakeMs < 1000 && PathMicroseconds < 500 && BytesPerPath == 0;
}
