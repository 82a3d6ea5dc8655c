/*
 * Turns the two movement axes into a world direction on the owning client, relative to a main
 * camera that is looked up again once the held one is gone or inactive.
 */
namespace Quillmarch.Game.Vehicle;

/// <summary>Moves the character relative to the camera, and has it look where the camera does.</summary>
public sealed class PlayerMoveInput : PlayerInput, IMoveInput, ILookDirectionInput
{
    private Camera? currentCamera;

    public Vector3 MoveDirection { get; private set; }
    public Vector3 LookDirection { get; private set; } = Vector3.Forward;

    protected override void OnUpdate()
    {
        if (!IsMine)
            return;

        if (currentCamera.OrNull() is not { IsActiveAndEnabled: true })
            currentCamera = Graphics.MainCamera;
        if (currentCamera?.Transform is not { } view)
        {
            MoveDirection = Vector3.Zero;
            return;
        }

        LookDirection = view.Forward;
        // Flattened before normalizing, so looking steeply down does not slow the walk. Both axes
        // at 1 give a length of about 1.41.
        MoveDirection =
            view.Forward.Flat.Normalized * Input.Axis("Vertical")
            + view.Right.Flat.Normalized * Input.Axis("Horizontal");
    }

    /// <summary>
    /// No update runs while disabled, so the last direction would otherwise remain.
    /// </summary>
    protected override void OnDisable() => MoveDirection = Vector3.Zero;
}
