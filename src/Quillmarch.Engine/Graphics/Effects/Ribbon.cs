namespace Quillmarch.Engine.Graphics;

/// <summary>The surface swept by an edge of the object, such as a swung blade.</summary>
public sealed class Ribbon : Trail
{
    /// <summary>The ends of the edge, in the object's space.</summary>
    public Vector3 Base,
        Tip = Vector3.UnitZ;

    public Ribbon() => (Emitting, Spacing, Lifetime) = (false, 0.1f, 0.25f);

    private protected override Vector3 Head => Vector3.Transform((Base + Tip) / 2, Transform.LocalToWorld);
    private protected override Vector3 HalfSide => Vector3.TransformNormal((Tip - Base) / 2, Transform.LocalToWorld);

    private protected override Vector3 HalfSideAt(int index, Vector3 eye) => MarkAt(index).HalfSide;
}
