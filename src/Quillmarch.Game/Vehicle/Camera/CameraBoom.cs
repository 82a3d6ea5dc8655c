namespace Quillmarch.Game.Vehicle;

/// <summary>
/// Finds the match camera's place on its orbit. The camera is never behind an obstacle, so to avoid a jump the boom
/// starts to draw in for those that are about to pass behind the target, and lets out again slowly.
/// </summary>
internal sealed class CameraBoom(PhysicsWorld physics)
{
    private const float DrawInRate = 14;
    private const float LetOutRate = 3;
    private const float MotionBlendRate = 12;

    /// <summary>Slow enough to hide the bob of a walk.</summary>
    private const float TurretBlendRate = 2;
    private const int ForecastSteps = 3;
    private const float ForecastStepSeconds = 0.1f;

    /// <summary>Degrees a second; a flick of the mouse says little about where it will end.</summary>
    private const float FastestForecastTurn = 90;

    /// <summary>A target that has moved this far in one frame was teleported, or is another one.</summary>
    private const float CutDistance = 8;

    /// <summary>The share of its full length to which the boom is let out.</summary>
    private float extension = 1;
    private Vector3 lastTargetPosition;
    private float sidewaysSpeed;
    private float turnSpeed;
    private float turretHeight;

    /// <summary>From 0 with room behind the target, to 1 when the camera is pressed right up to it.</summary>
    public float Closeness { get; private set; }

    /// <param name="turn">The degrees of yaw that the player has added in this frame.</param>
    public (Vector3 Position, Quaternion Rotation) Place(
        Transform target,
        CameraParameters style,
        Quaternion orbit,
        float turn,
        float seconds
    )
    {
        var arm = orbit * (style.offset - style.targetOffset);
        var right = orbit * Vector3.Right;

        // The point looked at may itself be in a ceiling or a wall, so the way out starts inside the target.
        var inside = target.Get<Collider>() is { IsActiveAndEnabled: true } body
            ? body.Bounds.Center
            : target.Position + style.pivotPoint / 3;
        var lookAtPosition = Reach(style, inside, target.Position + style.pivotPoint + orbit * style.targetOffset);
        float room = Room(style, lookAtPosition, arm);

        float turretNow =
            target.Get<NetTurret>()?.turret.OrNull()?.Position.Y - target.Position.Y ?? style.pivotPoint.Y;
        var moved = target.Position - lastTargetPosition;
        lastTargetPosition = target.Position;
        if (seconds <= 0 || moved.Length() > CutDistance)
        {
            (extension, turretHeight, sidewaysSpeed, turnSpeed) = (room, turretNow, 0, 0);
        }
        else
        {
            turretHeight = Ease(turretHeight, turretNow, TurretBlendRate, seconds);
            sidewaysSpeed = Ease(sidewaysSpeed, Vector3.Dot(moved, right) / seconds, MotionBlendRate, seconds);
            turnSpeed = Ease(turnSpeed, turn / seconds, MotionBlendRate, seconds);
            float goal = MathF.Min(room, RoomAhead(style, lookAtPosition, arm, right));
            extension = MathF.Min(room, Ease(extension, goal, goal < extension ? DrawInRate : LetOutRate, seconds));
        }

        float closeDistance = MathF.Min(style.closeDistance, arm.Length());
        Closeness = closeDistance > 0 ? Mix.Clamp01(1 - extension * arm.Length() / closeDistance) : 0;
        var position = lookAtPosition + arm * extension;
        return (
            Reach(style, position, position + ToShoulder(target, style, position, right)),
            Quaternion.LookRotation(-arm)
        );
    }

    /// <summary>How far the camera gets along a line while keeping its distance from obstacles.</summary>
    public Vector3 Reach(CameraParameters style, Vector3 from, Vector3 to) =>
        from + (to - from) * Room(style, from, to - from);

    private static float Ease(float value, float goal, float rate, float seconds) =>
        Mix.Lerp(goal, value, MathF.Exp(-rate * seconds));

    /// <summary>From close behind its pivot the target would be below the picture. Looking up, it is in view already.</summary>
    private Vector3 ToShoulder(Transform target, CameraParameters style, Vector3 position, Vector3 right)
    {
        var shoulder = style.shoulder * target.Scale.Y;
        float drop = MathF.Min(style.pivotPoint.Y, position.Y - target.Position.Y) - (turretHeight + shoulder.Y);
        return (right * shoulder.X + Vector3.Down * MathF.Max(drop, 0)) * Closeness;
    }

    /// <summary>The least room there will be in the next moments, if the target and the view keep moving as they do.</summary>
    private float RoomAhead(CameraParameters style, Vector3 start, Vector3 arm, Vector3 right)
    {
        float turning = Math.Clamp(turnSpeed, -FastestForecastTurn, FastestForecastTurn);
        float least = 1;
        for (int step = 1; step <= ForecastSteps; step++)
        {
            start = Reach(style, start, start + right * (sidewaysSpeed * ForecastStepSeconds));
            arm = Quaternion.Euler(0, turning * ForecastStepSeconds, 0) * arm;
            least = MathF.Min(least, Room(style, start, arm));
        }

        return least;
    }

    /// <summary>The share of a way that is free of obstacles.</summary>
    private float Room(CameraParameters style, Vector3 from, Vector3 way)
    {
        // A cast ignores what it starts in, so each stops a little short and leaves the next a clear start.
        const float Gap = 0.05f;

        var direction = way.Normalized;
        if (!style.collideWithObstacles || direction == Vector3.Zero)
            return 1;

        float length = way.Length();
        return physics.SphereCast(
            from,
            style.collisionThickness,
            direction,
            length + Gap,
            style.obstaclesLayerMask,
            out var hit,
            triggers: false
        )
            ? Mix.Clamp01((hit.Distance - Gap) / length)
            : 1;
    }
}
