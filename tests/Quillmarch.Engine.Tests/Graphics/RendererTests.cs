/*
 * Checks what renderers show and what the camera sees: materials owned by one renderer, bodies
 * made of parts, static scenery merged into chunks, and the mapping between world and screen. Each
 * test creates an engine from the shared Content and spawns a template or loads a scene from it.
 * The camera tests use the Eye template and build a Frustum from its view and projection.
 */
namespace Quillmarch.Engine.Tests.Graphics;

public sealed class RendererTests
{
    /// <summary>
    /// Gun sits below Turret but has a BodyRenderer of its own, which is what makes it a fitted
    /// item. Skin names Mech as its root, since the parts are its siblings and not its children.
    /// </summary>
    private const string Content = """
        Cube: { asset: Model, shapes: [{ box: 2 }] }
        Ghost: { asset: Material, blend: alpha, colors: { _TintColor: "#ffffff" } }
        Prop: { components: { ModelRenderer: Cube } }
        Mech:
          children:
            Skin: { components: { BodyRenderer: { root: Mech } } }
            Leg: { position: [-3, 0, 0], components: { BodyPart: Cube } }
            Turret:
              components: { BodyPart: Cube }
              children:
                Gun: { position: [0, 9, 0], components: { BodyRenderer: {}, BodyPart: Cube } }
        Yard:
          scene: true
          children:
            Prop: { inherits: Prop, at: [[0, 0, 0], [4, 0, 0], [8, 0, 0], [12, 0, 0], [16, 0, 0], [200, 0, 0]] }
            Pane: { components: { ModelRenderer: { model: Cube, material: Ghost } } }
        Empty: { scene: true }
        Eye: { position: [1, 2, 3], rotation: [0, 90, 0], components: { Camera: { fieldOfView: 90, farClip: 100 } } }
        """;

    [Fact]
    public void AnOwnMaterialAffectsOneRendererAndSurvivesBeingSwappedOut()
    {
        using var test = TestEngine.Create(Content);
        var painted = test.Spawn("Prop").Require<ModelRenderer>();
        var other = test.Spawn("Prop").Require<ModelRenderer>();
        var ghost = test.Engine.Content.Asset<Material>("Ghost");

        painted.OwnMaterial.SetColor(Material.TeamColor, Color.Red);
        var saved = painted.Material;
        painted.Material = ghost;
        // Ghost is a shared asset, so this write must go to a copy; the last assertion checks that
        // the asset is still white.
        painted.OwnMaterial.SetColor(Material.TintColor, Color.Clear);
        painted.Material = saved;
        // The copy must start with the red of the original, yet the green it is given next must
        // not reach back.
        var decoy = test.Engine.Instantiate(painted, null);
        Assert.Equal(Color.Red, decoy.Material.GetColor(Material.TeamColor));
        decoy.OwnMaterial.SetColor(Material.TeamColor, Color.Green);

        Assert.Equal(Color.Red, painted.OwnMaterial.GetColor(Material.TeamColor));
        Assert.NotEqual(Color.Red, other.Material.GetColor(Material.TeamColor));
        Assert.Equal(Color.White, ghost.GetColor(Material.TintColor));
    }

    [Fact]
    public void ABodyCoversItsOwnPartsButNotThoseOfAFittedItem()
    {
        using var test = TestEngine.Create(Content);
        var body = test.Spawn("Mech").GetInChildren<BodyRenderer>()!;

        Assert.Equal(["Leg", "Turret"], body.Parts.ToArray().Select(part => part.Name));
        // Bounds takes its two corners. Leg at X -3 reaches -4 and Turret reaches 1; Gun, 9
        // higher, would have raised the top to 10.
        Assert.Equal(new Bounds(new(-4, -1, -1), Vector3.One), body.Bounds);
        body.Parts[0].Object.DestroyNow();
        Assert.Equal(new Bounds(-Vector3.One, Vector3.One), body.Bounds);
    }

