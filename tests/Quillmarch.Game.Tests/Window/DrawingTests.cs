/*
 * Checks what the renderer puts on the screen by opening small YAML scenes in a 640 by 360 window
 * and reading back colours and paint figures. A test opens its scene through Open, may change
 * objects in it, then names the hues at chosen points or draws pictures and reads the counts in
 * PaintSteps. World points reach pixels through the main camera, so an expected hue follows from
 * the positions and sizes in the YAML. The counts are those of the last picture, so the number and
 * order of Draw calls matter wherever a test compares them.
 */
using Quillmarch.Rendering;

namespace Quillmarch.Game.Tests.Window;

/// <summary>Draws small scenes in a real window. A process has one window at a time, so they take turns.</summary>
[TestClass(DisableParallelization = true)]
public sealed class DrawingTests : IDisposable
{
    /// <summary>
    /// The expected hues and counts rest on these positions and sizes, so moving one object can
    /// change what hides or shades another at a tested point. The colours must be strong, because
    /// Hue.Of says red, green or blue only when that channel leads both others by more than 0.25:
    /// unlit, #e02020 has 0.88 against 0.13.
    /// </summary>
    private const string Content = """
        TestYard:
          scene: true
          children:
            Air: { components: { SceneAtmosphere: { atmosphere: { sunBearing: 90, sunHeight: 45 } } } }
            Eye: { position: [0, 20, 0], rotation: [90, 0, 0], components: { Camera: { fieldOfView: 90 } } }
            Ground: { components: { ModelRenderer: [{ plane: 400, color: "#909090" }] } }
            Tower: { position: [0, 0, -10], components: { ModelRenderer: [{ box: [4, 10, 8], on: 0, color: "#20c020" }] } }
            Mech:
              components: { BodyRenderer: { material: { colors: { _TeamColor: "#e02020" } } } }
              children:
                Left: { position: [-10, 0.5, 10], components: { BodyPart: [{ box: [6, 1, 6], team: true }] } }
                Right: { position: [10, 0.5, 10], components: { BodyPart: [{ box: [6, 1, 6], team: true }] } }
            Smoke:
              position: [15, 1, -10]
              components: { ParticleEmitter: { burst: 1, lifetime: 99, size: 6, color: "#0000ff", material: DropParticle } }
        TestLayers:
          scene: true
          children:
            Front: { components: { Camera: { order: 1, background: keep, visibleLayers: default } } }
            Back: { components: { Camera: { background: color, backgroundColor: "#0000c0", visibleLayers: background, isMain: false } } }
            Far: { position: [0, 0, 50], components: { ModelRenderer: [{ box: 10, color: "#e02020" }] } }
            Near: { layer: background, position: [0, 0, 5], components: { ModelRenderer: [{ box: [4, 4, 1], color: "#20c020" }] } }
        TestSides:
          scene: true
          children:
            Eye: { position: [3, 4, -30], components: { Camera: { fieldOfView: 60, background: color, backgroundColor: "#0000c0" } } }
            Far: { position: [3, 4, 60], components: { ModelRenderer: [{ box: 4, color: "#e02020" }] } }
            Turned: { position: [-6, 2, 0], rotation: [0, 180, 0], scale: [2, 1, 1], components: { ModelRenderer: [{ box: 2, color: "#20c020" }] } }
            Walker:
              position: [10, 0, 0]
              rotation: [0, 180, 0]
              components: { BodyRenderer: {} }
              children:
                Arm: { position: [0, 3, 0], rotation: [0, 0, 90], components: { BodyPart: [{ box: [1, 6, 1], color: "#e02020" }] } }
        TestCover:
          scene: true
          children:
            Eye: { position: [0, 2, -30], components: { Camera: { fieldOfView: 60, background: color, backgroundColor: "#0000c0" } } }
            Wall: { position: [0, 2, 0], components: { ModelRenderer: [{ box: [40, 20, 1], color: "#20c020" }] } }
            Mech:
              position: [0, 2, 20]
              components: { BodyRenderer: {} }
              children:
                Body: { components: { BodyPart: [{ box: 3, color: "#e02020" }] } }
            Mate:
              position: [2, 2, 21]
              components: { BodyRenderer: {} }
              children:
                Body: { components: { BodyPart: [{ box: 3, color: "#e02020" }] } }
        TestSky:
          scene: true
          children:
            Eye: { position: [0, 2, 0], components: { Camera: { fieldOfView: 60, backgroundColor: "#e02020" } } }
            Kite: { position: [0, 12, 40], components: { ModelRenderer: [{ box: [8, 4, 1], color: "#e02020" }] } }
        TestIcon:
          scene: true
          children:
            Screen:
              inherits: ScreenCanvas
              children:
                Back: { components: { Picture: { color: "#0000ff" } } }
                Icon:
                  components:
                    Picture: { sprite: { model: [{ box: 2, at: [0, 1, 0], color: "#e02020" }, { box: 2, at: [0, -1, 0], color: "#20c020" }] } }
        """;

    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("quillmarch-");
    private readonly Shoot shoot;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each has its own folder and
    /// Shoot.
    /// </summary>
    public DrawingTests() => shoot = new Shoot(folder.FullName, Content);

    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(1, 0.5f, false)]
    [InlineData(3, 1, true)]
    public void TheSceneIsDrawnWhereTheCameraSaysAtEveryQuality(int quality, float scale, bool postProcessing)
    {
        var engine = Open("TestYard");
        (engine.Graphics.QualityIndex, engine.Graphics.RenderScale) = (quality, scale);
        engine.Graphics.MainCamera!.PostProcessing = postProcessing;

        // The eye looks straight down from a height of 20. The points lie on the tops of the two
        // parts (0.5 + half of 1 = 1), on the tower's top at 10, on the smoke and on bare ground.
        Assert.Equal(
            "red red green blue grey",
            HuesAt(new(-10, 1, 10), new(10, 1, 10), new(0, 10, -8), new(15, 1, -10), Vector3.Zero)
        );
        // With the sun 45 degrees up, the tower, 10 high, throws a shadow 10 long, from x = -2 to
        // x = -12. The first point, at x = -9, lies in it and the second is on the sunlit side, so
        // the ratio falls below 0.8 only when shadows are drawn.
        float shadeToSun = ColorsAt(new Vector3(-9, 0, -8))[0].G / ColorsAt(new Vector3(9, 0, -4))[0].G;
        Assert.Equal(quality > 0, shadeToSun < 0.8f);

        // The paint breakdown counts each step's draws where they were issued.
        PaintFigures Step(PaintStep step) => shoot.Window.PaintSteps[(int)step];
        Assert.True(Step(PaintStep.Opaque) is { Draws: >= 2, Triangles: >= 4, Seconds: > 0 });
        Assert.Equal(quality > 0, Step(PaintStep.Shadows).Triangles > 0);
        // Either cause is enough for this step: the second case has only the scale of 0.5, the
        // third only post-processing. The first has neither and must show no draws.
        Assert.Equal(postProcessing || scale < 1, Step(PaintStep.Post).Draws > 0);
    }

    [Fact]
    public void ThePictureFollowsPartsSceneryAndMaterials()
    {
        var engine = Open("TestYard");
        // The third spot is bare ground at first; the right part stands there once it has moved 10
        // along x.
        Vector3[] spots = [new(-10, 1, 10), new(10, 1, 10), new(20, 1, 10), new(0, 10, -8)];
        Assert.Equal("red red grey green", HuesAt(spots));

        engine.Scenes.FindObject("Left")!.SetActive(false);
        engine.Scenes.FindObject("Right")!.Transform.Position += Vector3.Right * 10;
        engine.Scenes.FindObject("Tower")!.DestroyNow();
        // A part switched off, the place a part has left and a destroyed piece of scenery must
        // each give way to the ground.
        Assert.Equal("grey grey red grey", HuesAt(spots));

        var body = engine.Scenes.Find<BodyRenderer>()!;
        body.Material = engine.Content.Asset<Material>("Ghost");
        body.OwnMaterial.SetColor(Material.TintColor, Color.White with { A = 0 });
        // The spots are the cloaked part's top, the ground where it stood before, the ground
        // beneath it and open ground as the measure. A trace of its tint, or a shadow left at
        // either place, would set their red apart by more than 0.06.
        var cloaked = ColorsAt(spots[2], new(11, 0, 10), new(17.5f, 0, 10), new(17.5f, 0, 4));
        Assert.All(cloaked, color => Assert.Equal(cloaked[^1].R, color.R, 0.06f));
    }

    [Fact]
    public void TheSkyFillsWhatTheSceneLeavesEmptyFromOnePictureToTheNext()
    {
        var engine = Open("TestSky");
        Vector3 kite = new(0, 12, 40),
            openSky = new(14, 12, 40);
        Assert.Equal("red", HuesAt(kite));
        string sky = HuesAt(openSky);
        // The kite and the camera's background colour are both red, so red in the last check would
        // betray either. That works only if the sky itself is not red.
        Assert.NotEqual("red", sky);

        // Where the kite was, neither the last picture nor the camera's colour may show.
        engine.Scenes.FindObject("Kite")!.SetActive(false);
        Assert.Equal($"{sky} {sky}", HuesAt(kite, openSky));
    }

    [Fact]
    public void ALaterCameraDrawsItsLayersOverAnEarlierOne()
    {
        Open("TestLayers");

        // The far box, though 50 away, must show over the near one at 5, because the later camera
        // draws on top of the finished picture. At x = 1.5 the point is beyond the far box's
        // outline but on the near box, and at 3.5 it is beyond both, on the blue that the earlier
        // camera laid down.
        Assert.Equal("red green blue", HuesAt(new(0, 0, 5), new(1.5f, 0, 5), new(3.5f, 0, 5)));
    }

    [Fact]
    public void OnlyTheFacesTurnedToTheEyeAreSentYetEveryOneOfThemShows()
    {
        // The two other objects are switched off so that the count is the far box's alone. It has
        // the same x and y as the eye, which therefore sees it square on.
        var engine = Open("TestSides");
        engine.Scenes.FindObject("Turned")!.SetActive(false);
        engine.Scenes.FindObject("Walker")!.SetActive(false);
        // The first picture also makes the driver ready for every kind of surface.
        shoot.Window.Draw();
        shoot.Window.Draw();
        // Seen face on from afar, a box shows one of its six sides: two of its triangles.
        Assert.Equal(2, shoot.Window.PaintSteps[(int)PaintStep.Opaque].Triangles);

        // Moved, the box leaves the scenery and is drawn in its own pose: turned round, and stretched across.
        var turned = engine.Scenes.FindObject("Turned")!;
        turned.SetActive(true);
        turned.Transform.Position += Vector3.Up;
        engine.Scenes.FindObject("Walker")!.SetActive(true);
        shoot.Simulation.Step(2);
        // The two sides of the turned box toward the eye, then both ends of the front of the arm laid flat.
        Vector3[] sides = [new(-6, 3, -1), new(-4, 3, -0.3f), new(8, 3, -0.5f), new(12, 3, -0.5f)];
        // Doubled across, the green box reaches from x = -8 to -4, so the second point lies on its
        // right side. The arm is 6 long and laid flat at x = 10, so it spans 7 to 13 and covers
        // both 8 and 12; left upright, it would cover only 9.5 to 10.5.
        Assert.Equal("green green red red", HuesAt(sides));
    }

    [Fact]
    public void WhatTheLastPictureFoundHiddenIsLeftOutUntilItShowsOrTheSceneryThatHidItGoes()
    {
        var engine = Open("TestCover");
        // Gives the opaque triangles of the last picture drawn, not a sum over them, which is why
        // one picture and six can be compared.
        long Sent(int pictures = 1)
        {
            for (int i = 0; i < pictures; i++)
                shoot.Window.Draw();
            return shoot.Window.PaintSteps[(int)PaintStep.Opaque].Triangles;
        }
        // A thing come into view is counted at once, so the second picture leaves the mech out.
        Sent();
        long wall = Sent();
        // Six more pictures with the same count show that the hidden bodies do not flicker back in
        // when nothing moves.
        Assert.Equal(wall, Sent(6));

        // Come out from behind the wall, the mech is drawn again by the next picture.
        var mech = engine.Scenes.FindObject("Mech")!;
        // Seen from z = -30, the wall's edge at x = 20 hides things at z = 20 out to about x = 20
        // * 50 / 30 = 33. At 45 the mech is clear of it and still in view.
        mech.Transform.Position += new Vector3(45, 0, 0);
        Assert.Equal("red", HuesAt(mech.Transform.Position));
        Assert.True(Sent() > wall);
        mech.Transform.Position -= new Vector3(45, 0, 0);
        // The sixth picture is the one measured, so the mech has a few pictures in which to be
        // found hidden again.
        Assert.Equal(wall, Sent(6));

        // A jump of the camera voids every answer; all that it draws is counted at once, not in its turn.
        engine.Scenes.FindObject("Eye")!.Transform.Position += new Vector3(5, 0, 0);
        long jumped = Sent();
        long after = Sent();
        // The first picture after the jump draws the hidden bodies too, so it sends more triangles
        // than the second, which has fresh answers to go by.
        Assert.True(after < jumped);
        Assert.Equal(after, Sent(6));

        // With the wall taken away, it is drawn in the very next picture, not only its box tested.
        engine.Scenes.FindObject("Wall")!.SetActive(false);
        shoot.Simulation.Step(1);
        // Without the wall only the two bodies are left to draw, so any triangles here are theirs.
        // The equal count of the next picture shows that neither of them came late.
        long alone = Sent();
        Assert.True(alone > 0);
        Assert.Equal(alone, Sent());
    }

    [Fact]
    public void ThingsHiddenSideBySideShareOneTestUntilOneComesOut()
    {
        var engine = Open("TestCover");
        // Draws one picture and gives the number of occlusion tests in it, so each call also moves
        // the renderer on by a picture.
        int Tests()
        {
            shoot.Window.Draw();
            return shoot.Window.PaintSteps[(int)PaintStep.Occlusion].Draws;
        }
        Tests();
        // The two bodies are 3 wide and stand 2 apart across and 1 in depth, so their boxes
        // overlap and one test serves both. The picture before this one is not judged, as nothing
        // is known to be hidden yet.
        Assert.Equal(1, Tests());

        var mate = engine.Scenes.FindObject("Mate")!;
        mate.Transform.Position += new Vector3(45, 0, 0);
        // Out at x = 47 the mate can no longer share a test with the mech, which stays behind the
        // wall, so each needs its own.
        Assert.Equal(2, Tests());
        Assert.Equal("red", HuesAt(mate.Transform.Position));
    }

    [Fact]
    public void AScenesPicturesOnceDrawnAllocateNothing()
    {
        // Scenery, a model, a body of parts and particles; a collection in a fight is a hitch that a player feels.
        var engine = Open("TestYard");
        // Moving the tower takes it out of the scenery, so that a model drawn on its own is
        // measured as well.
        engine.Scenes.FindObject("Tower")!.Transform.Position += Vector3.Up;
        shoot.Simulation.Step(1);
        // This picture is left out of the measure, since what is allocated once for a scene may be
        // allocated here.
        shoot.Window.Draw();

        Assert.Equal(0, SteadyState.LeastBytes(5, shoot.Window.Draw));
    }

    [Fact]
    public void AnIconIsUprightOnAClearBackground()
    {
        Open("TestIcon");
        using var picture = shoot.Window.Capture();

        // Heights are counted from the top here, so 0.3 is in the upper, red box and 0.8 in the
        // lower, green one; an icon upside down would swap them. The third spot is beside the
        // boxes, where the blue picture behind must show through.
        Color[] seen = [picture.At(0.5f, 0.3f), picture.At(0.5f, 0.8f), picture.At(0.25f, 0.5f)];
        Assert.Equal("red green blue", Hue.Of(seen));
    }

    [Fact]
    public void AScreenshotIsWrittenOnceTheFrameIsDrawnAndAFailureIsLogged()
    {
        var engine = Open("TestYard");
        string path = Path.Combine(folder.FullName, "new", "one.png");
        engine.Graphics.CaptureScreenshot(path);
        // This path runs through one.png as if it were a folder. The first request has made it a
        // file by then, so this one must fail, which depends on the two being handled in the order
        // they were asked for.
        engine.Graphics.CaptureScreenshot(Path.Combine(path, "two.png"));
        shoot.Window.Draw();

        // A PNG file starts with the byte 0x89 and then these three letters, hence the offset of
        // 1. The folder "new" did not exist, so saving has to create it.
        Assert.Equal("PNG"u8, File.ReadAllBytes(path).AsSpan(1, 3));
        Assert.Contains("two.png", Assert.Single(shoot.Simulation.TakeErrors()));
    }

    public void Dispose()
    {
        // The Shoot works in the folder, so it is closed before the folder is deleted.
        shoot.Dispose();
        folder.Delete(recursive: true);
    }

    private GameEngine Open(string scene)
    {
        var engine = shoot.Open(scene, new WindowOptions { Width = 640, Height = 360 }).Engine;
        shoot.Simulation.Step(2);
        return engine;
    }

    private string HuesAt(params Vector3[] points) => Hue.Of(ColorsAt(points));

    /// <summary>
    /// Tests change the scene and call this with no Draw between, so they rely on Capture to draw a
    /// new picture. A point gives the colour of whatever stands in front of it, which need not be
    /// the object at that place.
    /// </summary>
    private Color[] ColorsAt(params Vector3[] points)
    {
        using var picture = shoot.Window.Capture();
        var camera = shoot.Window.Engine.Graphics.MainCamera!;
        // Viewport heights grow upward and picture heights downward: a point at 0.75 in the
        // viewport is read at 0.25 in the picture.
        return [.. points.Select(camera.WorldToViewport).Select(spot => picture.At(spot.X, 1 - spot.Y))];
    }
}
