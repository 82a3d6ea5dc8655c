namespace Quillmarch.Engine.Graphics;

/// <summary>A view of the scene that fills the window. Screen points are pixels from the bottom left.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical, in degrees.</summary>
    public float FieldOfView = 60;
    public float NearClip = 0.3f;
    public float FarClip = 1500;
    public LayerMask VisibleLayers = LayerMask.All;

    /// <summary>Cameras draw from the lowest order up.</summary>
    public int Order;
    public CameraBackground Background;
    public Color BackgroundColor = Color.Black;

    /// <summary>Light, sky and fog for this camera alone, in place of the scene's.</summary>
    public Atmosphere? Atmosphere;
    public bool PostProcessing = true;

    /// <summary>Skips what lies outside the view. Off only to measure what that saves.</summary>
    public bool Culling = true;

    /// <summary>Whether this camera may be <see cref="GraphicsSystem.MainCamera"/>.</summary>
    public bool IsMain = true;

    public Viewpoint Viewpoint =>
        new(
            Transform.Position,
            Transform.Rotation,
            FieldOfView,
            Graphics.ScreenSize.X / Graphics.ScreenSize.Y,
            NearClip,
            FarClip
        );

    /// <summary>x and y run 0..1 across the view; z is the depth, negative behind the camera.</summary>
    public Vector3 WorldToViewport(Vector3 point)
    {
        Vector3 local = Vector3.Transform(point - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
        float depth = local.Z == 0 ? 1e-5f : local.Z;
        Vector2 across = new Vector2(local.X, local.Y) / (Viewpoint.Spread * depth);
        return new Vector3(across / 2 + new Vector2(0.5f), local.Z);
    }

    /// <summary>x and y in pixels; z is the depth, negative behind the camera.</summary>
    public Vector3 WorldToScreen(Vector3 point) => WorldToViewport(point) * new Vector3(Graphics.ScreenSize, 1);

    public bool IsOnScreen(Vector3 point) => WorldToViewport(point) is { X: >= 0 and < 1, Y: >= 0 and < 1, Z: >= 0 };

    public Ray ScreenToRay(Vector2 screen) => new(Transform.Position, Vector3.Normalize(Toward(screen)));

    protected override void OnEnable() => Graphics.Cameras.Add(this);

    protected override void OnDisable() => Graphics.Cameras.Remove(this);

    private Vector3 Toward(Vector2 screen)
    {
        Vector2 across = (screen / Graphics.ScreenSize * 2 - Vector2.One) * Viewpoint.Spread;
        return Vector3.Transform(new Vector3(across, 1), Transform.Rotation);
    }
}

public enum CameraBackground
{
    Sky,
    Color,

    /// <summary>Keeps the picture of the cameras before, and draws over it.</summary>
    Keep,
}
