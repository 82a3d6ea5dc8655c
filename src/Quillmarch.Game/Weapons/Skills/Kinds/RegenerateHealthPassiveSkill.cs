/*
 * Heals a fixed amount at spawn and after each wait, with no healer named.
 */
namespace Quillmarch.Game.Weapons;

/// <summary>The character mends by itself.</summary>
public sealed class RegenerateHealthPassiveSkill : SpawnPassiveSkill
{
    public float timeBetweenHealings = 1;
    public float regenerateHealingAmount = 5;

    protected override IEnumerator<Wait> Live(NetPlayer player)
    {
        var body = player.Damagable;
        while (true)
        {
            // Full health skips the heal but not the loop, so mending resumes after later damage.
            if (body.Health < body.MaxHealth)
                body.Heal(regenerateHealingAmount, NetBehaviour.NoView);
            yield return Wait.Seconds(timeBetweenHealings);
        }
    }
}
