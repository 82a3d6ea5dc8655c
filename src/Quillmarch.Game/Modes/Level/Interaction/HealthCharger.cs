namespace Quillmarch.Game.Modes;

/// <summary>Heals the player who uses it.</summary>
public sealed class HealthCharger : NetBehaviour
{
    public float healthAmount = 30;

    public void OnInteraction() => NetPlayer.LocalPlayer?.Damagable.Heal(healthAmount, NoView);
}
