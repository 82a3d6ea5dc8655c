/*
 * Builds models from short shape descriptions and checks their solids, bounds, paint and drawn
 * meshes. Load turns a description into a Model by way of a throwaway engine, and MeshBuilder then
 * turns models into batches of vertices and indices. Volume and Point are the measuring tools: one
 * finds what a list of triangles encloses, the other reads an expected corner from text. The later
 * tests cover the builder's limits, its reuse after Clear, and the errors for shapes that can't be
 * built.
 */
namespace Quillmarch.Engine.Tests.Graphics;

public sealed class ModelTests
{
    // A missing face or one wound the wrong way changes the volume, the more so away from the origin.
    [Theory]
    [InlineData("box: [1, 2, 3]", 6, true)]
    [InlineData("box: [2, 3, 4], axis: z, taper: 0", 8, true)]
    [InlineData("box: [2, 3, 4], axis: x, taper: [0, 1], shift: [1, 0]", 12, true)]
    [InlineData("box: [1, 0, 2], to: [8, 7, 13]", 10, true)]
    [InlineData("box: 2, scale: [-1, 1, 2]", 16, true)]
    [InlineData("wedge: [2, 3, 4]", 12, true)]
    [InlineData("cylinder: [1, 2], sides: 90, axis: z", 6.283f, true)]
    [InlineData("cone: [1, 3], sides: 90", 3.142f, true)]
    [InlineData("sphere: 1, sides: 90", 4.189f, true)]
    [InlineData("dome: 1, sides: 90", 2.094f, true)]
    [InlineData("tube: [2, 1, 1], sides: 90", 9.425f, false)]
    [InlineData("tube: [2, 1, 1], sides: 90, sweep: 90", 2.356f, false)]
    [InlineData("torus: [3, 1], sides: 90, sweep: 180", 24.486f, false)]
    [InlineData("lathe: [[0, 0], [1, 0], [1, 2], [0, 2]], sides: 90", 6.283f, false)]
    [InlineData("extrude: [[0, 0], [3, 0], [3, 3], [2, 3], [2, 1], [1, 1], [1, 3], [0, 3]], depth: 2", 14, false)]
    [InlineData("extrude: [[0, 3], [1, 3], [1, 1], [3, 1], [3, 0], [0, 0]], depth: 2, axis: x", 10, false)]
    public void FormsAreClosedAndFaceOutward(string form, float volume, bool isConvex)
    {
        // The offset moves every form off the origin, and the mirror adds a reflected copy, whose
        // winding would be inside out if the reflection weren't allowed for. With "to: [8, 7, 13]"
        // the offset is also the near end: the span (3, 0, 4) is 5 long, so a section of 1 by 2
        // holds 10.
        var model = Load($"[{{ {form}, at: [5, 7, 9], mirror: x }}]");

        Assert.Equal(2, model.Solids.Count);
        foreach (var solid in model.Solids)
        {
            // One per cent leaves room for round forms, which with 90 sides hold slightly less
            // than the true curve.
            Assert.Equal(volume, Volume(solid.Triangles.Select(i => solid.Vertices[i])), volume * 0.01f);
            Assert.Equal(isConvex, solid.IsConvex);
        }

        var mesh = new MeshBuilder(bevelled: true);
        mesh.Add(model);
        var batch = Assert.Single(mesh.Batches);
        var corners = batch.Indices.Select(i => batch.Vertices[i]).ToList();
        // The batch holds both copies, hence the factor of 2. Bevelling cuts edges away, so up to
        // 15% may be missing, but hardly anything may be gained.
        Assert.InRange(Volume(corners.Select(corner => corner.Position)), 2 * volume * 0.85f, 2 * volume * 1.01f);
        // Each triangle's winding has to agree with the normal stored at its first corner. The
        // small negative limit lets slivers of almost no area pass despite rounding.
        Assert.All(
            corners.Chunk(3),
            t =>
                Assert.True(
                    Vector3.Dot(
                        Vector3.Cross(t[1].Position - t[0].Position, t[2].Position - t[0].Position),
                        new(t[0].NormalX, t[0].NormalY, t[0].NormalZ)
                    ) >= -1e-3f
                )
        );
    }

