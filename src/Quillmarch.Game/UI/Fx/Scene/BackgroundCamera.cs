namespace Quillmarch.Game.UI;

/// <summary>A second camera, for a <see cref="Scene3DBackground"/>, that looks the way the main one does.</summary>
public sealed class BackgroundCamera : Component
{
    public static BackgroundCamera? instance
    {
        get => field.OrNull();
        private set;
    }

    protected override int LateOrder => int.MaxValue;

    protected override void OnWake() => instance = this;

    protected override void OnLateUpdate()
    {
        if (Graphics.MainCamera is not { } mainCamera)
            return;

        Transform.Rotation = mainCamera.Transform.Rotation;
        Require<Camera>().FieldOfView = mainCamera.FieldOfView;
    }
}
