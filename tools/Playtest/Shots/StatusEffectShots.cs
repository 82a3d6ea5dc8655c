/*
 * Adds every known effect in turn to one character in a single match, giving each 4.2 s, 1.2
 * before its picture and 3 after, before the next is added.
 */
namespace Playtest;

/// <summary>Each status effect on the player's own character.</summary>
public static class StatusEffectShots
{
    public static void Take(Shoot shoot)
    {
        var match = new Match(shoot.Simulation);
        var player = match.Start(shoot.Open());
        match.Enter(player);
        player.TakeTheField();
        foreach (string id in player.Get(() => PresetsManager.Buffs.List.Select(buff => buff.ID).ToList()))
        {
            player.Do(() => player.Character.Require<NetBuffable>().AddBuff(id, 4, NetBehaviour.NoView));
            shoot.Simulation.Run(1.2);
            shoot.Take($"status-{id}");
            shoot.Simulation.Run(3);
        }
    }
}
