/*
 * Runs one simulated session from a plan and returns its figures. The static Play builds the
 * simulation, calls the instance's Play within a catch for timeouts, and makes the report from
 * whatever was gathered by then. The instance seats the clients, subscribes Watch to the
 * simulation's steps and advances the clock until the end is reached. Watch feeds the meter at
 * each step and, at intervals, asks the master client for score, bots and finish. The log is
 * shared with the watchers that Seat installs in the clients.
 */
namespace Playtest;

/// <summary>Autopilots and bots play in one room, watched for faults and measured.</summary>
public sealed class MatchRun
{
    private const double LookInterval = 0.25;
    private const double ChurnInterval = 30;
    private const double AbsenceSeconds = 6;

    /// <summary>Beyond the mode's own time limit, after which a match counts as never ending.</summary>
    private const double Overtime = 120;

    private readonly MatchPlan plan;
    private readonly Simulation simulation;
    private readonly MatchLog log = new();
    private readonly MatchMeter meter = new();
    private readonly HashSet<Client> seated = [];
    private readonly Agreement agreement;
    private (int Blue, int Red) score;
    private string? currentMap;
    private double? finishTime;
    private double nextLook;
    private bool wasFinished;
    private int mostBots;
    private int seatsFilled;
    private int departures;

    private MatchRun(MatchPlan plan, Simulation simulation)
    {
        (this.plan, this.simulation) = (plan, simulation);
        agreement = new Agreement(log.Disagreements);
    }

    /// <summary>
    /// Null while no client is both in the room and its master; callers then skip their look or
    /// fall back on the first client.
    /// </summary>
    private Client? Master =>
        simulation.Clients.FirstOrDefault(client => client.Engine.Network is { IsInRoom: true, IsMaster: true });

    public static MatchReport Play(MatchPlan plan)
    {
        using var simulation = new Simulation(plan.Fixture, plan.Seed)
        {
            FailsOnError = false,
            Preloads = plan.Preloads,
        };
        // The plan's ping is a round trip in milliseconds, while the network takes one way in
        // seconds: 80 becomes 0.04.
        simulation.Network.Latency = plan.PingMs / 2000;
        simulation.Network.Loss = plan.LossPercent / 100;
        var run = new MatchRun(plan, simulation);
        try
        {
            run.Play();
        }
        catch (TimeoutException timeout)
        {
            run.log.Errors.Add(timeout.Message);
        }

        run.log.Errors.AddRange(simulation.TakeErrors());
        var report = new MatchReport(run.log, run.finishTime is not null, run.score.Blue, run.score.Red);
        return run.meter.AddFigures(report with { Bots = run.mostBots });
    }

    /// <summary>Runs inside a client.</summary>
    private static string CharacterFor(int seat, string? firstID)
    {
        var collection = GameManager.Instance!.playerCharactersCollection;
        var first = PresetsManager.Characters.GetByID(firstID) ?? collection.defaultCharacter!;
        var allowed = collection.playableCharacters.FindAll(each =>
            each.level <= first.level + GarageManager.LevelsAboveRoom
        );
        // Counts on from the first character and wraps around: with the first at index 2 of 5,
        // seat 4 gets (2 + 4) % 5 = 1.
        return allowed[(allowed.IndexOf(first) + seat) % allowed.Count].ID;
    }

    private void Play()
    {
        var first = simulation.AddClient();
        if (!first.Engine.Scenes.CanLoad(plan.Map))
        {
            log.Errors.Add($"There is no map '{plan.Map}'.");
            return;
        }

        if (
            plan.Character is { } id
            && !first.Get(() => App.Engine.Content.FindAsset<PlayerCharacterPreset>(id) is not null)
        )
        {
            log.Errors.Add($"There is no character '{id}'.");
            return;
        }

        var maps = first.Get(() => App.Engine.Content.All<GameMode>().SelectMany(mode => mode.mapNames).ToList());
        var match = new Match(simulation, [.. maps.Prepend(plan.Map).Distinct()]) { HasBots = true };
        Seat(match, first);
        while (simulation.Clients.Count < plan.Clients)
            Seat(match, simulation.AddClient());

        // Overtime is added only to the mode's match time, since ?? binds more loosely than +: a
        // plan of 60 seconds lasts 60, while a mode of 300 may last 420.
        double end =
            simulation.Now
            + (plan.Seconds ?? first.Get(() => NetGameModeManager.baseInstance?.matchTime ?? 0) + Overtime);
        double nextChurn = simulation.Now + ChurnInterval;
        simulation.Stepped += Watch;
        // While finishTime is null the comparison with it is false, so an unfinished match goes on
        // until the end time.
        while (
            simulation.Now < end && !(plan.Seconds is null && simulation.Now > finishTime + Agreement.SettleSeconds + 1)
        )
        {
            simulation.Step();
            if (plan.Churn && simulation.Now >= nextChurn && !wasFinished)
            {
                nextChurn += ChurnInterval;
                ReplaceOneClient(match);
            }
        }
        simulation.Stepped -= Watch;

        // Leaving is part of the game too.
        while (simulation.Clients.Count > 0)
            simulation.Quit(simulation.Clients[^1]);
    }

