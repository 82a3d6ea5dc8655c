namespace Quillmarch.Game.UI;

/// <summary>
/// Points at the mode's objective: a marker over it while it is on screen, and otherwise an arrow that follows the
/// walking route. Modes drive it through the static members, which a new scene's pointer resets when it wakes.
/// </summary>
public sealed class TargetPointer : Component
{
    /// <summary>The arrow aims at the first bend of the route that is further away than this.</summary>
    private const float BendDistance = 20;
    private const int pointerNavAreaMask = 1 << NavMeshAreas.walkable | 1 << NavMeshAreas.targetPointer;

    public static readonly Signal<Transform?> OnTargetChangedEvent = new();

    private static readonly List<Transform> _targets = [];
    private static readonly NavigationPath pathToTarget = new();

    public float timeBetweenUpdates = 0.3f;
    public float timeBetweenPathUpdates = 0.3f;
    public Widget OnScreenPointer = null!;
    public Widget OffScreenPointer = null!;
    public Picture onScreenPointerImage = null!;
    public Picture offScreenPointerImage = null!;
    public Label hintText = null!;

    /// <summary>Times the fixed step, the share of the way that the marker moves each frame.</summary>
    public float OnScreenPointerLerpSpeed = 5;

    /// <summary>Times the fixed step, the share of the way that the arrow turns each frame.</summary>
    public float OffScreenPointerLerpSpeed = 1;

    private bool isTargetOnScreen;
    private bool isTargetLostLastFrame = true;

    public static TargetPointer? Instance
    {
        get => field.OrNull();
        private set;
    }

    public static Transform? target
    {
        get => field.OrNull();
        set
        {
            if (field == value)
                return;

            field = value;
            OnTargetChangedEvent.Raise(value);
        }
    }

    public static Color pointerColor { get; set; } = Color.Green;
    public static string Hint { get; set; } = "";
    public static Color HintColor { get; set; } = Color.White;
    public static bool ShowHint { get; set; }

    /// <summary>How far the hint is raised, in layout units.</summary>
    public static float HintOffset { get; set; } = 1;

    /// <summary>The hint shows only while the target is in sight and nearer to the camera than this.</summary>
    public static float ShowHintDistance { get; set; }

    public bool IsTargetVisibleByRay { get; private set; }
    public float DistanceToTarget { get; private set; }

    protected override int LateOrder => CameraController.FollowOrder + 100;

    /// <summary>A target is taken up at the next choice; none clears the pointer at once.</summary>
    public static void SetTarget(Transform? targetTransform)
    {
        _targets.Clear();
        if (targetTransform.Exists())
            _targets.Add(targetTransform);
        else
            target = null;
    }

    /// <summary>The pointer follows whichever of them is nearest to the local player.</summary>
    public static void SetTargets(IEnumerable<Transform> targets)
    {
        _targets.Clear();
        _targets.AddRange(targets);
    }

    protected override void OnWake()
    {
        if (Instance is not null)
            return;

        Instance = this;
        pointerColor = Color.Green;
        ShowHint = false;
        _targets.Clear();
        pathToTarget.Clear();
    }

    protected override void OnEnable()
    {
        ChooseNearest();
        Every(timeBetweenUpdates, ChooseNearest);
        Every(timeBetweenPathUpdates, FindRoute);
    }

    protected override void OnDisable() => StopAllRoutines();