    [Theory]
    [InlineData("{ box: [2, 4, 6], axis: x }", 1, "-1 -2 -3", "1 2 3")]
    [InlineData("{ box: [2, 4, 6], rot: [90, 0, 0], on: [0, 1, 0] }", 1, "-1 1 -2", "1 7 2")]
    [InlineData("{ box: [2, 0, 1], at: [0, 1, 0], to: [0, 1, 8] }", 1, "-1 0.5 0", "1 1.5 8")]
    [InlineData("{ extrude: [[0, 0], [3, 0], [0, 2]], axis: x }", 1, "-0.5 0 0", "0.5 2 3")]
    [InlineData("{ box: 2, at: [3, 0, 5], mirror: xz }", 4, "-4 -1 -6", "4 1 6")]
    [InlineData("{ box: 2, at: [0, 0, 5], repeat: 2, step: [0, 0, 3], around: 4 }", 8, "-9 -1 -9", "9 1 9")]
    [InlineData(
        "{ use: [{ box: 2, at: [0, 0, 5] }], rot: [0, 90, 0], scale: 2, on: [0, 1, 0] }",
        1,
        "8 -1 -2",
        "12 3 2"
    )]
    public void ShapesStandWhereTheyAreTold(string shape, int copies, string min, string max)
    {
        var model = Load($"[{shape}]");

        Assert.Equal(copies, model.Placed.Count);
        // In the "use" case the inner box spans 4 to 6 in Z. Scaling by 2 and a yaw of 90 take
        // that to 8 to 12 in X, and "on" raises its centre to Y 1, giving -1 to 3. In the "around"
        // case 2 repeats times 4 turns make 8 copies, the farthest centred 5 + 3 from the middle
        // and reaching 9.
        Assert.Equal(0, Vector3.Distance(Point(min), model.Bounds.Min), 1e-3f);
        Assert.Equal(0, Vector3.Distance(Point(max), model.Bounds.Max), 1e-3f);
    }

    /// <summary>
    /// Only the raised corners are looked at; in a wedge of size 2 they must all lie on the forward
    /// side, at Z 1.
    /// </summary>
    [Fact]
    public void AWedgeClimbsForward() =>
        Assert.All(Load("[{ wedge: 2 }]").Solids[0].Vertices.Where(v => v.Y > 0), top => Assert.Equal(1, top.Z));

    [Fact]
    public void PaintComesFromTheGroupUnlessAShapeHasItsOwn()
    {
        var model = Load(
            """
            [{ team: true, glow: 1, group: [{ box: 1 }, { box: 1, color: "#ff0000", glow: 0 }] },
              { color: "#0000ff", use: [{ box: 1 }, { box: 1, team: true }] }]
            """
        );

        (Color?, bool, float)[] expected =
        [
            (null, true, 1),
            (Color.Red, false, 0),
            (Color.Blue, false, 0),
            (null, true, 0),
        ];
        // Colour and team go together: a shape that sets either one drops the group's value for
        // the other, so the red box isn't team coloured and the last box has no blue. Glow is
        // inherited separately, and the explicit 0 counts as a value of its own.
        Assert.Equal(expected, model.Placed.Select(shape => (shape.Paint.Color, shape.Paint.Team, shape.Paint.Glow)));
    }

    [Fact]
    public void DecorIsOnlyDrawnAndHiddenShapesOnlyBlock()
    {
        var model = Load("[{ box: 2, decor: true }, { plane: 2 }, { box: 2, at: [10, 0, 0], hidden: true }]");
        var mesh = new MeshBuilder(bevelled: false);
        mesh.Add(model);

        // The hidden box is the sole solid: decor doesn't block, and a plane gives no solid
        // either.
        Assert.Equal(10, Assert.Single(model.Solids).Bounds.Center.X);
        // 12 triangles for the decor box and 2 for the plane; the hidden box adds none.
        Assert.Equal(12 + 2, mesh.Batches[0].Indices.Count / 3);
    }

