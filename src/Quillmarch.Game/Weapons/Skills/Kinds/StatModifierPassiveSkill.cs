/*
 * Adds the listed modifiers to the player's PlayerStats a frame after each spawn and removes them
 * when switched off.
 */
namespace Quillmarch.Game.Weapons;

/// <summary>Raises some of the character's statistics.</summary>
public sealed class StatModifierPassiveSkill : SpawnPassiveSkill
{
    public List<PlayerStatModifier> _statIncrementors = [];

    public override void SetEnabled(bool isEnabled)
    {
        base.SetEnabled(isEnabled);
        // Without a local player or its stats there is nothing to remove them from.
        if (!isEnabled && NetPlayer.LocalPlayer?.Get<PlayerStats>() is { } stats)
            _statIncrementors.ForEach(stats.RemoveStatIncrementor);
    }

    protected override IEnumerator<Wait> Live(NetPlayer player)
    {
        yield return Wait.Frame;
        if (player.Get<PlayerStats>() is { } stats)
            _statIncrementors.ForEach(stats.AddStatIncrementor);
    }
}
