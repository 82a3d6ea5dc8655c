/*
 * Lists the close combat trials that AbilityTests runs, as an item, an effect to wait for and,
 * where needed, an arrangement or a follow-up step. Effects are mostly read on Bob's client, so
 * they also prove that the result crossed the network. Positions tell pushes from pulls: Bob
 * starts at z = 6, so passing 9 means he was knocked away, and falling from 38 to below 10 means
 * he was drawn in.
 */
namespace Quillmarch.Game.Tests;

public sealed class CloseCombatTrials : ITrials
{
    public IEnumerable<Trial> All =>
        [
            new("WarHammer", duel => duel.IsBobHurt && BobCarries(duel, "Stun") && duel.Bob.Position.Z > 9),
            Throw("WarHammer"),
            new("Stiletto", duel => duel.IsBobHurt),
            Throw("Stiletto"),
            new("WetFish", duel => duel.IsBobHurt && BobCarries(duel, "Wet")),
            Throw("WetFish"),
            new("RepairWrench", duel => duel.IsBobHurt),
            Throw("RepairWrench"),
            new("FrostStaff", duel => duel.IsBobHurt && BobCarries(duel, "Freeze")),
            new("FrostStaff", duel => duel.IsBobHurt && BobCarries(duel, "Freeze") && duel.Bob.Position.Z < -16)
            {
                IsLongPress = true,
                Arrange = duel => PutBob(duel, -12),
            },
            new("MendingStaff", duel => duel.IsBobHurt),
            new("MendingStaff", IsAnnHealed) { IsLongPress = true, Arrange = WoundAnn },
            new("BuzzSaw", duel => duel.Bob.Health < 500),
            new("LeechSaw", duel => IsAnnHealed(duel) && duel.IsBobHurt)
            {
                Arrange = duel =>
                {
                    WoundAnn(duel);
                    // The aim is raised to a slope of 40 in 60, and the trigger is then held for 3
                    // seconds after the press.
                    duel.Ann.AimAt(new Vector3(0, 40, 60));
                },
                Then = duel => duel.Ann.Hold(Key.MouseLeft, 3),
            },
            new("Retractor", duel => duel.Bob.Position.Z < 10 && BobCarries(duel, "Stun"))
            {
                Arrange = duel => AimAtBob(duel, 38),
            },
            new("EmpGenerator", duel => duel.Bob.Get(() => duel.Bob.Character.Require<NetEMPTarget>().IsAffectedByEMP))
            {
                // Bob stands behind Ann, so the effect has to reach all round and not just ahead.
                Arrange = duel => PutBob(duel, -20),
            },
            new("HealingAura", IsAnnHealed) { Arrange = WoundAnn },
        ];

    public static bool BobCarries(Duel duel, string buff) =>
        duel.Bob.Get(() => duel.Bob.Character.Require<NetBuffable>().GetBuff(buff) is not null);

    /// <summary>
    /// A throw is the long press of a melee weapon, tested at 30 units, far out of reach of a
    /// swing.
    /// </summary>
    private static Trial Throw(string item) =>
        new(item, duel => duel.IsBobHurt) { IsLongPress = true, Arrange = duel => AimAtBob(duel, 30) };

    private static void PutBob(Duel duel, float z) => duel.Bob.Place(new Vector3(0, 0, z), lookingAt: Vector3.Zero);

    private static void AimAtBob(Duel duel, float z)
    {
        PutBob(duel, z);
        // Aiming at a height of 2.5 points at Bob's body and not at the ground under his feet.
        duel.Ann.AimAt(new Vector3(0, 2.5f, z));
    }

    private static void WoundAnn(Duel duel)
    {
        var ann = duel.Ann;
        ann.Do(() => ann.Character.Damagable.Health = ann.Character.Damagable.MaxHealth / 2);
        // Bob's client must hear of the wound first. Until then it still has Ann at full health,
        // and the effect would hold before the press.
        duel.Simulation.Run(0.3);
    }

    /// <summary>
    /// Ann is wounded to 0.5, so 0.65 takes real healing and not a rounding difference.
    /// </summary>
    private static bool IsAnnHealed(Duel duel) => duel.Bob.Get(() => duel.Ann.Character.Damagable.HealthFactor > 0.65f);
}
