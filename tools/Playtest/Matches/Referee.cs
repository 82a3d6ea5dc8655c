/*
 * Samples the bots four times a second while this client is the master. Each sample logs the
 * patrol points that bots come near, and describes a bot that has wanted to move for ten seconds
 * yet stayed within two units. Install adds the component and hands it the log that the sampling
 * writes to. WantsToMove and DescribeStuck are static, so Scatterer applies the same test and
 * wording to the bots it drops.
 */
namespace Playtest;

/// <summary>Lives in each client and, while that is the master, notes stuck bots and where bots have been.</summary>
public sealed class Referee : Component
{
    private const float StuckDistance = 2;
    private const float StuckSeconds = 10;
    private const float VisitDistance = 8;

    /// <summary>
    /// Place is where the stay began, not the last sample, so slow drift adds up: a bot creeping
    /// 0.5 a sample passes 2 on the fifth and starts a new stay.
    /// </summary>
    private readonly Dictionary<NetPlayer, (Vector3 Place, float Since, bool IsReported)> stays = [];
    /// <summary>
    /// Doubles as the record of which points are already logged; a scene load empties it, as the
    /// names hold the scene's.
    /// </summary>
    private readonly Dictionary<NetBotPOI, string> pointNames = [];
    private MatchLog log = null!;

    public static void Install(MatchLog log) => Resident.Add<Referee>().log = log;

    protected override void OnStart()
    {
        WhileAlive(NetPlayer.OnPlayerRemovedFromGameEvent, player => stays.Remove(player));
        WhileAlive(Engine.Scenes.Loaded, _ => pointNames.Clear());
        Every(0.25f, WatchBots);
    }

    /// <summary>Judged by its brain, not its legs, so that a bot that has lost the mesh or its path counts too.</summary>
    public static bool WantsToMove(NetPlayer bot)
    {
        if (bot.Damagable.IsDead || bot.Movable is { AllMovementDisabled: true } or { maxMoveSpeed.Value: <= 0 })
            return false;
        if (bot.Require<NPCBrainController>().CurrentBrain is not BotBrain brain)
            return false;
        // A chaser with a target is judged by that target alone; without one it falls through to
        // its patrol point.
        if (brain.IsAlwaysChasingTarget && bot.Require<NetTargeting>().Target is { } target)
            return !bot.Require<NPCMover>().IsNear(target.Transform.Position);
        return NextPointOf(brain) is { } point && !bot.Require<NPCMover>().IsNear(point.Position);
    }

    /// <summary>
    /// The index wraps, so with 3 points a CurrentPatrolPoint of 4 gives point 1. An empty or
    /// missing list gives null before the remainder could divide by zero.
    /// </summary>
    private static Transform? NextPointOf(BotBrain? brain) =>
        brain?.PatrolPoints is [_, ..] points ? points[brain.CurrentPatrolPoint % points.Count].OrNull() : null;

    private void WatchBots()
    {
        if (!Network.IsMaster)
            return;

        foreach (var bot in NetPlayer.botsInScene)
        {
            NoteVisits(bot);
            var place = bot.Transform.Position;
            // One sample without the wish to move restarts the clock, so the ten seconds must be
            // unbroken.
            if (
                !stays.TryGetValue(bot, out var stay)
                || !WantsToMove(bot)
                || Vector3.Distance(place, stay.Place) > StuckDistance
            )
            {
                stays[bot] = (place, Time.Now, false);
            }
            else if (!stay.IsReported && Time.Now - stay.Since >= StuckSeconds)
            {
                // Place and Since are kept, so a stay is reported once, until the bot moves off or
                // stops wanting to move.
                stays[bot] = stay with { IsReported = true };
                log.StuckBots.Add(DescribeStuck(bot));
            }
        }
    }

    private void NoteVisits(NetPlayer bot)
    {
        foreach (var point in NetBotPOI.pointsInScene)
        {
            if (!pointNames.TryGetValue(point, out string? name))
                log.PatrolPoints.Add(name = pointNames[point] = $"{Engine.Scenes.ActiveName} {point.Object.Path}");
            if (Vector3.Distance(point.Transform.Position, bot.Transform.Position) < VisitDistance)
                log.PatrolPointsVisited.Add(name);
        }
    }

    public static string DescribeStuck(NetPlayer bot)
    {
        string? character = bot.Require<NetCharacterChanger>().CurrentCharacterPreset?.ID;
        var agent = bot.Require<NavigationAgent>();
        var point = NextPointOf(bot.Require<NPCBrainController>().CurrentBrain as BotBrain);
        return $"{bot.Name} ({character}) is stuck on {bot.Engine.Scenes.ActiveName} at {bot.Transform.Position:0.0}: "
            + $"patrol point {point?.Name} {point?.Position:0.0}, target {bot.Require<NetTargeting>().Target?.Name ?? "none"}, "
            + $"path {agent.PathStatus} to {agent.Destination:0.0}, steering {bot.Movable.DesiredMoveDirection:0.0}, "
            + $"on mesh {agent.IsOnMesh}, on link {agent.IsOnLink}";
    }
}
