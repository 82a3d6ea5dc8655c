/*
 * Builds the `window` command, which plays a bot match in a real window and reports how its frames
 * fared. The command's action passes the parsed options to one method, which checks them, sets up
 * a simulation with a single client, and enters a match before the window opens its loop. From
 * then on the window drives everything through two handlers: each step advances the simulated
 * network, and each swap feeds the meter or works towards stopping. Once the loop ends, the errors
 * and the meter's figures make up the verdict.
 */
using System.CommandLine;
using Quillmarch;

namespace Playtest;

/// <summary>Plays a bot match in a real window, in real time, and measures its frames as a player sees them.</summary>
public static class WindowVerb
{
    /// <summary>The first frames of a map still settle in; a player has only just arrived.</summary>
    private const double SettleSeconds = 3;

    public static Command Create()
    {
        var map = new Option<string>("--map") { DefaultValueFactory = _ => "Refinery" };
        var seconds = new Option<double>("--seconds") { DefaultValueFactory = _ => 60 };
        var width = new Option<int>("--width") { DefaultValueFactory = _ => 1280 };
        var height = new Option<int>("--height") { DefaultValueFactory = _ => 720 };
        var serial = new Option<bool>("--serial")
        {
            Description = "Wait for each picture before stepping again, to see what the overlap gains.",
        };
        // Nullable, so that leaving the option out differs from asking for level 0.
        var quality = new Option<int?>("--quality")
        {
            Description = "The graphics quality, from 0; by default the one that the game picks on its first start.",
        };
        var picture = new Option<string?>("--picture")
        {
            Description = "Save the last frame here, with the frame rate shown.",
        };
        var command = new Command(
            "window",
            "Plays a bot match in a window, the local mech standing idle, and measures the frames at the swap."
        )
        {
            map,
            seconds,
            width,
            height,
            serial,
            quality,
            picture,
        };
        // The number that Run returns becomes the command's exit code. The serial flag is inverted
        // on the way: giving it turns the overlap off.
        command.SetAction(parsed =>
            Run(
                parsed.GetRequiredValue(map),
                parsed.GetValue(seconds),
                new WindowOptions
                {
                    Width = parsed.GetValue(width),
                    Height = parsed.GetValue(height),
                    OverlapsEngine = !parsed.GetValue(serial),
                },
                parsed.GetValue(quality),
                parsed.GetValue(picture)
            )
        );
        return command;
    }

    private static int Run(string map, double seconds, WindowOptions options, int? quality, string? picture)
    {
        if (seconds <= 0 || options.Width < 320 || options.Height < 240)
        {
            Console.Error.WriteLine("--seconds must be above 0, and the window at least 320 by 240.");
            return 2;
        }
        // Both comparisons are false for null, so an omitted quality passes. With four levels, 0
        // to 3 pass, and -1 and 4 are refused.
        if (quality is < 0 || quality >= QualityLevel.All.Count)
        {
            Console.Error.WriteLine($"--quality runs from 0 to {QualityLevel.All.Count - 1}.");
            return 2;
        }

        VirtualScreen.StartIfNeeded();
        using var simulation = new Simulation { FailsOnError = false, Preloads = true };
        var client = simulation.AddClient();
        if (!client.Engine.Scenes.CanLoad(map))
            return Verdict.Print(new { error = $"There is no map '{map}'." }, isSound: false);

        // Declared after the simulation, so it is disposed before the simulation whose client it
        // shows.
        using var window = new GameWindow(client.Engine, options);
        // As the game does, so that its first start picks the quality that it gives a player without a graphics card.
        client.Engine.Graphics.IsSlow = Display.IsDrawnInSoftware();
        var match = new Match(simulation, map) { HasBots = true };
        var player = match.Start(client);
        player.Equip(null);
        match.Enter(player);
        player.TakeTheField(0);
        // Comes after IsSlow is set, so a level given by hand replaces the one that the engine
        // picked.
        if (quality is not null)
            client.Engine.Graphics.QualityIndex = quality.Value;

        // The window steps the client in real time; the room's server and the lines to it keep the same clock.
        if (picture is not null)
            client.Engine.Input.Devices.Tap(Key.F3);
        using var heap = new HeapEvents();
        var meter = new FrameMeter(SettleSeconds, seconds, heap);
        // Without a path the picture counts as taken, so the capture branch, which needs the path,
        // is never reached.
        bool isPictureTaken = picture is null;
        window.Stepping += step => simulation.Network.Advance(step);
        // Each swap does one thing only. While the meter is incomplete it records; the first swap
        // that finds it complete requests the picture, if one is wanted; later swaps stop the
        // window once no screenshot is pending, so that the file is not lost.
        window.Swapped += frame =>
        {
            if (!meter.IsComplete)
                meter.Record(frame, window.PaintSteps);
            else if (!isPictureTaken)
            {
                // The next frame's picture is saved as it is drawn.
                client.Engine.Graphics.CaptureScreenshot(Path.GetFullPath(picture!));
                isPictureTaken = true;
            }
            else if (client.Engine.Graphics.PendingScreenshots.Count == 0)
                window.Stop();
        };
        window.Run();

        // FailsOnError is off, so errors are collected here after play. Ten at most are printed,
        // but the report counts them all.
        var errors = simulation.TakeErrors();
        errors.Take(10).ToList().ForEach(Console.WriteLine);
        var report = meter.Report(options, map) with
        {
            Quality = client.Engine.Graphics.QualityIndex,
            Errors = errors.Count,
        };
        // A window that closes before the meter is complete gives an unsound verdict, even without
        // errors.
        return Verdict.Print(report, errors.Count == 0 && meter.IsComplete);
    }
}
