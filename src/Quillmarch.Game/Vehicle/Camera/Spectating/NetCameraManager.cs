/*
 * Checks for a local player in every frame, and on a change of state switches between the match
 * camera and a randomly picked preview camera.
 */
namespace Quillmarch.Game.Vehicle;

/// <summary>Shows the map through one of its preview cameras until there is a local player to follow.</summary>
public sealed class NetCameraManager : Component
{
    private State _state = State.preview;

    public enum State
    {
        followPlayer,
        preview,
    }

    public State state
    {
        get => _state;
        set
        {
            if (value != _state)
                Enter(value);
        }
    }

    protected override void OnStart() => StartRoutine(OpenOnPreview());

    protected override void OnUpdate() => state = NetPlayer.LocalPlayer is null ? State.preview : State.followPlayer;

    private IEnumerator<Wait> OpenOnPreview()
    {
        // Waiting out the frame lets preview cameras register as they wake. Enter is called
        // directly because the setter would skip a state that is already preview.
        yield return Wait.EndOfFrame;
        Enter(State.preview);
    }

    private void Enter(State newState)
    {
        _state = newState;
        foreach (var preview in NetLevelPreviewCamera.camerasInScene)
            preview.Object.SetActive(false);

        // Switched off during the preview, so only one view is shown.
        CameraController.Instance?.Object.SetActive(newState == State.followPlayer);
        if (newState == State.preview)
            Random.Pick(NetLevelPreviewCamera.camerasInScene)?.Object.SetActive(true);
    }
}
