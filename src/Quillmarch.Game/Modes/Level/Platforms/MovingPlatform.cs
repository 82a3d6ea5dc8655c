namespace Quillmarch.Game.Modes;

/// <summary>
/// Moves its object along a line of points, on each client by itself. With a <see cref="NetMovingPlatform"/> beside it,
/// all clients see it in one place.
/// </summary>
public sealed class MovingPlatform : Component
{
    public enum MovementType
    {
        /// <summary>Jumps from the last point back to the first.</summary>
        looping,
        pingPong,
    }

    public enum MoveDirection
    {
        forward,
        backwards,
    }

    /// <summary>They must not be children of the platform.</summary>
    public List<Transform> pathPoints = [];
    public MovementType movementType = MovementType.pingPong;
    public float moveSpeed = 5;
    public MoveDirection currentMoveDirection;

    /// <summary>From 0 at the first point to 1 at the last.</summary>
    public float progressAlongPath;

    private readonly List<float> segmentsLength = [];
    private float pathLength;

    /// <summary>Moves on by as far as the platform travels in this time. Without a path it stays in place.</summary>
    public void Advance(float seconds)
    {
        if (pathLength <= 0)
            return;

        float step = moveSpeed * seconds / pathLength;
        progressAlongPath += currentMoveDirection == MoveDirection.forward ? step : -step;
        TurnAtEnds();
        if (progressAlongPath is < 0 or > 1)
        {
            Log.Info("MovingPlatform out of limits!");
            progressAlongPath = Mix.Clamp01(progressAlongPath);
        }

        Transform.Position = PointAt(progressAlongPath * pathLength);
    }

    protected override void OnWake()
    {
        for (int i = 1; i < pathPoints.Count; i++)
            segmentsLength.Add(Vector3.Distance(pathPoints[i - 1].Position, pathPoints[i].Position));
        pathLength = segmentsLength.Sum();
    }

    protected override void OnUpdate() => Advance(Time.Delta);

    private void TurnAtEnds()
    {
        bool loops = movementType == MovementType.looping;
        if (progressAlongPath > 1)
            (progressAlongPath, currentMoveDirection) = loops
                ? (progressAlongPath - 1, currentMoveDirection)
                : (2 - progressAlongPath, MoveDirection.backwards);
        else if (progressAlongPath < 0)
            (progressAlongPath, currentMoveDirection) = loops
                ? (progressAlongPath + 1, currentMoveDirection)
                : (-progressAlongPath, MoveDirection.forward);
    }

    private Vector3 PointAt(float distance)
    {
        int segment = 0;
        while (segment < segmentsLength.Count - 1 && distance > segmentsLength[segment])
            distance -= segmentsLength[segment++];
        return Mix.MoveTowards(pathPoints[segment].Position, pathPoints[segment + 1].Position, distance);
    }
}
