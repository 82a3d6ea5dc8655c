namespace Quillmarch.Game.Modes;

/// <summary>Hold the crown: its wearer's team scores with time, inside a safe sphere that shrinks about the origin.</summary>
public sealed class NetHTKManager : NetGameModeManager
{
    private const float PenaltyPeriod = 0.5f;
    private const float PenaltySeconds = 1;

    /// <summary>The boundary glows fully while the camera is this near to it, and not at all from the second distance.</summary>
    private const float FullGlowDistance = 10,
        NoGlowDistance = 100;

    private static readonly Color Glow = new(0.95f, 0, 0, 0.95f);

    public float timeToScoreOnePoint = 5;
    public SceneObject? scoresLayout;
    public Label? blueScoreText;
    public Label? redScoreText;
    public Animator? blueScoreIndicatorAnimator;
    public Animator? redScoreIndicatorAnimator;

    /// <summary>Shown while the camera is outside the safe area.</summary>
    public Picture? screenTintImage;

    /// <summary>Shown while the local player is outside the safe area.</summary>
    public Label? safeAreaWarningText;

    /// <summary>The visible boundary: a model of radius 1, at the origin.</summary>
    public Transform? safeArea;

    public float minSafeAreaRadius = 100;
    public float maxSafeAreaRadius = 500;

    /// <summary>How far the area has shrunk, by the share of the match played.</summary>
    public Curve safeZoneSpeedCurve = Curve.EaseInOut(0, 0, 1, 1);

    private Renderer? boundary;
    private Routine? penalty;
    private float timeHeld;

    public static NetHTKManager? instance
    {
        get => field.OrNull();
        private set;
    }

    public float CurrentSafeAreaRadius { get; private set; } = 1000;

    /// <summary>What is left over from the last point, and one frame at most, comes to less than this many.</summary>
    public override int MostPointsPerAward => 1 + (int)MathF.Ceiling(Clock.MaxFrameTime / timeToScoreOnePoint);
    public float CurrentSafeAreaRadiusSqr => CurrentSafeAreaRadius * CurrentSafeAreaRadius;

    public bool IsOutsideSafeArea(Vector3 position) => position.LengthSquared() >= CurrentSafeAreaRadiusSqr;

    protected override void OnWake()
    {
        base.OnWake();
        instance = this;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        WhileEnabled(NetHTKCrown.OnCarrierChangedEvent, OnCarrierChanged);
        WhileEnabled(NetPlayer.OnLocalPlayerAddedToSceneEvent, OnLocalPlayerAdded);
        penalty = Every(PenaltyPeriod, PunishThoseOutside);
    }

    protected override void OnDisable() => penalty?.Stop();

    protected override void OnStart()
    {
        base.OnStart();
        boundary = safeArea?.Object.GetInChildren<Renderer>();
    }

    protected override void OnUpdate()
    {
        if (IsPlaying && IsMine && NetHTKCrown.Instance?.Carrier is { } carrier)
            ScoreFor(carrier);
        if (safeArea.Exists())
            UpdateSafeArea(safeArea);
    }

    protected override void OnScoreChanged(int newBlueScore, int newRedScore, bool blueScoreChanged)
    {
        base.OnScoreChanged(newBlueScore, newRedScore, blueScoreChanged);
        blueScoreText?.SetNumber(newBlueScore);
        redScoreText?.SetNumber(newRedScore);
        (blueScoreChanged ? blueScoreIndicatorAnimator : redScoreIndicatorAnimator)?.SetTrigger(ScoreTrigger);
    }

    protected override void OnMatchStateChanged(NetMatchManager.MatchState newState)
    {
        base.OnMatchStateChanged(newState);
        scoresLayout?.SetActive(IsPlaying);
    }

    private static void OnLocalPlayerAdded(NetPlayer player)
    {
        TargetPointer.SetTarget(NetHTKCrown.Instance?.Transform);
        TargetPointer.pointerColor = Color.Yellow;
    }

    private void OnCarrierChanged(NetPlayer? carrier)
    {
        timeHeld = 0;
        TargetPointer.SetTarget(carrier is { IsLocalPlayer: false } ? NetHTKCrown.Instance?.Transform : null);
    }

    private void ScoreFor(NetPlayer carrier)
    {
        if (timeHeld >= timeToScoreOnePoint)
        {
            int points = (int)(timeHeld / timeToScoreOnePoint);
            timeHeld %= timeToScoreOnePoint;

            // The carrier first, so that the winning point is in their results.
            carrier.IncreasePointsCount(points);
            AddScore(carrier.Damagable.AllyGroup, points);
        }

        timeHeld += Time.Delta;
    }

    private void UpdateSafeArea(Transform area)
    {
        float shrink = safeZoneSpeedCurve.Evaluate(Match.GetMatchProgressFactor);
        float radius = CurrentSafeAreaRadius = Mix.Lerp(maxSafeAreaRadius, minSafeAreaRadius, shrink);
        area.LocalScale = new Vector3(radius, 1, radius);
        // Only the warning waits until the player is strictly beyond the edge, and it shows whether they live or not.
        safeAreaWarningText?.Object.SetActive(
            NetPlayer.LocalPlayer is { } player && player.Transform.Position.LengthSquared() > CurrentSafeAreaRadiusSqr
        );
        if (CameraController.Instance is not { } camera)
            return;

        float beyond = camera.Transform.Position.Length() - radius;
        screenTintImage?.Object.SetActive(beyond >= 0);
        float glow = Mix.InverseLerp(NoGlowDistance, FullGlowDistance, MathF.Abs(beyond));
        area.Object.SetActive(MathF.Abs(beyond) <= NoGlowDistance);
        boundary?.OwnMaterial.SetColor(Material.TintColorA, Glow * glow);
    }

    private void PunishThoseOutside()
    {
        foreach (var buffable in NetBuffable.buffablesInScene)
        {
            if (
                buffable is { IsMine: true, Object.ActiveInHierarchy: true }
                && IsOutsideSafeArea(buffable.Transform.Position)
            )
                buffable.AddBuffsBySign(NetBuff.Sign.Negative, PenaltySeconds, NoView);
        }
    }
}
