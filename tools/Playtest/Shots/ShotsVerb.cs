/*
 * Defines the "shots" command and runs it. Run picks shots by the start of their names and gives
 * each a Shoot of its own, so none inherits the simulation of another. Failures are gathered as
 * problems and don't stop the shots that follow, and the verdict printed at the end becomes the
 * command's result.
 */
using System.CommandLine;

namespace Playtest;

/// <summary>Takes the pictures of the <see cref="ShotList"/> and measures the frame rate.</summary>
public static class ShotsVerb
{
    private const string Fight = "fight";

    public static Command Create()
    {
        var directory = new Option<string>("--out") { Description = "The folder for the pictures.", Required = true };
        var only = new Option<string?>("--only") { Description = "Only the shots whose name starts with this." };
        var quality = new Option<int>("--quality") { Description = "The quality level that the fight is measured at." };
        var command = new Command("shots", "Takes pictures of the game in a real window.") { directory, only, quality };
        command.SetAction(parsed =>
            Run(parsed.GetRequiredValue(directory), parsed.GetValue(only) ?? "", parsed.GetValue(quality))
        );
        return command;
    }

    private static int Run(string directory, string only, int quality)
    {
        (double Fps, int DrawCalls)? measured = null;
        // Defined inside Run because it needs the quality and hands its result back through
        // measured, which stays null when the fight isn't chosen.
        void MeasureFight(Shoot shoot)
        {
            ShotList.StartFight(shoot);
            shoot.Window.Engine.Graphics.QualityIndex = quality;
            measured = shoot.Measure();
            shoot.Take(Fight);
        }

        Shot[] all = [.. ShotList.All(), new(Fight, MeasureFight)];
        // An empty prefix chooses every shot, and "hud" also chooses "hud-wide".
        Shot[] chosen = [.. all.Where(shot => shot.Name.StartsWith(only, StringComparison.OrdinalIgnoreCase))];
        // When nothing matches, the list of names is itself a problem, so the run is reported as
        // unsound.
        List<string> problems =
            chosen.Length > 0 ? [] : [$"The shots are: {string.Join(", ", all.Select(s => s.Name))}"];
        int pictures = 0;
        foreach (var shot in chosen)
        {
            try
            {
                using var shoot = new Shoot(directory);
                shot.Take(shoot);
                // Reached only when the shot finishes, so pictures saved by a failed shot stay in
                // the folder but aren't counted.
                pictures += shoot.Pictures.Count;
            }
            catch (Exception fault) when (fault is InvalidOperationException or TimeoutException or ContentException)
            {
                problems.Add($"{shot.Name}: {fault.Message}");
            }
        }

        problems.ForEach(Console.WriteLine);
        return Verdict.Print(
            new
            {
                pictures,
                measured?.Fps,
                measured?.DrawCalls,
                problems,
            },
            isSound: problems.Count == 0
        );
    }
}
