using Jitter2.LinearMath;

namespace Quillmarch.Engine.Physics;

internal static class Boxes
{
    public static JBoundingBox Grown(this JBoundingBox box, float margin) =>
        new(box.Min - new JVector(margin), box.Max + new JVector(margin));

    /// <summary>The box that holds this one all along a motion.</summary>
    public static JBoundingBox Swept(this JBoundingBox box, Vector3 motion) =>
        new((Vector3)box.Min + Vector3.Min(motion, Vector3.Zero), (Vector3)box.Max + Vector3.Max(motion, Vector3.Zero));
}
