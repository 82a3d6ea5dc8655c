namespace Quillmarch.Game.UI;

/// <summary>Switches the match camera's culling, to see what it saves. It hides itself outside a match.</summary>
public sealed class OptimisationTestsPanel : Component
{
    public Label? occlusionBtnText;

    private static Camera? MatchCamera =>
        CameraController.Instance.OrNull()?.GetInChildren<Camera>(includeInactive: true);

    public void ToggleOcclusion()
    {
        if (MatchCamera is not { } camera)
            return;

        camera.Culling = !camera.Culling;
        occlusionBtnText?.Text = camera.Culling ? "Occlusion On" : "Occlusion Off";
    }

    protected override void OnStart() => Object.SetActive(MatchCamera is not null);
}
