namespace Quillmarch.Game.Weapons;

/// <summary>The area effect of everything that blows up.</summary>
public class Explosion : Component
{
    /// <summary>The damage at the centre.</summary>
    public float maxDamage = 10;
}
