namespace Quillmarch.Engine.Graphics;

/// <summary>The angle that an icon is taken from. The default looks at the front, a little from the side and above.</summary>
public sealed record IconView
{
    /// <summary>The camera's own angles in degrees: at a yaw of 180 it faces the subject's front.</summary>
    public float Yaw = 220,
        Pitch = 16,
        Roll;

    /// <summary>The share of the icon that the subject spans; above 1 crops it.</summary>
    public float Fill = 0.92f;
}
