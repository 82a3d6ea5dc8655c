/*
 * Tests the target's visibility on enabling and then at a set interval, and switches the object
 * only when the answer changes. Disabling stops the tests and leaves the object in its last state.
 */
namespace Quillmarch.Game.UI;

/// <summary>Shows an object only while a point is on screen and not behind an obstacle.</summary>
public sealed class Raycastable : Component
{
    [Authored]
    private Transform _target = null!;

    [Authored]
    private SceneObject _hideable = null!;

    [Authored]
    private float _raycastInterval = 0.2f;

    [Authored]
    private LayerMask _obstacles = LayerMask.Of(Layers.obstacles);

    /// <summary>
    /// Starts as true without running the setter, so a first test that succeeds leaves the object's
    /// active state untouched.
    /// </summary>
    public bool IsRaycastable
    {
        get;
        set
        {
            if (field == value)
                return;

            field = value;
            _hideable.SetActive(value);
        }
    } = true;

    protected override void OnEnable()
    {
        Test();
        Every(_raycastInterval, Test);
    }

    protected override void OnDisable() => StopAllRoutines();

    /// <summary>
    /// Having no main camera counts as not visible.
    /// </summary>
    private void Test() =>
        IsRaycastable =
            Graphics.MainCamera is { } camera
            && camera.IsOnScreen(_target.Position)
            && !Physics.Linecast(camera.Transform.Position, _target.Position, _obstacles, out _, triggers: false);
}
