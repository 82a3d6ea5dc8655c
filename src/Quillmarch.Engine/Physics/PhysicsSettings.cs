namespace Quillmarch.Engine.Physics;

/// <summary>The rules of the physical world, read from the asset of this name when there is one.</summary>
public sealed class PhysicsSettings : DataAsset
{
    /// <summary>Acts on rigid bodies and on controllers that move with gravity, in units per second squared.</summary>
    public Vector3 Gravity = new(0, -20, 0);

    /// <summary>All layers meet each other except for these. Queries are not affected.</summary>
    public List<PassThrough> PassThroughs = [];

    /// <summary>Colliders on any of the layers neither block nor trigger those on any of the others.</summary>
    public sealed class PassThrough
    {
        public LayerMask Layers;
        public LayerMask Others;
    }
}
