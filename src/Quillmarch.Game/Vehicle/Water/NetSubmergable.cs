namespace Quillmarch.Game.Vehicle;

/// <summary>Measures how deep a character is in water, and has the water drag on it and bear it up.</summary>
public sealed class NetSubmergable : NetBehaviour, IOnSpawn, IStreamed
{
    /// <summary>The submergence up to which a character counts as dry.</summary>
    private const float Dry = 0.01f;

    private const float SinkAcceleration = 10;
    private const float ClimbOutAcceleration = 10;
    private const float FollowSpeed = 10;

    public static readonly Signal<NetSubmergable> OnEnteredWater = new();
    public static readonly Signal<NetSubmergable> OnExitedWater = new();

    public LayerMask waterLayerMask = LayerMask.Of(Layers.water);

    /// <summary>The drag added when fully under.</summary>
    public float waterDrag = 1;

    /// <summary>The character rises while this times its submergence is above 1, and sinks below that.</summary>
    public float buoyancy;

    /// <summary>The depth that covers the character; its preset's height replaces it.</summary>
    public float submergenceRange = 5;

    private readonly ModificableFloatModifier _dragIncrementor = new();
    private NetCharacterChanger? _characterChanger;
    private float lastNetSubmergence;

    public int SpawnOrder => 2;
    public NetMovable Movable { get; private set; } = null!;
    public bool IsInWater => Submergence > Dry;

    /// <summary>From 0, dry, to 1, fully under.</summary>
    public float Submergence
    {
        get;
        set
        {
            bool wasInWater = IsInWater;
            field = value;
            if (IsInWater != wasInWater)
                (IsInWater ? OnEnteredWater : OnExitedWater).Raise(this);
        }
    }

    public void OnSpawn()
    {
        Submergence = lastNetSubmergence = 0;
        Movable.Drag.AddIncrementor(_dragIncrementor);
    }

    public void OnSerializeState(NetworkStream stream)
    {
        if (stream.IsWriting)
            NetPackHelper.SendFloat(stream, Submergence);
        else
            lastNetSubmergence = Mix.Clamp01(NetPackHelper.RecieveFloat(stream));
    }

    protected override void OnWake()
    {
        base.OnWake();
        Movable = Require<NetMovable>();
        _characterChanger = Get<NetCharacterChanger>();

        // A late joiner has not seen the spawn of a bot that it may yet inherit.
        OnSpawn();
    }

    /// <summary>The old authority may have gone before it saw the character leave the water.</summary>
    protected override void OnOwnershipChanged()
    {
        if (IsMine)
            Submergence = 0;
    }

    protected override void OnUpdate()
    {
        if (!IsMine)
        {
            Submergence = Mix.Lerp(Submergence, lastNetSubmergence, Time.Delta * FollowSpeed);
            return;
        }

        submergenceRange = _characterChanger?.CurrentCharacterPreset?.characterHeight ?? submergenceRange;
        _dragIncrementor.Value = IsInWater ? Mix.Clamp01(Submergence) * waterDrag : 0;
        if (!IsInWater)
            return;

        if (Movable.IsGrounded && Movable.velocity.Y < 0)
            Movable.velocity.Y = 0;
        Movable.velocity.Y -= SinkAcceleration * (1 - buoyancy * Submergence) * Time.Delta;
        if (Movable.IsTouchingWall && Submergence < 1)
            Movable.velocity.Y += ClimbOutAcceleration * Time.Delta;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!IsMine || other.Object.Layer != Layers.water)
            return;

        var head = Transform.Position + Vector3.Up * submergenceRange;
        if (Physics.Raycast(head, Vector3.Down, submergenceRange, waterLayerMask, out var surface))
            Submergence = 1 - surface.Distance / submergenceRange;
        else
            // Either the head is under, or only the capsule's side touches water that is not underfoot.
            Submergence = other.Bounds.Contains(head) ? 1 : 0;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsMine && other.Object.Layer == Layers.water)
            Submergence = 0;
    }
}
