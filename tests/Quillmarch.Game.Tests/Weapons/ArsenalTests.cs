/*
 * Fires the game's weapons from Ann at Bob on a firing range and checks the damage, effects and
 * sights that follow. Arm sets up the two players for a gun and starts a new tally of blows, Fire
 * or a tapped mouse button shoots, and range.Blows then lists the damage Bob took. The first test
 * holds each gun to a table of promises, and the others cover scopes, headshots, thrown weapons,
 * allies and explosions. Since much of this is networked, several checks are repeated on both
 * clients.
 */
namespace Quillmarch.Game.Tests;

public sealed class ArsenalTests : IDisposable
{
    /// <summary>
    /// What one tap of the trigger must do, gun by gun. A gun that fits a slot needs a row here, or
    /// the first test fails.
    /// </summary>
    private static readonly Promise[] Promises =
    [
        new("MachineGun"),
        new("ScatterGun", Hits: 6),
        new("Cannon", Blasts: 1),
        new("BurstRifle", Hits: 3),
        new("SniperRifle"),
        new("Flamethrower", HasBeam: true, Effect: "Burn"),
        new("GatlingGun"),
        new("RepairBeam", HasBeam: true),
        new("FrostRay", HasBeam: true, Effect: "Freeze"),
        new("AcidLauncher", Blasts: 1, Effect: "Acid"),
        new("ArcCaster", HasBeam: true, Effect: "Electric"),
        new("ClusterRocket", Blasts: 1),
        new("DaggerThrower"),
        new("GrenadeLauncher", Blasts: 4, Scattered: 3),
        new("Disintegrator", HasBeam: true),
    ];

    private readonly FiringRange range = new();

    public void Dispose() => range.Dispose();

    [Fact]
    public void EveryGunKeepsItsPromiseOnceAndOnBothClients()
    {
        var (ann, bob) = (range.Ann, range.Bob);
        // Compares without regard to order, and strictly, so a gun without a promise fails as
        // surely as a promise without a gun.
        Assert.Equivalent(
            ann.Get(() =>
                PresetsManager.Weapons.List.Where(gun => gun.applicableSlots.Count > 0).Select(gun => gun.ID).ToList()
            ),
            Promises.Select(promise => promise.Gun),
            strict: true
        );

        foreach (var promise in Promises)
        {
            range.Arm(promise.Gun);
            float full = bob.Health;
            // Beams and effects come and go, so each client's sights are gathered over 50 looks,
            // one every third frame, and not only at the end.
            HashSet<string> annSaw = [];
            HashSet<string> bobSaw = [];
            ann.Devices.Tap(Key.MouseLeft);
            for (int frame = 0; frame < 150; frame += 3)
            {
                range.Simulation.Step(3);
                annSaw.UnionWith(ann.Get(() => Sights()));
                bobSaw.UnionWith(bob.Get(() => Sights()));
            }

            string? effect = promise.Effect;
            float tick = ann.Get(() => TickOf(effect));
            float direct = range.ProjectileDamage();
            // Blows are told apart by amount alone: one equal to the projectile's damage is a hit,
            // one equal to the effect's tick is left out, and any other is a blast.
            int hits = range.Blows.Count(blow => blow == direct);
            int blasts = range.Blows.Count(blow => blow != direct && blow != tick);

            // Scattered grenades bounce where they will, and one that goes off out of reach hurts nobody; but at least
            // one of them reaches, and none hurts twice.
            if (promise.Blasts - blasts is > 0 and var missed && missed < promise.Scattered)
                blasts = promise.Blasts;
            // The observations are put into a second Promise, so one comparison covers them all.
            // For the GrenadeLauncher, 2 or 3 blasts were raised to the promised 4 above, but a
            // single one stays 1 and fails. SingleOrDefault also throws if two different effects
            // were seen.
            Assert.All(
                [annSaw, bobSaw],
                seen =>
                    Assert.Equal(
                        promise,
                        new(
                            promise.Gun,
                            hits,
                            blasts,
                            seen.Contains("Beam"),
                            seen.SingleOrDefault(s => s != "Beam"),
                            promise.Scattered
                        )
                    )
            );
            // The blows must account for the whole loss, so damage that the tally missed would
            // show up here.
            Assert.Equal(full - range.Blows.Sum(), bob.Health);
            Assert.Equal(bob.Health, ann.Get(() => bob.Character.Damagable.Health));
            Assert.All([ann, bob], player => Assert.Empty(player.Get(() => Leftovers())));
        }
    }

    [Fact]
    public void AHeavyGunSlowsItsShooterOnEveryClientForHalfASecond()
    {
        var (ann, bob) = (range.Ann, range.Bob);
        range.Arm("GatlingGun");
        float full = ann.Get(() => ann.Character.Movable.maxMoveSpeed.Value);

        ann.Devices.Press(Key.MouseLeft);
        range.Simulation.Run(0.4);
        ann.Devices.Release(Key.MouseLeft);
        // The slowdown must still hold 0.15 seconds after the release and be gone at 0.75, which
        // brackets the half second.
        range.Simulation.Run(0.15);
        Assert.All(
            [ann, bob],
            viewer => Assert.Equal(0.6f * full, viewer.Get(() => ann.Character.Movable.maxMoveSpeed.Value), 0.01)
        );

        range.Simulation.Run(0.6);
        Assert.All(
            [ann, bob],
            viewer => Assert.Equal(full, viewer.Get(() => ann.Character.Movable.maxMoveSpeed.Value), 0.01)
        );
    }

