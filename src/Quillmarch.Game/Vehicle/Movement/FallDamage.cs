namespace Quillmarch.Game.Vehicle;

/// <summary>Hurts a character that lands hard.</summary>
public sealed class FallDamage : NetBehaviour
{
    public bool ignoreFallDamage;
}