    protected override void OnLateUpdate()
    {
        if (target is not { } objective || Graphics.MainCamera is not { } camera)
        {
            OnScreenPointer.Object.SetActive(false);
            OffScreenPointer.Object.SetActive(false);
            isTargetLostLastFrame = true;
            return;
        }

        var point = camera.WorldToScreen(objective.Position);
        bool isOnScreen = camera.IsOnScreen(objective.Position);
        bool isSmooth = isOnScreen == isTargetOnScreen && !isTargetLostLastFrame;
        (isTargetOnScreen, isTargetLostLastFrame) = (isOnScreen, false);

        OnScreenPointer.Object.SetActive(isOnScreen);
        OffScreenPointer.Object.SetActive(!isOnScreen);
        onScreenPointerImage.Color = offScreenPointerImage.Color = pointerColor;
        if (isOnScreen)
            MoveMarker(point.AsVector2(), isSmooth);
        else
            TurnArrow(NextBend() is { } bend ? camera.WorldToScreen(bend) : point, isSmooth);
        UpdateHint(camera.Transform.Position, objective);
    }

    private static void ChooseNearest()
    {
        _targets.RemoveAll(static candidate => !candidate.Exists() || !candidate.Object.ActiveInHierarchy);

        var (nearest, least) = ((Transform?)null, float.MaxValue);
        foreach (var candidate in _targets)
        {
            float distance = NetPlayer.LocalPlayer is { } player
                ? Vector3.DistanceSquared(player.Transform.Position, candidate.Position)
                : 0;
            if (distance < least)
                (nearest, least) = (candidate, distance);
        }
        target = nearest;
    }

    private static Vector3? NextBend()
    {
        var corners = pathToTarget.Corners;
        if (NetPlayer.LocalPlayer is not { } player || pathToTarget.Status != PathStatus.Complete || corners.Count < 2)
            return null;

        for (int i = 0; i < corners.Count; i++)
        {
            if (Vector3.Distance(corners[i], player.Transform.Position) > BendDistance)
                return corners[i];
        }
        return corners[^1];
    }

    private void FindRoute()
    {
        if (target is not { } objective || isTargetOnScreen || NetPlayer.LocalPlayer is not { } player)
            return;

        bool isFound =
            Navigation.FindNearest(player.Transform.Position, 2, pointerNavAreaMask, out var from)
            && Navigation.FindNearest(objective.Position, 5, pointerNavAreaMask, out var to)
            && Navigation.FindPath(from, to, pointerNavAreaMask, pathToTarget);
        if (!isFound)
            pathToTarget.Clear();
    }

    private void MoveMarker(Vector2 point, bool isSmooth) =>
        OnScreenPointer.ScreenPosition = isSmooth
            ? Mix.Lerp(OnScreenPointer.ScreenPosition, point, Clock.FixedStep * OnScreenPointerLerpSpeed)
            : point;

    /// <summary>The arrow turns about the screen's centre, where its widget is anchored; unturned it points right.</summary>
    private void TurnArrow(Vector3 point, bool isSmooth)
    {
        var fromCenter = point - new Vector3(Graphics.ScreenSize / 2, 0);
        float angle = Vector3.Angle(fromCenter, Vector3.Right);
        if (fromCenter.Y < 0)
            angle = 360 - angle;
        if (point.Z < 0)
            angle -= 180;

        var arrow = OffScreenPointer.Transform;
        float share = isSmooth ? Clock.FixedStep * OffScreenPointerLerpSpeed : 1;
        arrow.LocalRotation = Mix.Slerp(arrow.LocalRotation, Quaternion.Euler(0, 0, angle), share);
    }

    private void UpdateHint(Vector3 eye, Transform objective)
    {
        DistanceToTarget = Vector3.Distance(eye, objective.Position);
        IsTargetVisibleByRay =
            isTargetOnScreen
            && (
                !Physics.Linecast(
                    eye,
                    objective.Position + Vector3.Up * 0.5f,
                    LayerMask.Of(Layers.obstacles),
                    out var hit,
                    triggers: false
                ) || hit.Collider.Transform.IsChildOf(objective)
            );

        hintText.Object.SetActive(ShowHint && IsTargetVisibleByRay && DistanceToTarget < ShowHintDistance);
        (hintText.Text, hintText.Color) = (Hint, HintColor);
        hintText.Transform.LocalPosition = new Vector3(0, HintOffset, 0);
    }
}