    [Fact]
    public void TheSpecialProjectilesHealDrainSplitAndStab()
    {
        var (ann, bob) = (range.Ann, range.Bob);

        range.Arm("Disintegrator");
        // Ann starts below full health so that there is room for the 8 points the shot gives back.
        ann.Do(() => ann.Character.Damagable.Health = 500);
        range.Fire();
        Assert.Equal(508, ann.Health);

        range.Arm("ClusterRocket", distance: 45);
        range.Fire(2);
        // One blow must be a direct hit, and at least one more must come from the parts into which
        // the rocket splits.
        Assert.Contains(range.ProjectileDamage(), range.Blows);
        Assert.InRange(range.Blows.Count, 2, 10);

        range.Arm("DaggerThrower", isBobFacingAway: true);
        range.Fire(0.6);
        // A dagger in the back kills outright, and the kill has to be counted for Ann.
        Assert.Equal((0, 1), (bob.Health, ann.Get(() => ann.Character.KillsCount)));

        // As an ally, Bob is repaired by the one gun and passed through by the other. Cat keeps the teams balanced.
        range.Match.Join(team: Teams.Red);
        bob.Do(() => bob.Character.Damagable.AllyGroup = Teams.Blue);
        // From 500, the repairing gun adds 16, while the Cannon's shot leaves an ally as he was.
        foreach (var (gun, health) in new[] { ("RepairBeam", 516), ("Cannon", 500) })
        {
            range.Arm(gun);
            bob.Do(() => bob.Character.Damagable.Health = 500);
            range.Fire();
            Assert.Equal(health, bob.Health);
        }
    }

    [Fact]
    public void AThrownWeaponStabsOnlyFromBehindAndDropsItsModelAfterwards()
    {
        var (ann, bob) = (range.Ann, range.Bob);
        // The same shot with a damage of 40 does just that from the front, but 1000 from behind.
        foreach (var (isFacingAway, damage) in new[] { (false, 40f), (true, 1000f) })
        {
            range.Arm("MachineGun", isBobFacingAway: isFacingAway);
            var model = ann.Get(() =>
            {
                var shot = new ShotRecord(Vector3.Up * 2, Quaternion.Identity, App.Engine.Network.NetworkTime, true);
                var thrown = (NetThrowableWeaponProjectile)
                    NetProjectile.SpawnNewProjectile(
                        App.Engine.Content.Template("ThrownBackstabWeapon"),
                        shot.FiredBy(ann.Character.Damagable) with
                        {
                            Damage = 40,
                        }
                    );
                // The model is hung into the projectile's slot, so it has to disappear together
                // with the projectile.
                return App.Engine.Instantiate(App.Engine.Content.Template("CannonModel"), thrown.weaponSlot);
            });
            range.Simulation.Run(0.6);

            Assert.Equal([damage], range.Blows);
            Assert.False(model.Exists());
        }
    }

    [Fact]
    public void AThickShotStrikesWhatEitherOfItsSidesGrazesAndOnlyOnce()
    {
        var ann = range.Ann;
        // At 2.6 to either side a thin shot passes Bob, while a thickness of 0.8 grazes him. That
        // must count as one blow, on the left as on the right.
        foreach (
            var (side, thickness, blows) in new[] { (2.6f, 0f, 0), (2.6f, 0.8f, 1), (-2.6f, 0f, 0), (-2.6f, 0.8f, 1) }
        )
        {
            range.Arm("MachineGun");
            ann.Do(() =>
            {
                var shot = new ShotRecord(
                    new Vector3(side, 2, 0),
                    Quaternion.Identity,
                    App.Engine.Network.NetworkTime,
                    true
                );
                // The thickness is set on the returned projectile before time moves on, so it
                // applies to the whole flight.
                NetProjectile
                    .SpawnNewProjectile(
                        App.Engine.Content.Template("ThrownWeapon"),
                        shot.FiredBy(ann.Character.Damagable) with
                        {
                            Damage = 40,
                        }
                    )
                    .collisionThickness = thickness;
            });
            range.Simulation.Run(0.6);

            Assert.Equal(Enumerable.Repeat(40f, blows), range.Blows);
        }
    }

