/*
 * Lists abilities that move or carry a pilot, each with the effect that shows it worked. Each
 * entry may set the scene in Arrange, act again in Then, and is judged by its condition, which is
 * asked every frame until it holds. Ann uses the ability, and most conditions read her state
 * through Bob, so they also need the change to reach his client. Thresholds are world coordinates
 * measured from the origin, where the helpers below put Ann.
 */
namespace Quillmarch.Game.Tests;

public sealed class MovementTrials : ITrials
{
    private static readonly Vector3 TheWall = new(40, 20, 0);

    public IEnumerable<Trial> All =>
        [
            new("JetPack", duel => duel.AnnAsSeen.Y > 11 && BobCarries(duel, "Burn"))
            {
                // Close enough for the exhaust to reach him, since the effect also needs him to
                // carry the Burn buff.
                Arrange = duel => duel.Bob.Place(new Vector3(0, 0, 4.5f), lookingAt: Vector3.Zero),
            },
            new("GrapplingHook", duel => duel.AnnAsSeen is { X: > 33, Y: > 12 })
            {
                Arrange = duel => duel.Ann.AimAt(TheWall),
            },
            new("Booster", duel => duel.AnnAsSeen.X > 12) { Arrange = FaceTheWall },
            new("Overdrive", duel => duel.AnnAsSeen.Z < -35) { Then = duel => duel.Ann.Hold(Key.S, 2.2) },
            // The shots that the shield stopped hurt once it is lowered.
            new("Overdrive", IsAnnHurt)
            {
                IsLongPress = true,
                Arrange = duel => duel.Bob.Place(new Vector3(0, 0, -25), lookingAt: Vector3.Zero),
                Then = duel =>
                {
                    duel.Bob.AimAt(Vector3.Up * 2.5f);
                    duel.Bob.Hold(Key.MouseLeft, 0.6);
                    duel.Simulation.Run(1);
                    // Shows that the shield stopped the first burst. Without this check, a hit
                    // from that burst would satisfy the effect by itself.
                    Assert.False(IsAnnHurt(duel));
                    duel.Press();
                    duel.Bob.Hold(Key.MouseLeft, 0.6);
                },
            },
            new("Ram", duel => duel.IsBobHurt && duel.Bob.Position.Z > 20 && duel.AnnAsSeen.Z > 15),
            new("Flight", duel => duel.AnnAsSeen is { Y: > 15, Z: < -30 })
            {
                Arrange = duel => duel.Ann.AimAt(new Vector3(0, 100, -150)),
            },
            // Aimed upward, a glide still comes down.
            new("Flight", duel => duel.AnnAsSeen is { Y: < 1, Z: < -80 })
            {
                IsLongPress = true,
                Arrange = duel =>
                {
                    duel.Ann.AimAt(new Vector3(0, 100, -150));
                    // The height gives the glide room to cover more than 80 units. Y below 1 would
                    // already hold on the ground, so the distance is what proves the flight.
                    duel.Ann.Do(() => duel.Ann.Character.Movable.Teleport(Vector3.Up * 30, Quaternion.Identity));
                },
            },
            new("GroundPound", duel => duel.IsBobHurt && BobCarries(duel, "Stun") && duel.Bob.Position.Z > 9),
            new("CargoPlatform", duel => duel.Bob.Health > 900 && duel.Ann.Get(() => CanLiftAWall(duel.Ann)))
            {
                Arrange = duel =>
                    duel.Bob.Do(() =>
                    {
                        duel.Bob.Character.Damagable.AllyGroup = Teams.Blue;
                        // The effect asks for more than 900, so over 50 points must be restored
                        // after this.
                        duel.Bob.Character.Damagable.Health = 850;
                    }),
            },
            new("Hoverboard", duel => duel.AnnAsSeen.Z < -90) { Arrange = FaceAway },
            new("Parachute", duel => duel.AnnAsSeen.Y < 1 && duel.Bob.Get(() => IsFolding(duel.Ann))),
            new("HumanCannon", duel => duel.IsBobHurt && duel.Bob.Get(() => duel.Ann.Character.Damagable.IsDead))
            {
                Arrange = duel =>
                {
                    duel.Bob.Place(new Vector3(34, 0, 6), lookingAt: Vector3.Zero);
                    FaceTheWall(duel);
                },
            },
        ];

    private static void FaceTheWall(Duel duel) => duel.Ann.Place(Vector3.Zero, lookingAt: TheWall);

    private static void FaceAway(Duel duel) => duel.Ann.Place(Vector3.Zero, lookingAt: -Duel.BobsPlace);

    private static bool IsAnnHurt(Duel duel) => duel.Bob.Get(() => duel.Ann.Character.Damagable.HealthFactor < 1);

    private static bool BobCarries(Duel duel, string buff) =>
        duel.Bob.Get(() => duel.Bob.Character.Require<NetBuffable>().GetBuff(buff) is not null);

    private static bool CanLiftAWall(Player player) =>
        player.Character.Require<NetDraggableCarrier>().MaxDraggableWeight >= 2;

    /// <summary>
    /// Called inside Bob's Get, so it reads the state of Ann's parachute on his client.
    /// </summary>
    private static bool IsFolding(Player pilot) =>
        pilot.Item<NetPilotParachuteAbility>()!.CurrentState == NetPilotParachuteAbility.ParachuteState.landing;
}
