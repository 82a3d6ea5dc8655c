namespace Quillmarch.Game.Weapons;

/// <summary>A pooled projectile that every client moves alike from one spawn record.</summary>
public class NetProjectile : Component
{
    /// <summary>The effect where the projectile ends; it may carry an <see cref="Explosion"/>.</summary>
    public Template? hitFXPrefab;
}
