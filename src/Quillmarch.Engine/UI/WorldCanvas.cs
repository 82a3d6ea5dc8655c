namespace Quillmarch.Engine.UI;

/// <summary>
/// A canvas that hangs at a point in the world and faces the camera, for health bars, names and markers. The anchor of
/// its own widget says which side touches the point. It is drawn under the screen canvases and takes no pointer.
/// </summary>
public sealed class WorldCanvas : Canvas
{
    /// <summary>How far off screen its point may be while part of it still shows, as a share of the screen.</summary>
    private const float OffScreenMargin = 0.25f;

    private Matrix3x2 _toScreen = Matrix3x2.Identity;

    /// <summary>The length of a layout unit in the world.</summary>
    [Authored]
    public float UnitSize { get; set; } = 0.04f;

    /// <summary>How small it gets far away, where 1 is the size it would have on a screen canvas.</summary>
    [Authored]
    public float MinScale { get; set; } = 0.6f;

    /// <summary>How large it gets close up.</summary>
    [Authored]
    public float MaxScale { get; set; } = 1.2f;

    /// <summary>It is not drawn further from the camera than this.</summary>
    [Authored]
    public float MaxDistance { get; set; } = 1000;

    /// <summary>Colliders on these layers hide it when they stand between it and the camera.</summary>
    [Authored, MayBeEmpty]
    public LayerMask HiddenBy { get; set; }

    /// <summary>The distance along the view at the last <see cref="Face"/>.</summary>
    public float Depth { get; private set; }

    private protected override Vector2 Room => Vector2.Zero;

    private protected override Matrix3x2 ToScreen => _toScreen;

    /// <summary>Projects it through a camera; false when that camera does not show it.</summary>
    public bool Face(Camera camera)
    {
        var position = Transform.Position;
        var point = camera.WorldToScreen(position);
        Depth = point.Z;
        if (Depth <= 0.1f || Depth > MaxDistance || !camera.VisibleLayers.Contains(Object.Layer))
            return false;

        var fromCenter = Vector2.Abs(point.AsVector2() / Engine.Graphics.ScreenSize - new Vector2(0.5f));
        if (MathF.Max(fromCenter.X, fromCenter.Y) > 0.5f + OffScreenMargin)
            return false;

        var eye = camera.Transform.Position;
        if (!HiddenBy.IsEmpty && Physics.Linecast(eye, position, HiddenBy, out _, triggers: false))
            return false;

        var above = camera.WorldToScreen(position + camera.Transform.Up);
        var natural = Vector2.Distance(point.AsVector2(), above.AsVector2()) * UnitSize;
        var scale = Math.Clamp(natural, MinScale * Scale, MaxScale * Scale) * Transform.LocalScale.Y;
        _toScreen = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(point.AsVector2());
        return true;
    }

    private protected override void PutRoot(Widget root, int axis)
    {
        var alignment = root.Anchor.Along(axis);
        root.Put(axis, 0, 0, alignment == Alignment.Stretch ? Alignment.Center : alignment, mayShrink: false);
    }
}
