/*
 * Lists the abilities that protect, hide, move or restore a pilot, and holds the helpers that
 * SupportAbilityTests shares. The readers ask a particular client, mostly Bob's, so they report
 * what has reached that client and not what Ann's own believes. HitAnnFor100 and Shoot deal damage
 * and then run the simulation a little, so a reader called next sees the result. Where protection
 * is tried, the effect is a bound on AnnsLoss after such a hit.
 */
namespace Quillmarch.Game.Tests;

public sealed class SupportTrials : ITrials
{
    private static readonly Vector3 Afar = new(0, 0, 24);

    /// <summary>
    /// A force field must let about 40 of the 100 points through, hence the narrow band around 40.
    /// A full loss or none would both fail.
    /// </summary>
    public IEnumerable<Trial> All =>
        [
            new("ForceField", duel => AnnsLoss(duel) is > 39 and < 41) { Then = HitAnnFor100 },
            new("EnergyShield", duel => AnnsLoss(duel) == 0)
            {
                Arrange = duel => duel.Bob.Place(Afar, lookingAt: Vector3.Zero),
                Then = duel => Shoot(duel, duel.Bob, duel.Ann),
            },
            new("EnergyShield", duel => duel.Bob.Position.Z > 16) { IsLongPress = true },
            new("Cloak", IsAnnUnseen),
            new("AssassinCloak", IsAnnUnseen),
            new("Disguise", duel => IsAnnUnseen(duel) && PropsSeenBy(duel.Bob) == 1),
            new("TeleportBeacon", duel => SeenByBob(duel, "ThrownBeacon") is [{ Z: > 15 }])
            {
                Arrange = duel => duel.Ann.AimAt(Afar),
                Outliving = ["ThrownBeacon"],
            },
            new(
                "TeleportBeacon",
                duel => duel.AnnAsSeen.Z > 12 && duel.IsBobHurt && SeenByBob(duel, "ThrownBeacon") is []
            )
            {
                IsLongPress = true,
                Arrange = duel =>
                {
                    duel.Ann.AimAt(Afar);
                    duel.Press();
                    duel.Simulation.Run(2.5);
                    // Bob is put on the beacon after it has landed, so that Ann's arrival by the
                    // long press hurts him. The index throws if no beacon is in sight.
                    duel.Bob.Place(SeenByBob(duel, "ThrownBeacon")[^1], lookingAt: Vector3.Zero);
                },
            },
            new("Decoys", duel => SeenByBob(duel, "PilotDecoy").Count == 3),
            new("DropField", duel => AnnsLoss(duel) == 100)
            {
                Then = duel =>
                {
                    // Longer than the grace that every spawn gives.
                    duel.Ann.Do(() => duel.Ann.Character.Spawnable.Respawn(false));
                    duel.Simulation.Run(3);
                    HitAnnFor100(duel);
                    // The effect wants a loss of exactly 100, so just one of the two hits may
                    // count. The first comes 3 seconds after the respawn, while the field should
                    // hold, and the second about 6.3 seconds later, when it should be over.
                    duel.Simulation.Run(6);
                    HitAnnFor100(duel);
                },
            },
            new("RecallUplink", duel => AnnsLoss(duel) == 0 && duel.AnnAsSeen.Length() < 1)
            {
                Then = duel =>
                {
                    // The press has stopped the countdown that began with this life.
                    HitAnnFor100(duel);
                    duel.Simulation.Run(30);
                    // A countdown still running would have recalled and healed her during the 30
                    // seconds, so an unchanged loss shows that it was stopped.
                    Assert.Equal(100, AnnsLoss(duel));
                    // Starts the countdown again, and this time the recall must bring the loss
                    // back to 0.
                    duel.Press();
                    duel.Simulation.Run(20);
                },
            },
            new("Snorkel", duel => SeenByBob(duel, "SnorkelAbility").Count == 1) { Then = _ => { } },
        ];

    public static float AnnsLoss(Duel duel) =>
        duel.Bob.Get(() => duel.Ann.Character.Damagable.MaxHealth - duel.Ann.Character.Damagable.Health);

    public static void HitAnnFor100(Duel duel)
    {
        // Applied on Bob's client with Bob as the source, so it counts as an enemy's hit and
        // passes through whatever protects Ann, with no need to aim.
        duel.Bob.Do(() => duel.Ann.Character.Damagable.TakeDamage(100, duel.Bob.Character.Damagable));
        duel.Simulation.Run(0.3);
    }

    /// <summary>A burst straight at the target, whatever the crosshair would settle on.</summary>
    public static void Shoot(Duel duel, Player shooter, Player target)
    {
        // Taken before the shot, so the burst keeps to one line even if either of them moves
        // meanwhile.
        var (from, to) = (shooter.Position, target.Position);
        shooter.Do(() =>
        {
            var gun = shooter.Item<Gun>()!;
            gun.OverridePositionAndDirection = true;
            // The start is raised by 2.5 but the direction runs from feet to feet, so on level
            // ground the shots pass 2.5 above the target's feet, at body height.
            gun.SetOverridePositionAndDirection(from + Vector3.Up * 2.5f, (to - from).Normalized);
        });
        shooter.Hold(Key.MouseLeft, 0.6);
        // Lets the last shots land and their damage reach the other clients.
        duel.Simulation.Run(0.4);
    }

    /// <summary>How opaque a client draws the most visible of a character's body and items.</summary>
    public static float Opacity(Player of, Player seenBy) =>
        seenBy.Get(() =>
            of
                .Character.Require<NetCharacterChanger>()
                .CurrentCharacterMesh!.Object.GetAllInChildren<Renderer>()
                .Where(renderer => renderer is BodyRenderer or ModelRenderer)
                .Max(renderer => renderer.Material.GetColor(Material.TintColor).A)
        );

    public static bool CountsAsInvisible(Duel duel) =>
        duel.Bob.Get(() => duel.Ann.Character.Require<NetInvisibilityHandler>().IsInvisible);

    /// <summary>
    /// Both are needed: the flag governs targeting, while the opacity gets to 0 only when the fade
    /// is complete.
    /// </summary>
    public static bool IsAnnUnseen(Duel duel) => CountsAsInvisible(duel) && Opacity(duel.Ann, duel.Bob) == 0;

    /// <summary>
    /// Adds up the props of all disguises that this client knows, whoever wears them.
    /// </summary>
    public static int PropsSeenBy(Player viewer) =>
        viewer.Get(() =>
            App.Engine.Scenes.FindAll<NetDisguiseAbility>().Sum(disguise => disguise.disguiseSlot.Children.Count)
        );

    /// <summary>
    /// Gives positions, in a list filled while Bob's client is being asked, so callers can count
    /// the objects, test for none or go to one of them.
    /// </summary>
    public static List<Vector3> SeenByBob(Duel duel, string name) =>
        duel.Bob.Get(() =>
            App
                .Engine.Scenes.FindAll<NetworkView>()
                .Where(view => view.Name == name)
                .Select(view => view.Transform.Position)
                .ToList()
        );
}
