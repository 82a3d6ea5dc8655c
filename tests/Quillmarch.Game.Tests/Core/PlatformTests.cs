namespace Quillmarch.Game.Tests;

public sealed class PlatformTests
{
    [Theory]
    [InlineData(PlatformKind.Desktop, 1, "DesktopPost")]
    [InlineData(PlatformKind.Android, 0.4f, "PhonePost")]
    public void OnlyASlowPhoneLowersItsOwnResolution(PlatformKind platform, float scale, string profile)
    {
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
        File.WriteAllText(Path.Combine(folder, "Screenshot_3.png"), "");
        simulation.Run(0.5);

        engine.Input.Devices.Tap(Key.F12);
        simulation.Step(2);

        Assert.Equal([Path.Combine(folder, "Screenshot_2.png")], engine.Graphics.PendingScreenshots);
    }
}
