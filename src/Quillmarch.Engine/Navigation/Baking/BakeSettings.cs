namespace Quillmarch.Engine.Navigation;

/// <summary>The character that a mesh is baked for, and how finely.</summary>
public sealed class BakeSettings
{
    /// <summary>The side of a sample. Up to this much clearance is added to <see cref="Radius"/> at each wall.</summary>
    public float CellSize = 0.5f;

    /// <summary>How far the mesh keeps from walls.</summary>
    public float Radius = 2;

    public float Height = 5;

    /// <summary>The highest ledge that is walked onto. No character's controller may have a lower one.</summary>
    public float StepHeight = 0.5f;

    /// <summary>The steepest walkable ground, in degrees.</summary>
    public float SlopeLimit = 45;

    /// <summary>The deepest ledge that paths drop off; 0 for none.</summary>
    public float MaxDrop = 40;

    /// <summary>Deeper drops are a last resort, for whoever has been thrown onto a roof.</summary>
    public float SafeDrop = 10;

    internal bool IsValid => CellSize >= 0.1f && Radius > 0 && Height > StepHeight && SlopeLimit is > 0 and < 80;

    /// <summary>The greatest difference in height between two cells that are walked between.</summary>
    internal float Climb => Math.Max(StepHeight, CellSize * MathF.Tan(float.DegreesToRadians(SlopeLimit))) + 0.02f;
}
