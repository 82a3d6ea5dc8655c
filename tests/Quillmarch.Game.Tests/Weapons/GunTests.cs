/*
 * Checks guns on the firing range, where Ann shoots and Bob is the target: when a gun may fire,
 * who may command it and how much memory steady fire costs. Each test arms Ann through the range,
 * which also gives both players a new life and clears the list of blows, and then counts the blows
 * on Bob or compares what the clients see.
 */
namespace Quillmarch.Game.Tests;

public sealed class GunTests : IDisposable
{
    private readonly FiringRange range = new();

    public void Dispose() => range.Dispose();

    [Fact]
    public void AGunHoldsItsFireWhileItReloadsOrItsCharactersGateIsShut()
    {
        var (ann, bob, simulation) = (range.Ann, range.Bob, range.Simulation);
        range.Arm("BurstRifle");
        ann.Hold(Key.R, 0.3);
        Assert.False(ann.Get(() => IsReloading(ann)), "a full gun does not reload");

        // The burst is finished although the ammo runs out with its first shot.
        ann.Do(() => ann.Item<Gun>()!.CurrentAmmo = 1);
        // One round is left, yet the three shots of the burst all land; the reload then starts by
        // itself and Bob sees it too.
        ann.Hold(Key.MouseLeft, 1.4);
        Assert.Equal(3, range.Blows.Count);
        Assert.True(bob.Get(() => IsReloading(ann)));
        simulation.RunUntilAll(() => !IsReloading(ann));
        Assert.Equal(21, ann.Get(() => ann.Item<Gun>()!.CurrentAmmo));

        range.Fire();
        ann.Do(() => ann.Character.Require<NetGunSelector>().CanShoot.AddModifier(new(false)));
        range.Fire();
        // Three blows came from the first burst and three from the one before the gate was shut.
        // The last pull of the trigger must add nothing.
        Assert.Equal(6, range.Blows.Count);

        // A new life ends the reload's sound and opens the gate.
        ann.Hold(Key.R, 0.3);
        Assert.All([ann, bob], player => Assert.Equal(1, player.Get(() => ReloadSounds())));
        range.Arm("BurstRifle");
        Assert.All([ann, bob], player => Assert.Equal(0, player.Get(() => ReloadSounds())));
        range.Fire();
        Assert.Equal(3, range.Blows.Count);
    }

    [Fact]
    public void OnlyItsOwnerCommandsAGunAndAJoinerLearnsItsState()
    {
        var (ann, bob) = (range.Ann, range.Bob);
        range.Arm("SniperRifle");
        ann.Hold(Key.MouseRight, 0.3);
        // Bob's client tries to fire Ann's gun and to send its state in her stead: another weapon,
        // a reload, a closed scope and no current gun. None of it may show on a client, nor on
        // Cat's, who joins afterwards.
        bob.Do(() =>
        {
            var gun = ann.Item<Gun>()!;
            gun.SpawnProjectile(new Vector3(0, 2, 5), Quaternion.Identity, isFirstShotInBurst: true);
            Forge(gun, "RPC_SyncWeaponPreset", "Cannon");
            Forge(gun.Require<GunReloadHandler>(), "RPC_SyncIsReloading", true);
            Forge(gun.Require<SniperScopeHandler>(), "RPC_SyncSniperScopeState", false);
            Forge(ann.Character.Require<NetGunSelector>(), "RPC_SyncCurrentGun", NetBehaviour.NoView);
        });
        range.Simulation.Run(0.5);
        var cat = range.Match.Join();

        Assert.Empty(range.Blows);
        Assert.All(
            [ann, bob, cat],
            player =>
                Assert.Equal(
                    ("SniperRifle", false, true),
                    player.Get(() =>
                        (
                            ann.Character.Require<NetGunSelector>().CurrentGun?.WeaponPreset?.ID,
                            IsReloading(ann),
                            ann.Item<SniperScopeHandler>()!.IsSniperScopeActive
                        )
                    )
                )
        );
    }

    [Fact]
    public void SteadyFireAllocatesNextToNothing()
    {
        var (ann, simulation) = (range.Ann, range.Simulation);
        range.Arm("GatlingGun");
        // The aim is off to the side of Bob, who stands at z = 14, so that hits on him do not
        // enter the measurement. The long burst that follows gets first-time allocations out of
        // the way.
        ann.AimAt(new Vector3(20, 0, 20));
        ann.Hold(Key.MouseLeft, 2.5);

        // The runtime now and then does some work of its own on this thread, a few kilobytes in one frame, which is
        // counted as the frame's. Each round of fire is measured on its own and the leanest is taken: what the gun
        // allocates falls in every round, a stray burst in one.
        long idlePerFrame = Enumerable.Range(0, Rounds).Min(_ => BytesIn(FramesPerRound)) / FramesPerRound;
        ann.Devices.Press(Key.MouseLeft);
        var (shots, leanest) = (0, long.MaxValue);
        for (int round = 0; round < Rounds; round++)
        {
            int ammo = ann.Get(() => ann.Item<Gun>()!.CurrentAmmo);
            long bytes = BytesIn(FramesPerRound) - idlePerFrame * FramesPerRound;
            int fired = ammo - ann.Get(() => ann.Item<Gun>()!.CurrentAmmo);
            shots += fired;
            // At least one shot is assumed, so a round without fire does not divide by zero.
            leanest = Math.Min(leanest, bytes / Math.Max(fired, 1));
        }

        // This range over 120 frames proves that the gun really fired, without which a low figure
        // would mean nothing.
        Assert.InRange(shots, 20, 34);
        Assert.True(leanest < 200, $"{leanest} bytes a shot");

        long BytesIn(int frames)
        {
            long bytes = 0;
            for (int frame = 0; frame < frames; frame++)
            {
                simulation.Step();
                // The bytes of all clients are added up, so Bob's copies of the shots are paid for
                // as well.
                bytes += simulation.Clients.Sum(client => client.LastFrameCost.Bytes);
            }

            return bytes;
        }
    }

    private const int Rounds = 3;
    private const int FramesPerRound = 40;

    private static bool IsReloading(Player player) => player.Item<GunReloadHandler>()!.IsReloading;

    private static int ReloadSounds() =>
        App
            .Engine.Scenes.FindAll<SoundSource>(includeInactive: true)
            .Count(source => source is { Loop: true, Clip.Name: "ReloadLoop" });

    /// <summary>
    /// The call is bound by its name, which also reaches methods that are not public.
    /// CreateDelegate throws if the name is unknown or its parameter does not fit T, so renaming
    /// such a method breaks the test only when it runs.
    /// </summary>
    private static void Forge<T>(NetworkComponent target, string call, T value) =>
        target.Send(RpcTarget.Others, (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), target, call), value);
}
