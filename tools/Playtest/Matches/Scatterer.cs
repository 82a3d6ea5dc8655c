namespace Playtest;

/// <summary>
/// Keeps dropping the bots on random spots of the map, as blasts and jumps might, and notes those that they fail to
/// leave. It tries in a minute more spots than a day of matches would.
/// </summary>
public sealed class Scatterer : Component
{
    private const float EscapeDistance = 9;
    private const float EscapeSeconds = 10;

    /// <summary>How far from the mesh a spot may be, which keeps bots inside the arena.</summary>
    private const float MeshRange = 4;

    private readonly Dictionary<NetPlayer, (Vector3 Place, float Time)> drops = [];
    private readonly List<Collider> overlaps = [];
    private MatchLog log = null!;
    private Bounds region;

    public static void Install(MatchLog log, Bounds region)
    {
        var scatterer = Resident.Add<Scatterer>();
        (scatterer.log, scatterer.region) = (log, region);
    }

    protected override void OnStart() => Every(0.25f, Scatter);

    private void Scatter()
    {
        if (!Network.IsMaster || !NetGameModeManager.IsPlaying)
            return;

        foreach (var bot in NetPlayer.botsInScene)
        {
            // Fights would hold bots in place, and would end the match.
            bot.Require<NetNPCTargeting>().Enabled = false;
            if (bot.Damagable.IsDead)
            {
                drops.Remove(bot);
                continue;
            }

            if (
                drops.TryGetValue(bot, out var drop)
                && (bot.Transform.Position - drop.Place).Flat.Length() < EscapeDistance
            )
            {
                if (Time.Now - drop.Time < EscapeSeconds)
                    continue;
                if (Referee.WantsToMove(bot))
                    log.StuckBots.Add($"Dropped at {drop.Place:0.0}, {Referee.DescribeStuck(bot)}");
            }

            var place = FindSpot();
            bot.Movable.Teleport(place, Quaternion.Identity);
            drops[bot] = (place, Time.Now);
        }
    }

    private Vector3 FindSpot()
    {
        var scenery = LayerMask.Of(Layers.obstacles);
        while (true)
        {
            var point = region.Min + region.Size * new Vector3(Random.Value, Random.Value, Random.Value);
            if (!Physics.SphereCast(point, 2, Vector3.Down, region.Size.Y, scenery, out var hit, triggers: false))
                continue;

            var feet = point + Vector3.Down * (hit.Distance + 1.9f);
            Physics.OverlapSphere(feet + Vector3.Up * 3, 1.95f, scenery, overlaps, triggers: false);
            if (
                hit.Distance > 0
                && overlaps is []
                && Navigation.FindNearest(feet, MeshRange, NavigationAreas.All, out _)
            )
                return feet;
        }
    }
}