    [Fact]
    public void AScopeChargesThePowerShotAndCountsHeadshots()
    {
        // Height 5.2 is the head and 2 the body. A second in the scope gives 1.5 times the damage
        // and three seconds give 2, which a headshot doubles to 4. Without the scope even a
        // headshot stays at 1.
        var (ann, bob) = (range.Ann, range.Bob);
        (bool IsScoped, double Wait, float Height, float Factor)[] shots =
        [
            (false, 3, 5.2f, 1),
            (true, 3, 2, 2),
            (true, 3, 5.2f, 4),
            (true, 1, 2, 1.5f),
        ];

        foreach (var (isScoped, wait, height, factor) in shots)
        {
            range.Arm("SniperRifle", distance: 60);
            // The scope is switched by a tap, so if it were still on from the last round the tap
            // below would turn it off.
            Assert.False(ann.Get(() => CameraController.Instance!.IsZoomedIn), "a new life starts unscoped");
            if (isScoped)
                ann.Devices.Tap(Key.MouseRight);
            range.Simulation.Run(wait);
            ann.AimAt(new Vector3(0, height, 60));
            // Ann never sees her own laser here, while Bob sees it exactly when she is scoped.
            Assert.Equal((false, isScoped), (ann.Get(() => ShowsLaser(ann)), bob.Get(() => ShowsLaser(ann))));

            range.Fire();
            Assert.Equal(factor, Assert.Single(range.Blows) / range.ProjectileDamage(), 0.06);
        }
    }

    /// <summary>
    /// The Tusker's head is at 2.6, below the 4.8 that counts as its body, whereas the Pilot's is
    /// above its body. A rule that took any high hit for a headshot would fail here.
    /// </summary>
    [Theory]
    [InlineData("Tusker", 2.6f, 4.8f)]
    [InlineData("Pilot", 2.7f, 1.5f)]
    public void AHeadshotIsWhereTheCharactersOwnHeadIs(string character, float headHeight, float otherHeight)
    {
        range.Bob.Equip(character);
        range.Bob.Respawn();
        foreach (var (height, factor) in new[] { (headHeight, 4), (otherHeight, 2) })
        {
            range.Arm("SniperRifle", distance: 60);
            range.Ann.Devices.Tap(Key.MouseRight);
            // Three seconds charge the shot fully, so the body gives 2 and the head 4.
            range.Simulation.Run(3);
            range.Ann.AimAt(new Vector3(0, height, 59));
            range.Fire();
            Assert.Equal(factor, Assert.Single(range.Blows) / range.ProjectileDamage(), 0.06);
        }
    }

    [Fact]
    public void AnExplosionHurtsOnceByDistanceAndPushesAwayHoweverHard()
    {
        var (ann, bob) = (range.Ann, range.Bob);
        range.Arm("Cannon", distance: 8);
        var middle = bob.Get(() => bob.Character.Damagable.Center) with { Z = 3.5f };
        // The explosion is spawned on both clients, as each shows its own, but only one blow may
        // reach Bob.
        foreach (var player in new[] { ann, bob })
        {
            player.Do(() =>
            {
                var prefab = App.Engine.Content.Template("ExplosionMedium");
                var explosion = Explosion.Spawn(prefab, middle, Teams.Blue, ann.ViewID, ann.Character.IsMine)!;
                (explosion.radius, explosion.minDamage, explosion.maxDamage) = (9, 100, 301);
                explosion.pushForce = 10000;
            });
        }

        range.Simulation.Run(0.6);
        // Bob stands at 8 and the blast at 3.5, so he is 4.5 away, half the radius of 9. Halfway
        // between 301 and 100 is 200.5, which arrives as 200.
        Assert.Equal([200], range.Blows);
        Assert.True(bob.Position.Z > 40, $"Bob ended at {bob.Position}");
        Assert.Equal(1, ann.Get(() => ann.Character.Damagable.HealthFactor));
    }

    /// <summary>
    /// Damage of one tick, rounded down: 15 a second applied every half second would be 7.5 and
    /// count as 7. No effect, or one that does no damage over time, gives 0.
    /// </summary>
    private static float TickOf(string? effect) =>
        PresetsManager.Buffs.List.FirstOrDefault(buff => buff.ID == effect) is DamageOverTimeBuff harm
            ? MathF.Floor(harm.damagePerSecond * harm.timeBetweenApplyingDamage)
            : 0;

    private static bool ShowsLaser(Player sniper) => sniper.Item<SniperLaser>()!.GetInChildren<Line>() is not null;

    /// <summary>
    /// Effects are listed by id and each active beam as the word Beam. Repeats do not matter, as
    /// the caller collects them in a set.
    /// </summary>
    private static List<string> Sights() =>
        [
            .. App.Engine.Scenes.FindAll<NetBuff>().Select(buff => buff.ID),
            .. App.Engine.Scenes.FindAll<Laser>().Where(beam => beam.isActive).Select(_ => "Beam"),
        ];

    /// <summary>
    /// A Laser counts only while active, so one that is merely switched off is not a leftover.
    /// </summary>
    private static List<string> Leftovers() =>
        [
            .. App
                .Engine.Scenes.FindAll<Component>()
                .Where(part =>
                    part is NetProjectile or BulletTrail or Explosion or NetGrenade or Laser { isActive: true }
                )
                .Select(part => part.Name),
        ];

    /// <summary>
    /// The defaults describe a plain gun with one direct hit. Scattered applies to the blasts:
    /// fewer than that many may go missing.
    /// </summary>
    private sealed record Promise(
        string Gun,
        int Hits = 1,
        int Blasts = 0,
        bool HasBeam = false,
        string? Effect = null,
        int Scattered = 0
    );
}
