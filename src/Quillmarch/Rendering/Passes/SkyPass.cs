namespace Quillmarch.Rendering;

/// <summary>Fills whatever the scene leaves empty with clouds, sky and sun.</summary>
internal sealed class SkyPass(Gl gl)
{
    private const float DriftDegreesPerSecond = 0.1f;

    /// <summary>The clouds are built on a sphere of this radius, and blown up to the far clip when drawn.</summary>
    private const float CloudRadius = 100;

    private readonly ShaderProgram _sky = new("sky");
    private readonly ShaderProgram _clouds = new("clouds", "MESH", "JOINTED 0");
    private readonly Dictionary<int, GpuMesh> _cloudsByCount = [];

    public void Draw(in SceneView view)
    {
        if (!_cloudsByCount.TryGetValue(view.Air.Clouds, out GpuMesh? clouds))
            _cloudsByCount[view.Air.Clouds] = clouds = BuildClouds(view.Air.Clouds);

        Matrix4x4 pose = Matrix4x4.Transpose(
            Matrix4x4.CreateScale(view.Eye.Far * 0.8f / CloudRadius)
                * Matrix4x4.CreateRotationY(float.DegreesToRadians(view.Seconds * DriftDegreesPerSecond))
                * Matrix4x4.CreateTranslation(view.Eye.Position)
        );
        Gl.SetState(depthTest: true, solid: true, cull: true);
        _clouds.Use();
        _clouds.SetView(view);
        _clouds.Set("uBones", [pose.X, pose.Y, pose.Z]);
        _clouds.Set("uCloud", view.Air.CloudColor);
        // The clouds are placed round the eye, which is thus at their own origin: only the sides turned to it are sent.
        clouds.DrawFacing(gl, [new Vector4(0, 0, 0, 1)]);

        Gl.SetCulling(false);
        _sky.Use();
        _sky.SetView(view);
        _sky.Set("uRight", view.Eye.Right * view.Eye.Spread.X);
        _sky.Set("uUp", view.Eye.Up * view.Eye.Spread.Y);
        _sky.Set("uForward", view.Eye.Forward);
        gl.DrawFullScreen();
    }

    /// <summary>Each cloud is a row of flat-bottomed puffs, largest in the middle.</summary>
    private static GpuMesh BuildClouds(int count)
    {
        var random = new RandomSource(7);
        var sky = new Model();
        for (int i = 0; i < count; i++)
        {
            float bearing = 360f * (i + random.Value) / count;
            float elevation = 6 + 30 * random.Value * random.Value;
            float size = random.Range(1.4f, 2.8f) + elevation * 0.09f;
            var cloud = new Shape
            {
                Group = [],
                At = Vector3.Transform(Vector3.UnitZ * CloudRadius, Quaternion.Euler(-elevation, bearing, 0)),
                Rot = new Vector3(-elevation * 0.6f, bearing, 0),
                Scale = new Vector3(size, size * 0.85f, size * 0.7f),
            };
            for (int puff = -2; puff <= 2; puff++)
            {
                cloud.Group.Add(
                    new Shape
                    {
                        Dome = (1.3f - 0.3f * Math.Abs(puff)) * random.Range(0.75f, 1.25f),
                        Sides = 10,
                        At = new Vector3(puff * 1.05f, 0, random.Range(-0.5f, 0.5f)),
                        Rot = new Vector3(0, random.Value * 360, 0),
                    }
                );
            }
            sky.Shapes.Add(cloud);
        }

        var mesh = new MeshBuilder(bevelled: false);
        mesh.Add(sky);
        return new GpuMesh(mesh);
    }
}
