/*
 * Lists the weapons that are launched, laid or set up, each tried by a short press, a long press
 * or both. The helpers place Bob relative to the origin and turn Ann's aim; the ability must then
 * do its work on him, on Ann or on the objects it leaves behind. Counts and health are mostly read
 * on Bob's client, so a result that stays on Ann's side does not pass. Objects that may remain
 * after Ann's death are named in Outliving.
 */
namespace Quillmarch.Game.Tests;

public sealed class OrdnanceTrials : ITrials
{
    public IEnumerable<Trial> All =>
        [
            // Far enough to the side that only homing can hit him.
            new("RocketPod", duel => duel.IsBobHurt) { Arrange = duel => PutBob(duel, 18, 45) },
            new("Mortar", duel => duel.IsBobHurt) { Arrange = duel => AimAtBob(duel, 35) },
            new("StickyLauncher", duel => SeenByBob(duel, "StickyBomb") == 2) { Arrange = AimBeforeBobsFeet },
            new("StickyLauncher", duel => duel.IsBobHurt && SeenByBob(duel, "StickyBomb") == 0)
            {
                IsLongPress = true,
                Arrange = duel =>
                {
                    AimBeforeBobsFeet(duel);
                    // The short press lays the bombs and the wait lets them settle. The trial's
                    // own long press then has to set them off, leaving Bob hurt and no bomb in
                    // sight.
                    duel.Press();
                    duel.Simulation.Run(4);
                },
            },
            new("Howitzer", duel => duel.IsBobHurt) { Arrange = duel => AimAtBob(duel, 40) },
            new("Howitzer", duel => duel.IsBobHurt) { IsLongPress = true, Arrange = duel => AimAtBob(duel, 16) },
            Mines(nearest: 4, farthest: 18),
            Mines(nearest: 18, farthest: 50) with
            {
                IsLongPress = true,
            },
            new("DemolitionCharge", duel => duel.IsBobHurt && IsAnnDead(duel)),
            new(
                "DemolitionCharge",
                duel => duel.IsBobHurt && duel.Ann.Get(() => duel.Ann.Character.Damagable.HealthFactor) == 1
            )
            {
                IsLongPress = true,
            },
            new("SentryKit", duel => duel.IsBobHurt)
            {
                Arrange = duel => PutBob(duel, 10, 25),
                Outliving = ["SentryGun"],
            },
            new("SentryKit", duel => AnnsHealthAsSeen(duel) > 0.6f)
            {
                IsLongPress = true,
                Arrange = duel =>
                {
                    var ann = duel.Ann;
                    ann.Do(() => ann.Character.Damagable.Health = ann.Character.Damagable.MaxHealth / 2);
                    // Gives Bob's client time to learn of the halved health. If it still showed a
                    // full bar, the effect's 0.6 would be passed before the dispenser had healed
                    // anything.
                    duel.Simulation.Run(0.3);
                },
                Outliving = ["Dispenser"],
            },
        ];

    /// <summary>Bob steps on one of the mines, which must have landed within some distances of Ann.</summary>
    private static Trial Mines(float nearest, float farthest) =>
        new("MineLayer", duel => duel.IsBobHurt)
        {
            Arrange = duel => PutBob(duel, 0, -30),
            Then = duel =>
            {
                // The mines have to come to rest before their distances are measured.
                duel.Simulation.Run(4);
                var mines = duel.Bob.Get(() =>
                    App.Engine.Scenes.FindAll<NetGrenade>().Select(mine => mine.Transform.Position).ToList()
                );
                Assert.Equal(3, mines.Count);
                // Length is the distance from the world origin, so the ranges fit only while Ann
                // lays the mines from there. The short press must stay within 4 to 18 and the long
                // one within 18 to 50.
                Assert.All(mines, mine => Assert.InRange(mine.Length(), nearest, farthest));
                duel.Bob.Place(mines[0], lookingAt: Vector3.Zero);
            },
            Outliving = ["Mine"],
        };

    private static void PutBob(Duel duel, float x, float z) =>
        duel.Bob.Place(new Vector3(x, 0, z), lookingAt: Vector3.Zero);

    private static void AimAtBob(Duel duel, float distance)
    {
        PutBob(duel, 0, distance);
        duel.Ann.AimAt(new Vector3(0, 2.5f, distance));
    }

    private static void AimBeforeBobsFeet(Duel duel)
    {
        // Bob stands about 5.4 units from the point aimed at: 5 to the side and 2 beyond.
        PutBob(duel, 5, 22);
        duel.Ann.AimAt(new Vector3(0, 0, 20));
    }

    private static int SeenByBob(Duel duel, string name) =>
        duel.Bob.Get(() => App.Engine.Scenes.FindAll<NetworkView>().Count(view => view.Name == name));

    private static float AnnsHealthAsSeen(Duel duel) => duel.Bob.Get(() => duel.Ann.Character.Damagable.HealthFactor);

    private static bool IsAnnDead(Duel duel) => AnnsHealthAsSeen(duel) == 0;
}
