/*
 * Goes through the weapons that fit at least one slot, in one match with a shooter and a target.
 * For each it equips and respawns the shooter, sets both players 28 units apart, aims and fires,
 * and fires again through the scope if the gun has one.
 */
namespace Playtest;

/// <summary>Every gun firing at an enemy, from its shooter's seat: just after the shot, and as it lands.</summary>
public static class GunShots
{
    public static void Take(Shoot shoot)
    {
        var match = new Match(shoot.Simulation, "Refinery");
        var shooter = match.Start(shoot.Open());
        match.Enter(shooter);
        shooter.TakeTheField(Teams.Blue);
        var target = match.Join(team: Teams.Red);
        foreach (string gun in shooter.Get(() => PresetsManager.Weapons.List.Where(IsSold).Select(g => g.ID).ToList()))
        {
            shooter.Equip(null, gun);
            shooter.Respawn();
            target.Respawn();
            target.Place(new Vector3(0, 0, -52), lookingAt: shooter.Position);
            shooter.Place(new Vector3(0, 0, -80), lookingAt: target.Position);
            shooter.AimAt(target.Position + Vector3.Up * 3);

            Fire(shoot, shooter, gun);
            // Asked only after the respawn, as the handler belongs to the gun now carried.
            if (!shooter.Get(() => shooter.Item<SniperScopeHandler>() is not null))
                continue;

            shooter.Hold(Key.MouseRight, 2.5);
            // Aims afresh, since the 2.5 seconds with the right button held may have moved the
            // view or the target.
            shooter.AimAt(target.Position + Vector3.Up * 3);
            Fire(shoot, shooter, $"{gun}-scoped");
        }
    }

    private static void Fire(Shoot shoot, Player shooter, string name)
    {
        shooter.Devices.Press(Key.MouseLeft);
        // The trigger is held for all 27 steps, so the second picture of a quick gun may show
        // later shots too.
        shoot.Simulation.Step(4);
        shoot.Take($"gun-{name}-shot");
        shoot.Simulation.Step(23);
        shoot.Take($"gun-{name}-hit");
        shooter.Devices.Release(Key.MouseLeft);
    }

    private static bool IsSold(WeaponPreset gun) => gun.applicableSlots.Count > 0;
}
