namespace Quillmarch.Engine.Navigation;

/// <summary>A box, turned any way, that gives its area to the floors inside it.</summary>
internal readonly record struct AreaBox(Matrix4x4 UnitCubeToWorld, int Area)
{
    public static Bounds UnitCube => Bounds.Around(Vector3.Zero, Vector3.One);
}