    private void Seat(Match match, Client client)
    {
        var player = match.Start(client);
        // Each seating takes the next number, a returning client's too, so it comes back as the
        // next character in turn.
        var (seat, first) = (seatsFilled++, plan.Character);
        player.Equip(client.Get(() => CharacterFor(seat, first)));
        match.Enter(player);
        if (!seated.Add(client))
            return;

        var shared = log;
        player.StartAutopilot();
        client.Do(() => Referee.Install(shared));
        client.Do(() => Scorer.Install(shared));
        if (plan.Scatter is { } region)
            client.Do(() => Scatterer.Install(shared, region));
    }

    /// <summary>
    /// The master and a guest leave by turns, and come back from the menu: a game that keeps running shows what it
    /// carries from one room to the next. A lone client waits for a successor, or the room would close.
    /// </summary>
    private void ReplaceOneClient(Match match)
    {
        var master = Master ?? simulation.Clients[0];
        var leaver = master;
        if (plan.Clients == 1)
        {
            // The client that left last time is only disconnected and still in the simulation, so
            // two clients take turns instead of a new one being added each time.
            Seat(match, simulation.Clients.FirstOrDefault(client => client != master) ?? simulation.AddClient());
            simulation.Run(AbsenceSeconds);
        }
        else if (departures++ % 2 == 1)
        {
            // The counter has already been raised here: with four clients, the guests' turns see
            // 2, 4 and 6 and pick index 1, 2 and 0 among the three that are not master.
            leaver = simulation
                .Clients.Where(client => client != master)
                .ElementAt(departures / 2 % (plan.Clients - 1));
        }

        leaver.Engine.Network.Disconnect();
        simulation.Run(AbsenceSeconds);
        if (plan.Clients > 1)
            Seat(match, leaver);
    }

    private void Watch()
    {
        meter.Record(simulation);
        NoteNewMap();
        if (simulation.Now < nextLook)
            return;

        nextLook = simulation.Now + LookInterval;
        agreement.Compare(simulation);
        if (Master is not { } master)
            return;

        var (isFinished, blue, red, bots) = master.Get(() =>
            (
                NetMatchManager.Instance?.CurrentMatchState == NetMatchManager.MatchState.Finished,
                NetGameModeManager.baseInstance?.BlueScore ?? 0,
                NetGameModeManager.baseInstance?.RedScore ?? 0,
                NetPlayer.botsInScene.Count
            )
        );
        mostBots = Math.Max(mostBots, bots);
        // Before the first finish this follows the running score. Afterwards only a new finish
        // replaces it, so a later match that is cut short leaves the last finished one's score
        // standing.
        if (finishTime is null || isFinished && !wasFinished)
            score = (blue, red);
        if (isFinished)
            finishTime ??= simulation.Now;
        // The first map has no entry in Maps, so a finish there has nowhere to note these figures.
        if (isFinished && !wasFinished && log.Maps is [.., var map])
        {
            map.ObjectsAtEnd = Footprint.ObjectsIn(master);
            map.KeptMessagesAtEnd = simulation.Network.Server.KeptMessageCount;
        }
        // Must come last, as the steps above compare with the previous look.
        wasFinished = isFinished;
    }

    /// <summary>Measures the master in a map's first frame, before bots and players have added their share.</summary>
    private void NoteNewMap()
    {
        if (Master is not { } master || master.Engine.Scenes.ActiveName == currentMap)
            return;

        // The first map only sets the name. For later ones the errors are taken first, so that the
        // progress callback sees them counted.
        if (currentMap is not null)
        {
            log.Errors.AddRange(simulation.TakeErrors());
            log.Maps.Add(Footprint.Of(master));
            plan.OnNewMap?.Invoke(simulation.Now, log);
        }
        currentMap = master.Engine.Scenes.ActiveName;
    }
}
