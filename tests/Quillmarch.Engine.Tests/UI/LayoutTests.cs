/*
 * Checks where widgets end up by describing them in YAML and reading their bounds back from a
 * screen. Rectangles are x, y, width and height, with the origin at the bottom left and y pointing
 * up, and the screen starts at 1280 by 720. Most checks read the bounds right after a change with
 * no step between, so reading them has to bring the layout up to date. The last test runs whole
 * frames instead and also measures what they allocate.
 */
namespace Quillmarch.Engine.Tests;

public sealed class LayoutTests
{
    /// <summary>
    /// For topRight, x is 1280 - 100 - 16 - 4 = 1160 and y is 720 - 40 - 16 - 2 = 662. Four margins
    /// run left, top, right, bottom, so fillBottom starts at 1, 4 and is 1280 - 1 - 3 = 1276 wide.
    /// A width cut to 600 is centred, at (1280 - 600) / 2 = 340, and a maximum of 0 sets no limit.
    /// </summary>
    [Theory]
    [InlineData("{ margin: [10, 20] }", 10, 20, 1260, 680)]
    [InlineData("{ size: [100, 40] }", 590, 340, 100, 40)]
    [InlineData("{ anchor: topRight, size: [100, 40], margin: 16, offset: [-4, -2] }", 1160, 662, 100, 40)]
    [InlineData("{ anchor: fillBottom, height: 40, margin: [1, 2, 3, 4] }", 1, 4, 1276, 40)]
    [InlineData("{ anchor: fillTop, height: 40, maxSize: [600, 0] }", 340, 680, 600, 40)]
    public void AnchorsPlaceAWidget(string widget, float x, float y, float width, float height)
    {
        using var screen = new TestScreen($"Box: {{ components: {{ Widget: {widget} }} }}");
        Assert.Equal(new Rect(x, y, width, height), screen["Box"].ScreenBounds);
    }

    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720, so the longer side gains units.
    /// For 1024 by 768 that is 0.8 and not 1.07, which gives 1280 by 960 units.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 0.8f, 1280, 960)]
    [InlineData(2520, 1080, 1.5f, 1680, 720)]
    public void TheReferenceAreaStaysWholeInAnyWindow(
        int width,
        int height,
        float scale,
        float unitsAcross,
        float unitsDown
    )
    {
        using var screen = new TestScreen("Box: { components: { Widget: { anchor: topRight, size: 100 } } }");
        // Lays the box out at the old size first, so that the checks below fail if a resize leaves
        // that result in use.
        _ = screen["Box"].ScreenBounds;
        screen.Engine.Graphics.ScreenSize = new Vector2(width, height);

        Assert.Equal(new Vector2(unitsAcross, unitsDown), Widget.Of(screen.Root).LaidOutSize);
        // The box is 100 units wide, so its centre lies 50 units from both edges, which is 40
        // pixels at a scale of 0.8.
        Assert.Equal(
            Vector2.Round(new Vector2(width, height) - new Vector2(50 * scale)),
            Vector2.Round(screen["Box"].ScreenPosition)
        );
        screen["Box"].ScreenPosition = new Vector2(300, 200);
        Assert.Equal(new Vector2(300, 200), Vector2.Round(screen["Box"].ScreenBounds.Center));
    }

    [Fact]
    public void ARowFollowsItsChildrenAsTheyAreHiddenReorderedAndCloned()
    {
        using var screen = new TestScreen(
            """
            Bar:
              components: { Widget: { anchor: bottomLeft, width: 400 }, Row: { padding: 10, gap: 10 } }
              children:
                A: { components: { Widget: { size: [50, 30] } } }
                B: { components: { Widget: { grow: 1, align: stretch } } }
                C: { components: { Widget: { size: [70, 60] } } }
                Free: { components: { Widget: { free: true, size: 500 } } }
            """
        );
        // B gets what is left: 400 less 20 of padding, 50 and 70 for its neighbours and two gaps
        // of 10 makes 240. Its height is that of C, the tallest, and Free takes no part.
        Assert.Equal(new Rect(70, 10, 240, 60), screen["B"].ScreenBounds);

        screen["C"].Object.SetActive(false);
        // Without C one gap goes as well, so B is 380 - 50 - 10 = 320 wide and the row is only as
        // tall as A.
        Assert.Equal(new Rect(70, 10, 320, 30), screen["B"].ScreenBounds);

        screen["B"].Transform.SiblingIndex = 0;
        Assert.Equal(10, screen["B"].ScreenBounds.X);

        var copy = screen.Engine.Instantiate(screen["A"], screen["Bar"].Transform);
        // B now comes first and is 380 - 100 - 20 = 260 wide, so A starts at 280 and its copy at
        // 340.
        Assert.Equal(new Rect(340, 10, 50, 30), copy.ScreenBounds);
    }

    [Fact]
    public void AGridIsAsTallAsTheRowsThatItsWidthMakes()
    {
        using var screen = new TestScreen(
            """
            Grid:
              components: { Widget: { anchor: bottomLeft, width: 320 }, Grid: { cell: [100, 50], gap: 10 } }
              children: { Cell: { at: [{}, {}, {}, {}] } }
            """
        );
        // Three cells and two gaps fill the 320 exactly, so the fourth starts a second row: 50 +
        // 10 + 50 = 110. Rows fill from the top, which puts Cell4 at y 0.
        Assert.Equal(110, screen["Grid"].LaidOutSize.Y);
        Assert.Equal(new Rect(0, 0, 100, 50), screen["Cell4"].ScreenBounds);
    }

    [Fact]
    public void AHudWithBarsInTheWorldAllocatesNothingAndHidesThoseBehindTheCamera()
    {
        using var screen = new TestScreen(
            """
            Eye: { components: { Camera: {} } }
            Ammo: { inherits: HudText }
            Hint: { inherits: KeyCap, with: { button: Reload } }
            Pause: { inherits: SecondaryButton }
            Tag:
              at: [[0, 0, 20], [0, 0, -20]]
              components: { WorldCanvas: {}, Widget: { anchor: bottom, width: 100 }, Column: {} }
              children: { Health: { inherits: ProgressBar } }
            """
        );
        screen.Engine.Graphics.IsDrawn = true;
        var (camera, ahead) = (screen["Eye"].Require<Camera>(), screen["Tag1"].Require<WorldCanvas>());
        var (ammo, fill) = (screen["Ammo"].Require<Label>(), screen["BarFill"].Require<Picture>());

        // A first run outside the measurement, so that what is allocated only on first use does
        // not count.
        Frames();
        Assert.Equal(0, SteadyState.LeastBytes(3, Frames));
        // Tag1 lies straight ahead of the camera, so it lands in the middle of the screen, with
        // the lower edge of its widget on that point because of the bottom anchor.
        Assert.Equal(
            (640, 360),
            (MathF.Round(ahead.Widgets[0].ScreenBounds.Center.X), MathF.Round(ahead.Widgets[0].ScreenBounds.Y))
        );
        Assert.False(screen["Tag2"].Require<WorldCanvas>().Face(camera));

        // Changes the bar, number, text size and pointer while it runs, so that the measurement
        // covers updates and not an idle screen. The number and size repeat every six frames, so
        // the first run has already met each pair.
        void Frames()
        {
            for (var i = 0; i < 20; i++)
            {
                fill.Fill = i / 20f;
                ammo.SetNumber(1000 - i % 3);
                ammo.Size = 16 + i % 2;
                screen.Devices.MovePointer(new Vector2(i, 0));
                screen.Step();
                ahead.Face(camera);
                ahead.Place();
            }
        }
    }
}
