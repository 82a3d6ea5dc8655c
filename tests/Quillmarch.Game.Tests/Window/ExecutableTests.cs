/*
 * Runs the installed game as a separate process and judges it from outside, by its pixels, printed
 * lines and exit code. Each test makes an InstalledGame, starts a virtual screen if the case needs
 * one, launches the game and waits for a hue or for the exit. The screen must be started before
 * the launch, since the game's process gets its display from it.
 */
namespace Quillmarch.Game.Tests.Window;

public sealed class ExecutableTests
{
    /// <summary>
    /// Both boxes stand before the middle of the screen, the green one at half the distance. Green
    /// therefore covers red when it appears, and one pixel can tell the three states apart.
    /// </summary>
    private const string Switchboard = """
        Switchboard:
          scene: true
          children:
            Eye: { components: { Camera: { background: color, backgroundColor: "#0000c0" } } }
            Red: { active: false, position: [0, 0, 20], components: { ModelRenderer: [{ box: 4, color: "#e02020" }] } }
            Green: { active: false, position: [0, 0, 10], components: { ModelRenderer: [{ box: 4, color: "#20c020" }] } }
            Screen:
              inherits: ScreenCanvas
              children:
                ByMouse:
                  components: { Widget: { anchor: topLeft, size: 200 }, Picture: {}, Button: { onClick: Red.SetActive(true) } }
                ByKey:
                  components:
                    Widget: { anchor: bottomRight, size: 200 }
                    Button: { shortcut: Cancel, onClick: Green.SetActive(true) }
        """;

    public ExecutableTests() => Assert.SkipUnless(OperatingSystem.IsLinux(), "The virtual screen is an X server.");

    [Fact]
    public void TheWindowAnswersARealMouseAndKeyboardAndClosesQuietlyOnASignal()
    {
        using var game = new InstalledGame(Switchboard);
        game.StartScreen();
        game.Launch("--scene Switchboard");
        game.WaitForHue("blue", (320, 180));

        // The point lies in the 200 by 200 button at the top left. The pauses keep the button down
        // over several frames, as a press that begins and ends within one frame is missed.
        game.Send("mousemove 40 40 sleep 0.3 mousedown 1 sleep 0.3 mouseup 1");
        game.WaitForHue("red", (320, 180));

        // Escape also shows that the window library's own exit key is off.
        game.Send("key Escape");
        game.WaitForHue("green", (320, 180));

        game.Terminate();
        var (code, output) = game.WaitForExit();
        Assert.Equal(0, code);
        // Ending on a signal counts as a normal end: exit code 0 and no message.
        Assert.Empty(LinesOf(output));
    }

    [Theory]
    [InlineData(null, "", "", "needs a display")]
    [InlineData("-extension GLX", "", "", "needs OpenGL 3.3")]
    [InlineData("", "", "--scene Nowhere", "no scene named 'Nowhere'")]
    [InlineData("", "", "--data-dir /proc/sys/quillmarch", "Cannot keep saved data in '/proc/sys/quillmarch'")]
    [InlineData("", "Fine: {}\nBroken: { a: ] }", "", "fixture.yaml:2")]
    [InlineData(
        "",
        "Bad:\n  scene: true\n  children: { A: { components: { Typo: {} } } }",
        "--scene Bad",
        "fixture.yaml:3"
    )]
    [InlineData(
        "",
        "Bad: { components: { Typo: {} } }\nLate: { scene: true, children: { A: { components: { InstaKillZone: { deathFXPrefab: Bad } } } } }",
        "--scene Late",
        "fixture.yaml:1"
    )]
    public void WhatStopsTheGameIsSaidInOneLine(string? screen, string fixture, string arguments, string reason)
    {
        using var game = new InstalledGame(fixture);
        // Null means no display at all, while an empty string means a screen with no extra
        // options.
        if (screen is not null)
            game.StartScreen(screen);

        game.Launch(arguments);
        var (code, output) = game.WaitForExit();

        Assert.Equal(1, code);
        Assert.Contains(reason, Assert.Single(LinesOf(output)));
    }

    [Theory]
    [InlineData("--region Europe", "'Europe' is not a region's name and server")]
    [InlineData("--region =eu.example.org", "'=eu.example.org' is not a region's name and server")]
    [InlineData("--region Europe=", "'' is not a server address")]
    public void ABadArgumentIsRefusedWithItsReason(string arguments, string reason)
    {
        // No screen is started, so the argument must be refused before the lack of a display ends
        // the game.
        using var game = new InstalledGame();
        game.Launch(arguments);
        var (code, output) = game.WaitForExit();

        Assert.Equal(1, code);
        Assert.Contains(LinesOf(output), line => line.StartsWith(reason));
    }

    /// <summary>
    /// A missing sound device depends on the machine, so its line is dropped along with the empty
    /// ones.
    /// </summary>
    private static IEnumerable<string> LinesOf(string output) =>
        output.Split('\n').Where(line => line.Length > 0 && !line.Contains("No sound device"));
}
