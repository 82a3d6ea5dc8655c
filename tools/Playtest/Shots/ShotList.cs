namespace Playtest;

/// <summary>A named way to bring the game to something worth a picture, and take it.</summary>
public sealed record Shot(string Name, Action<Shoot> Take);

/// <summary>Every shot there is. A subject with many of them gets a class of its own, and a line here.</summary>
public static class ShotList
{
    public static IEnumerable<Shot> All() =>
        [
            new("characters", ContentShots.Characters),
            new("roster", RosterShots.Take),
            new("seats", SeatShots.Take),
            new("maps", ContentShots.Maps),
            new("cornered", DrivingShots.Cornered),
            new("terrain", DrivingShots.Terrain),
            .. MatchShots.All(),
            .. ObjectiveShots.All(),
            new("hud", HudShots.Take),
            new("hud-widgets", HudShots.Widgets),
            new("hud-ffa", HudShots.FreeForAll),
            new("hud-narrow", HudShots.Narrow),
            new("hud-wide", HudShots.Wide),
            .. MenuShots.All(),
            .. LevelObjectShots.All(),
            new("quality", QualityLevels),
            new("movement", MovementShots.Take),
            new("status", StatusEffectShots.Take),
            new("guns", GunShots.Take),
            new("melee", CloseCombatShots.Take),
            new("ordnance", OrdnanceShots.Abilities),
            new("support", SupportShots.Take),
            new("buildings", OrdnanceShots.Buildings),
        ];

    /// <summary>Brings up the fight of ten characters that the frame rate is measured in.</summary>
    public static void StartFight(Shoot shoot)
    {
        shoot.Simulation.Preloads = true;
        Fight.Join(shoot.Simulation, shoot.Open());
    }

    private static void QualityLevels(Shoot shoot)
    {
        StartFight(shoot);
        for (int level = 0; level < QualityLevel.All.Count; level++)
        {
            shoot.Window.Engine.Graphics.QualityIndex = level;
            shoot.Take($"quality-{level}");
        }
    }
}
