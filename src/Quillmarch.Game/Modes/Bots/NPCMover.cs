namespace Quillmarch.Game.Modes;

/// <summary>A bot's joystick: steers its mover along the path that its navigation agent plans, and says where it looks.</summary>
public sealed class NPCMover : NetBehaviour, ILookDirectionInput, IEnabled
{
    private const float AgentStartDelay = 0.5f;
    private const float MaxAgentOffsetSqr = 3;
    private const float WarpInterval = 1;
    private const float WarpRadius = 2;
    private const float MaxSampleRadius = 18;

    public static readonly Signal<NPCMover> OnReachedEndOfPathEvent = new();

    /// <summary>A destination nearer than this counts as reached.</summary>
    public float richDestinationDistance = 3;

    private float agentStartTime;
    private float lastWarpTime;

    public NavigationAgent Agent { get; private set; } = null!;
    public NetMovable Movable { get; private set; } = null!;
    public NetNPCTargeting NetNPCTargeting { get; private set; } = null!;
    public Vector3 LookDirection { get; private set; } = Vector3.Forward;
    public bool IsEnabled => Enabled;
    public bool IsMovingAlongPath => Agent.HasPath;

    private bool IsAtEndOfPath =>
        IsMovingAlongPath && Vector3.Distance(Transform.Position, Agent.Destination) <= richDestinationDistance;

    public bool IsNear(Vector3 point) => Vector3.Distance(Transform.Position, point) < richDestinationDistance;

    /// <summary>
    /// Whether the bot stops here on its way to a point that is cut off, or lies just off the mesh. Something carried
    /// high above the end of a whole path is neither, and is still followed.
    /// </summary>
    public bool CanGetNoNearerTo(Vector3 point) =>
        IsAtEndOfPath
        && (
            Agent.PathStatus == PathStatus.Partial || MathF.Abs(point.Y - Agent.Destination.Y) < richDestinationDistance
        );

    /// <summary>Does nothing but on the master.</summary>
    /// <param name="sample">Whether to look for the mesh around the point first.</param>
    public void GoToPoint(Vector3 point, bool sample)
    {
        if (!Agent.IsActiveAndEnabled || !Agent.IsOnMesh)
            return;

        if (sample && Navigation.FindNearest(point, MaxSampleRadius, NavigationAreas.All, out var onMesh))
            point = onMesh;
        Agent.SetDestination(point);
        Agent.IsStopped = false;
    }

    public void Stop()
    {
        Movable.DesiredMoveDirection = Movable.velocity = Movable.PushVelocity = Vector3.Zero;
        Agent.IsStopped = true;
        Agent.ResetPath();
        Agent.Velocity = Vector3.Zero;
    }

    protected override void OnWake()
    {
        base.OnWake();
        Movable = Require<NetMovable>();
        NetNPCTargeting = Require<NetNPCTargeting>();
        Agent = Require<NavigationAgent>();
        Agent.Enabled = false;
        Agent.AvoidancePriority = Random.Range(0, 100);
        agentStartTime = Time.Now + AgentStartDelay;
    }

    protected override void OnUpdate()
    {
        Agent.Enabled = IsMine && Time.Now >= agentStartTime;
        if (!IsMine)
            return;

        Agent.Speed = Movable.maxMoveSpeed.Value;
        if (IsAtEndOfPath)
        {
            Agent.ResetPath();
            OnReachedEndOfPathEvent.Raise(this);
        }

        if (!Agent.IsOnLink)
            Steer();
        Look();
    }

    private void Steer()
    {
        var wish = Agent.DesiredVelocity;
        Movable.DesiredMoveDirection = wish.Length() >= 0.05f ? wish.Normalized : Vector3.Zero;
        if (Agent.IsOnMesh && Vector3.DistanceSquared(Transform.Position, Agent.NextPosition) < MaxAgentOffsetSqr)
            Agent.Velocity = Movable.velocity;
        else if (Agent.Enabled && Time.Now - lastWarpTime > WarpInterval)
            ReplaceAgent();
    }

    private void ReplaceAgent()
    {
        Agent.Velocity = Vector3.Zero;
        int areas = Movable.IsInWater ? 1 << NavMeshAreas.water : Agent.AreaMask;
        if (Navigation.FindNearest(Transform.Position, WarpRadius, areas, out var onMesh))
            Agent.Warp(onMesh);
        Agent.NextPosition = Transform.Position + Movable.velocity * Time.Delta;
        lastWarpTime = Time.Now;
    }

    private void Look()
    {
        if (NetNPCTargeting.Target is { } target)
            LookDirection = (target.Transform.Position - Transform.Position).Normalized;
        else if (Movable.velocity.Flat.LengthSquared() > 0.1f)
            LookDirection = Movable.velocity.Flat.Normalized;
    }
}