    [Fact]
    public void ALargeModelIsSplitBeforeItsIndicesOverflow()
    {
        var mesh = new MeshBuilder(bevelled: true);
        mesh.Add(Load("[{ box: 1, repeat: 1000 }]"));

        Assert.Equal(2, mesh.Batches.Count);
        // Indices start again from zero in each batch. If one had wrapped round, the highest index
        // would no longer match the last vertex.
        Assert.All(mesh.Batches, batch => Assert.Equal(batch.Vertices.Count - 1, batch.Indices.Max()));
    }

    [Fact]
    public void AnEmptiedBuilderBuildsAsANewOneDoesWithoutGrowingAgain()
    {
        Model large = Load("[{ box: 1, repeat: 1000 }]"),
            small = Load("[{ box: [1, 2, 3], at: [4, 0, 0] }, { wedge: 2 }]");
        var used = new MeshBuilder(bevelled: true);
        used.Add(large);
        used.Clear();
        used.Add(small, bone: 3);
        var fresh = new MeshBuilder(bevelled: true);
        fresh.Add(small, bone: 3);

        // The large model filled two batches, so a single one here shows that Clear leaves no
        // trace of the second.
        MeshBatch batch = Assert.Single(used.Batches);
        Assert.Equal(Assert.Single(fresh.Batches).Vertices, batch.Vertices);
        Assert.Equal(fresh.Batches[0].Indices, batch.Indices);

        // One more round before measuring gives the buffers their full size, so that the measured
        // rounds can be held to zero bytes.
        used.Add(large);
        used.Clear();
        Assert.Equal(
            0,
            SteadyState.LeastBytes(
                3,
                () =>
                {
                    used.Add(large);
                    used.Clear();
                }
            )
        );
    }

    [Theory]
    [InlineData("[{ at: 1 }]", "shape 1 needs exactly one form")]
    [InlineData("[{ box: 1 }, { group: [{ box: 1, sphere: 1 }] }]", "needs exactly one form")]
    [InlineData("[{ extrude: [[0, 0], [1, 1]] }]", "too few points")]
    [InlineData("[{ cylinder: 1, at: 1, to: 1 }]", "another point")]
    [InlineData("[{ use: Subject }]", "uses a model that contains it")]
    public void AShapeThatCannotBeBuiltIsReportedWithItsFile(string shapes, string problem)
    {
        string message = Assert.Throws<ContentException>(() => Load(shapes)).Message;

        // The file name has to be in the message as well, so that an author can find the faulty
        // shape.
        Assert.Contains("test.yaml:", message);
        Assert.Contains(problem, message);
    }

    /// <summary>
    /// The engine is disposed on return, so tests use the model after its engine is gone. The asset
    /// is named Subject, which is how the case "use: Subject" comes to contain itself.
    /// </summary>
    private static Model Load(string shapes)
    {
        using var test = TestEngine.Create($"Subject: {{ asset: Model, shapes: {shapes} }}");
        return test.Engine.Content.Asset<Model>("Subject");
    }

    /// <summary>
    /// Adds up the signed volumes of the tetrahedra between the origin and each triangle, where the
    /// triple product is six times one volume. Faces turned away from the origin add and those
    /// turned towards it subtract, which leaves the enclosed part. The sum is kept in double
    /// because large terms cancel.
    /// </summary>
    private static float Volume(IEnumerable<Vector3> corners) =>
        (float)corners.Chunk(3).Sum(t => (double)Vector3.Dot(t[0], Vector3.Cross(t[1] - t[0], t[2] - t[0]))) / 6;

    /// <summary>
    /// Attribute arguments must be constants, which a vector can't be, so the cases give their
    /// corners as text.
    /// </summary>
    private static Vector3 Point(string text) => new([.. text.Split(' ').Select(float.Parse)]);
}