    [Fact]
    public void SceneryIsMergedByPlaceAndLetsGoOfWhateverChanges()
    {
        using var test = TestEngine.Create(Content);
        var scenery = test.Engine.Graphics.Scenery;
        test.Engine.Graphics.IsDrawn = true;
        test.Engine.Scenes.Load("Yard");
        test.Step(2);
        var props = test.Engine.Scenes.FindAll<ModelRenderer>();
        // A cube is 12 triangles, so 36 indices stand for one cube in the chunks.
        int Cubes() => scenery.Chunks.SelectMany(chunk => chunk.Build(false).Batches).Sum(b => b.Indices.Count) / 36;
        // Five props stand close together and the sixth is 200 away, hence two chunks. The
        // see-through Pane is in neither.
        Assert.Equal((2, 6), (scenery.Chunks.Count, Cubes()));

        props[0].Transform.Position += Vector3.Up;
        props[1].OwnMaterial.SetColor(Material.MainColor, Color.Red);
        props[2].Object.SetActive(false);
        props[3].Object.DestroyNow();
        scenery.Refresh();
        // Moving, recolouring, switching off and destroying each take a prop out. The props at 16
        // and 200 stay, and the last entry is Pane, which was never merged.
        Assert.Equal([false, false, false, false, true, true, false], props.Select(prop => prop.IsMerged));
        Assert.Equal(2, Cubes());

        test.Engine.Scenes.Load("Empty");
        test.Step(2);
        Assert.Empty(scenery.Chunks);
    }

    [Theory]
    [InlineData(11, 2, 3, 640, 360, 10, true)]
    [InlineData(11, 7, -7, 1000, 540, 10, true)]
    [InlineData(-9, 2, 3, 640, 360, -10, false)]
    [InlineData(11, 2, 23, -80, 360, 10, false)]
    [InlineData(111, 2, 3, 640, 360, 110, false)]
    public void ACameraMapsTheWorldToPixelsAndBack(
        float x,
        float y,
        float z,
        float px,
        float py,
        float depth,
        bool seen
    )
    {
        using var test = TestEngine.Create(Content);
        var camera = test.Spawn("Eye").Require<Camera>();
        var (point, screen) = (new Vector3(x, y, z), new Vector3(px, py, depth));
        var frustum = new Frustum(camera.Viewpoint.View * camera.Viewpoint.Projection);

        // Eye looks along +X from (1, 2, 3), so right is -Z. The point (11, 7, -7) is 10 ahead, 10
        // to the right and 5 up. At 90 degrees half the screen's height, 360 pixels, covers 10
        // units there, which gives 640 + 360 and 360 + 180. Y counts upwards.
        Assert.Equal(0, Vector3.Distance(screen, camera.WorldToScreen(point)), 0.01f);
        var ray = camera.ScreenToRay(new Vector2(px, py));
        // The cross product is zero anywhere on the ray's line, so this also holds for the point
        // behind the camera.
        Assert.Equal(0, Vector3.Cross(point - ray.Origin, ray.Direction).Length(), 0.01f);
        Assert.Equal(seen, frustum.MaySee(Bounds.Around(point, Vector3.One)));
    }

    /// <summary>A box out of sight whose shadow, swept away from the sun, may still fall on what the camera sees.</summary>
    [Theory]
    [InlineData(-9, 2, 3, 20, 0, 0, true)]
    [InlineData(-9, 2, 3, -20, 0, 0, false)]
    [InlineData(-9, 2, 3, 5, 0, 0, false)]
    [InlineData(11, 2, 23, 0, 0, -20, true)]
    [InlineData(11, 2, 23, 0, 0, 20, false)]
    [InlineData(111, 2, 3, -20, 0, 0, true)]
    [InlineData(11, 2, 3, 0, -50, 0, true)]
    public void ASweptBoxIsSeenIfAnyPlaceAlongItsSweepMayBe(
        float x,
        float y,
        float z,
        float dx,
        float dy,
        float dz,
        bool seen
    )
    {
        using var test = TestEngine.Create(Content);
        var camera = test.Spawn("Eye").Require<Camera>();
        var frustum = new Frustum(camera.Viewpoint.View * camera.Viewpoint.Projection);

        // The box behind the camera at X -9 comes into view when swept by 20 to X 11, but a sweep
        // of 5 leaves it at -4, still behind. In the last case the box starts in view and is swept
        // out, which must count as seen.
        Assert.Equal(seen, frustum.MaySee(Bounds.Around(new Vector3(x, y, z), Vector3.One), new Vector3(dx, dy, dz)));
    }
}
