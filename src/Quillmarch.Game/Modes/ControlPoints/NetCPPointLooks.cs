namespace Quillmarch.Game.Modes;

/// <summary>Shows the state of the <see cref="NetCPPoint"/> beside it in the world.</summary>
public sealed class NetCPPointLooks : Component
{
    public Renderer pointMeshRenderer = null!;
    public Material blueMaterial = null!;
    public Material redMaterial = null!;
    public Material neutralMaterial = null!;
    public Template? pointCapturedFXBlue;
    public Template? pointCapturedFXRed;

    /// <summary>A marking on the ground, shown while the point has an owner.</summary>
    public Renderer projectorRenderer = null!;

    public Material projectorBlueMaterial = null!;
    public Material projectorRedMaterial = null!;
    public SceneObject indicatorRoot = null!;
    public Picture neutralIndicator = null!;
    public Picture blueIndicator = null!;
    public Picture redIndicator = null!;

    /// <summary>Shown while the local team may not take the point.</summary>
    public SceneObject lockObject = null!;

    /// <summary>Active while a capture is under way.</summary>
    public SceneObject? capturingFX;

    private NetCPPoint point = null!;

    /// <summary>Fills the owner's picture, and over it the attackers' as far as they have come.</summary>
    public static void ShowFills(NetCPPoint point, Picture blue, Picture red)
    {
        blue.Fill = FillOf(Teams.Blue);
        red.Fill = FillOf(Teams.Red);

        var (below, above) =
            point.AllyGroup == Teams.Red ? (red.Transform, blue.Transform) : (blue.Transform, red.Transform);
        if (above.SiblingIndex < below.SiblingIndex)
            above.SiblingIndex = below.SiblingIndex;

        float FillOf(int team) =>
            point.AllyGroup == team ? 1
            : point.AttackersAllyGroup == team ? point.CaptureFactor
            : 0;
    }

    protected override void OnWake() => point = Require<NetCPPoint>();

    protected override void OnEnable() => WhileEnabled(NetCPPoint.OnPointCapturedEvent, OnPointCaptured);

    protected override void OnStart()
    {
        indicatorRoot.SetActive(true);
        Repaint();
    }

    protected override void OnLateUpdate()
    {
        ShowFills(point, blueIndicator, redIndicator);
        lockObject.SetActive(point.IsLockedForLocalPlayer);
        capturingFX?.SetActive(
            point.CurrentCaptureState == NetCPPoint.CaptureState.capture && NetGameModeManager.IsPlaying
        );
    }

    private void OnPointCaptured(NetCPPoint captured)
    {
        if (captured != point)
            return;

        Repaint();
        if (Teams.Choose(point.AllyGroup, pointCapturedFXBlue, pointCapturedFXRed, null) is { } effect)
            Pool.Spawn(effect, Transform.Position);
    }

    private void Repaint()
    {
        pointMeshRenderer.Material = Teams.Choose(point.AllyGroup, blueMaterial, redMaterial, neutralMaterial);
        projectorRenderer.Material = point.AllyGroup == Teams.Blue ? projectorBlueMaterial : projectorRedMaterial;
        projectorRenderer.Enabled = !point.IsNeutral;
        neutralIndicator.Enabled = point.IsNeutral;
    }
}
