/*
 * Builds the command line for a headless match and turns the outcome into an exit code. Create
 * declares the options, checks their ranges and maps them to a MatchPlan; the options are locals
 * because both the validator and the action read values through them. Run hands the plan to
 * MatchRun.Play, which calls PrintProgress back at each change of map, then prints the errors, any
 * details asked for and the verdict.
 */
using System.CommandLine;

namespace Playtest;

/// <summary>Plays a headless match and reports on it.</summary>
public static class MatchVerb
{
    private static readonly Bounds AnyArena = new(new Vector3(-160, -20, -160), new Vector3(160, 35, 160));

    public static Command Create()
    {
        // Whether the map exists is checked only in the run, which logs an error for an unknown
        // name and so fails the verdict.
        var map = new Option<string>("--map") { Description = "The scene to play.", Required = true };
        var clients = new Option<int>("--clients")
        {
            Description = "Autopilots, 1 to 10.",
            DefaultValueFactory = _ => 1,
        };
        var seconds = new Option<double?>("--seconds") { Description = "Play this long, on through the maps." };
        var character = new Option<string?>("--character")
        {
            Description = "The first client's; it sets the room's level.",
        };
        var seed = new Option<int>("--seed") { DefaultValueFactory = _ => 1 };
        var latency = new Option<double>("--latency") { Description = "Each client's ping, in milliseconds." };
        var loss = new Option<double>("--loss") { Description = "The percentage of packets that are lost." };
        var churn = new Option<bool>("--churn") { Description = "Clients leave and join, the master too." };
        var scatter = new Option<bool>("--scatter") { Description = "Drop bots all over the map, to find traps." };
        var verbose = new Option<bool>("--verbose")
        {
            Description = "Say where bots stuck, what differed, and how sides, characters and guns fared.",
        };
        var command = new Command("match", "Plays a headless match in a room of 10, on a simulated clock.")
        {
            map,
            clients,
            seconds,
            character,
            seed,
            latency,
            loss,
            churn,
            scatter,
            verbose,
        };
        command.Validators.Add(parsed =>
        {
            // Only a number that was typed is checked; the default of 1 is in range.
            if (
                parsed.GetResult(clients) is { Implicit: false }
                && parsed.GetValue(clients) is < 1 or > MatchPlan.RoomSize
            )
                parsed.AddError($"--clients must be from 1 to {MatchPlan.RoomSize}.");
            // Without --seconds its value is null, and null <= 0 is false, so leaving it out
            // passes.
            if (parsed.GetValue(loss) is < 0 or >= 100 || parsed.GetValue(latency) < 0 || parsed.GetValue(seconds) <= 0)
                parsed.AddError("--loss must be from 0 to under 100, --latency 0 or more, and --seconds above 0.");
        });
        command.SetAction(parsed =>
            Run(
                new MatchPlan(parsed.GetRequiredValue(map))
                {
                    Clients = parsed.GetValue(clients),
                    Seconds = parsed.GetValue(seconds),
                    Character = parsed.GetValue(character),
                    Seed = parsed.GetValue(seed),
                    PingMs = parsed.GetValue(latency),
                    LossPercent = parsed.GetValue(loss),
                    Churn = parsed.GetValue(churn),
                    Scatter = parsed.GetValue(scatter) ? AnyArena : null,
                    Preloads = true,
                    OnNewMap = PrintProgress,
                },
                parsed.GetValue(verbose)
            )
        );
        return command;
    }

    private static int Run(MatchPlan plan, bool isVerbose)
    {
        var report = MatchRun.Play(plan);
        var log = report.Log;
        // Equal messages are counted together, so ten is the limit for different errors: one
        // raised 500 times takes a single line. Those left out still count toward the verdict.
        foreach (var (error, times) in log.Errors.CountBy(error => error).Take(10))
            Console.WriteLine($"{times} x {error}");
        if (isVerbose)
        {
            // These fail the run even when they are not listed.
            log.StuckBots.Concat(log.Disagreements).Concat(log.Growth).ToList().ForEach(Console.WriteLine);
            log.Sides.Print("Sides");
            log.Characters.Print("Bots' characters");
            log.Guns.Print("Bots' guns");
            PrintTally("Kills by", log.Frags.CountBy(parties => parties));
            PrintTally("Abilities used by bots", log.BotAbilityUses);
            Console.WriteLine($"No bot came to: {string.Join(", ", log.PatrolPoints.Except(log.PatrolPointsVisited))}");
        }

        // A run of set length needs no finished match. Without one, a match must have finished, so
        // one that outlasts its overtime fails even with no fault in the log.
        bool isComplete = report.Finished || plan.Seconds is not null;
        return Verdict.Print(report, isComplete && !log.Faults.Any());
    }

    private static void PrintProgress(double seconds, MatchLog log)
    {
        // MatchRun adds the new map's footprint just before it calls this, so the list is not
        // empty.
        var map = log.Maps[^1];
        Console.WriteLine(
            $"{seconds:0} s, {map.Map}: {map.Megabytes} MB, {map.Objects} objects, {map.Listeners} listeners, "
                + $"{map.StaticEntries} static entries. So far {log.Errors.Count} errors, "
                + $"{log.Disagreements.Count} disagreements, {log.StuckBots.Count} stuck bots."
        );
    }

    /// <summary>
    /// Takes bare pairs, so that a dictionary and the result of CountBy both fit. Two kinds of kill
    /// would print as "Kills by: bot of bot 12, client of bot 7".
    /// </summary>
    private static void PrintTally(string title, IEnumerable<KeyValuePair<string, int>> tally)
    {
        var counts = tally.OrderByDescending(count => count.Value);
        Console.WriteLine($"{title}: {string.Join(", ", counts.Select(count => $"{count.Key} {count.Value}"))}");
    }
}
