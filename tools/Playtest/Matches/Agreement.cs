namespace Playtest;

/// <summary>
/// Compares what the clients believe. They may differ while news is under way, so a fact is disputed only when it has
/// stood still on every client for a while, and differs still.
/// </summary>
public sealed class Agreement(List<string> disagreements)
{
    public const double SettleSeconds = 3;

    private const int NoView = 0;

    /// <summary>The facts that differ now: each client's value, since when these have stood, and whether that is on record.</summary>
    private Dictionary<(int View, string What), (string Values, double Since, bool IsReported)> differences = [];

    public void Compare(Simulation simulation)
    {
        if (simulation.Clients.Count < 2)
            return;

        var beliefs = simulation
            .Clients.Select(client => (Client: client, Facts: client.Get(() => Facts())))
            .Where(belief => belief.Facts.Count > 0)
            .ToList();
        var earlier = differences;
        differences = [];
        foreach (var fact in beliefs.SelectMany(belief => belief.Facts.Keys).Distinct())
        {
            // An object that some client lacks is one disagreement, not one for each of its facts.
            var knowing = beliefs.FindAll(belief => fact.What == "exists" || belief.Facts.ContainsKey(fact));
            if (knowing.DistinctBy(belief => belief.Facts.GetValueOrDefault(fact)).Count() < 2)
                continue;

            string values = string.Join(", ", knowing.Select(b => $"{b.Client} {b.Facts.GetValueOrDefault(fact)}"));
            if (!earlier.TryGetValue(fact, out var difference) || difference.Values != values)
                difference = (values, simulation.Now, false);
            if (!difference.IsReported && simulation.Now - difference.Since >= SettleSeconds)
            {
                difference.IsReported = true;
                var view = knowing
                    .Select(b => b.Client.Engine.Network.FindView(fact.View))
                    .FirstOrDefault(v => v.Exists());
                string subject = view is null ? "the match" : $"{view.Name} (view {fact.View})";
                disagreements.Add(
                    $"Since {difference.Since:0.0} s clients differ on '{fact.What}' of {subject}: {values}"
                );
            }
            differences[fact] = difference;
        }
    }

    /// <summary>Runs inside a client. Empty outside a map.</summary>
    private static Dictionary<(int View, string What), int> Facts()
    {
        Dictionary<(int, string), int> facts = [];
        if (NetGameModeManager.baseInstance is not { } mode || NetMatchManager.Instance is not { } match)
            return facts;

        facts[(NoView, "map")] = StableHash.Of(App.Engine.Scenes.ActiveName);
        facts[(NoView, "state")] = (int)match.CurrentMatchState;
        facts[(NoView, "blue score")] = mode.BlueScore;
        facts[(NoView, "red score")] = mode.RedScore;
        foreach (var view in App.Engine.Scenes.FindAll<NetworkView>(includeInactive: true))
        {
            if (view.Id == NoView || view.IsGone)
                continue;

            facts[(view.Id, "exists")] = 1;
            if (view.Get<NetDamagable>() is { } damagable)
            {
                // Health travels in whole points, and a sliver as one.
                facts[(view.Id, "health")] = damagable.Health > 0 ? Math.Max((int)damagable.Health, 1) : 0;
                facts[(view.Id, "alive")] = damagable.IsDead ? 0 : 1;
                facts[(view.Id, "team")] = damagable.AllyGroup;
            }

            if (view.Get<NetPlayer>() is { } player)
            {
                facts[(view.Id, "points")] = player.PointsCount;
                facts[(view.Id, "kills")] = player.KillsCount;
                facts[(view.Id, "deaths")] = player.DeathsCount;
            }
        }
        return facts;
    }
}
