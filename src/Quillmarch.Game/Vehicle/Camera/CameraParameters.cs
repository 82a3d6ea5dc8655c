namespace Quillmarch.Game.Vehicle;

/// <summary>One style of the match camera.</summary>
public sealed class CameraParameters : DataAsset
{
    /// <summary>The point that the camera orbits, relative to its target.</summary>
    public Vector3 pivotPoint = new(0, 5, 0);

    /// <summary>The camera's place relative to the pivot, before rotation.</summary>
    public Vector3 offset = new(0, 0, -8);

    /// <summary>The point looked at relative to the pivot, before rotation.</summary>
    public Vector3 targetOffset = new(2.5f, 0, 0);

    /// <summary>The steepest look down, in degrees.</summary>
    public float maxVerticalAngle = 50;
    public float minVerticalAngle = -50;

    /// <summary>Degrees per second for each unit of look input.</summary>
    public float rotationSensitivity = 150;
    public bool collideWithObstacles = true;

    /// <summary>The distance kept from obstacles.</summary>
    public float collisionThickness = 0.3f;
    public LayerMask obstaclesLayerMask = LayerMask.Of(Layers.obstacles);

    /// <summary>What the aim ray hits.</summary>
    public LayerMask targetsLayerMask = LayerMask.Of(Layers.obstacles);
    public float normalFov = 60;
    public float zoomedFov = 25;
    public float nearClipPlane = 0.3f;

    /// <summary>Pushed nearer than this by obstacles, the camera moves over to the <see cref="shoulder"/>. 0 for never.</summary>
    public float closeDistance;

    /// <summary>How far right of the target and above its turret the camera ends up, at a scale of 1.</summary>
    public Vector2 shoulder;

    /// <summary>Degrees by which the view has widened at the shoulder.</summary>
    public float closeFovGain;
}
