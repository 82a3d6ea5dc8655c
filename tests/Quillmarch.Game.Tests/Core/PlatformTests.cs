/*
 * Drives simulated clients to check what depends on a player's device: the render scale a slow
 * machine ends up with, the name a screenshot gets and the window that the frame rate key toggles.
 * Each test prepares a client's engine, lets simulated time pass and reads the outcome back.
 */
namespace Quillmarch.Game.Tests;

public sealed class PlatformTests
{
    [Theory]
    [InlineData(PlatformKind.Desktop, 1, "DesktopPost")]
    [InlineData(PlatformKind.Android, 0.4f, "PhonePost")]
    public void OnlyASlowPhoneLowersItsOwnResolution(PlatformKind platform, float scale, string profile)
    {
        // Frames of 50 ms, 20 a second, are slow for both platforms, so the desktop case shows
        // that slowness alone does not bring the scale below 1.
        using var simulation = new Simulation { FrameTime = 1 / 20.0 };
        var engine = simulation.AddClient().Engine;
        engine.Platform.Kind = platform;

        simulation.Run(10);

        Assert.Equal((scale, profile), (engine.Graphics.RenderScale, engine.Graphics.PostProfile.Name));
    }

    [Fact]
    public void AScreenshotTakesTheFirstFreeNumber()
    {
        using var simulation = new Simulation();
        var engine = simulation.AddClient("Ann").Engine;
        engine.Graphics.IsDrawn = true;
        string folder = simulation.Folder("Ann/Screenshots");
        File.WriteAllText(Path.Combine(folder, "Screenshot_1.png"), "");
        // With 1 and 3 taken, counting the files would suggest 3 and the highest number 4; only a
        // search for the gap gives 2.
        File.WriteAllText(Path.Combine(folder, "Screenshot_3.png"), "");
        simulation.Run(0.5);

        engine.Input.Devices.Tap(Key.F12);
        simulation.Step(2);

        Assert.Equal([Path.Combine(folder, "Screenshot_2.png")], engine.Graphics.PendingScreenshots);
    }

    [Fact]
    public void TheFrameRateKeyShowsAndHidesTheFrameRate()
    {
        using var simulation = new Simulation();
        var client = simulation.AddClient();
        // A missing window or label falls back to false, so it counts as hidden instead of failing
        // the test.
        simulation.Run(0.5);
        (bool, string, Color) Shown() =>
            client.Get(() =>
                GameManager.Instance!.frameRateWindow is { ActiveInHierarchy: var active } window
                && window.GetInChildren<Label>() is { } label
                    ? (active, label.Text, label.Color)
                    : (false, "", default)
            );
        Assert.False(Shown().Item1);

        client.Engine.Input.Devices.Tap(Key.F3);
        simulation.Run(1);
        Assert.Equal((true, "60.0 FPS", Color.Green), Shown());

        client.Engine.Input.Devices.Tap(Key.F3);
        simulation.Step(2);
        Assert.False(Shown().Item1);
    }
}
