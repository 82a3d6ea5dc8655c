using System.Runtime.InteropServices;
using Quillmarch.Rooms.Protocol;

namespace Quillmarch.Game.Tests;

/// <summary>
/// Floods from one guest of a match. They print the cost of a frame against the usual one (the processor time of this
/// thread, which the rest of the machine slows least), so they run alone; the cost is a figure to read, not a check,
/// since a loaded machine moves it. What made frames dear, the objects and the loot that a flood left behind, is
/// checked exactly.
/// </summary>
[TestClass(DisableParallelization = true)]
public sealed class HostileFloodTests
{
    /// <summary>
    /// A guest floods what the master decides while the master and Bob play on. Nobody honest is dropped or has a
    /// score moved, the loot follows the deaths, and the guest has one character and no more objects than it may own.
    /// </summary>
    [Theory]
    [InlineData("open calls at the master's character, 20,000 in all")]
    [InlineData("points, 6,000 times")]
    [InlineData("damage, 6,000 times")]
    [InlineData("characters, 400 of them")]
    [InlineData("status effects, each ended and started again 300 times")]
    [InlineData("every open call at every view of the master's, 10,000 times each, and objects past the bounds")]
    public void AFloodFromOneGuestDropsNobodyFakesNoScoreAndLeavesNoPileOfObjects(string attack)
    {
        using var room = new HostileRoom("Refinery");
        var (ann, bob, intruder, simulation) = (room.Ann, room.Bob, room.Intruder, room.Simulation);
        room.Spawn();

        // The match has to outlast the flood, or its end would reset the scores that are watched.
        foreach (var player in new[] { ann, bob })
            player.Do(() =>
            {
                NetGameModeManager.baseInstance!.winningScore = int.MaxValue;
                NetMatchManager.Instance!.maxMatchTime = 100_000;
            });
        ann.StartAutopilot();
        bob.StartAutopilot();
        var (spent, frames) = (0.0, 0);
        intruder.PassFrame = () =>
        {
            double start = ThreadClock.Seconds;
            simulation.Step();
            spent += ThreadClock.Seconds - start;
            frames++;
        };
        simulation.Run(10);
        double usualFrame = SecondsPerFrame(() =>
        {
            for (int i = 0; i < 600; i++)
                intruder.PassFrame();
        });

        var character = ann.Engine.Network.FindView(ann.ViewID)!;
        var annsCalls = RemoteTarget.AllOf(character);
        var open = annsCalls.Where(call => call.From == Sender.Anyone).Select(call => (ann.ViewID, call)).ToList();
        var points = Call("RPC_IncreasePointsCount");
        var damage = Call("RPC_RecieveDamage");
        var before = ann.Get(ScoresAndLoot);
        int guest = intruder.Client.LocalPlayer.ActorNumber;
        var (owned, characters) = (0, 0);
        double floodFrame = SecondsPerFrame(() =>
        {
            switch (attack.Split(' ', ',')[0])
            {
                case "open":
                    Flood(open, 20_000 / open.Count);
                    break;
                case "points":
                    for (int i = 0; i < 6000; i++)
                        intruder.Call(ann.ViewID, points, 1);
                    break;
                case "damage":
                    Flood([(ann.ViewID, damage)], 6000);
                    break;
                case "status":
                    var (add, remove) = (Call("RPC_AddBuff"), Call("RPC_RemoveBuff"));
                    var effects = ann.Get(() => PresetsManager.Buffs.List.Select(buff => buff.ID).ToList());
                    for (int i = 0; i < 300; i++)
                    {
                        foreach (string effect in effects)
                            intruder.Call(ann.ViewID, remove, effect, 1000f, NetBehaviour.NoView);
                        intruder.PassFrame();
                        foreach (string effect in effects)
                            intruder.Call(ann.ViewID, add, effect, 5f, NetBehaviour.NoView);
                        intruder.PassFrame();
                    }
                    break;
                case "characters":
                    Create(ann.Engine.Content.Template("NetPlayer"), 400);
                    break;
                default:
                    foreach (var template in room.NetworkedTemplates)
                    {
                        if (template.Get<NetworkView>() is { CreatedBy: ViewCreator.Anyone } view)
                            Create(template, view.MostPerOwner + 4);
                    }
                    Flood(
                        [
                            .. room
                                .Views.Where(view => view.Id == ann.ViewID || view.IsRoomObject)
                                .SelectMany(view =>
                                    RemoteTarget
                                        .AllOf(view)
                                        .Where(call => call.From == Sender.Anyone)
                                        .Select(call => (view.Id, call))
                                ),
                            (ann.ViewID, points),
                        ],
                        10_000
                    );
                    break;
            }
            simulation.Run(2);
        });

        int mostLoot = ann.Get(() =>
            PresetsManager.Characters.List.Max(preset => preset.currencyLootItems.Sum(item => item.maxCount))
        );
        Assert.All([ann, bob], player => Assert.True(player.Engine.Network.IsInRoom, $"{player.Client} was dropped"));
        var after = ann.Get(ScoresAndLoot);
        TestContext.Current.TestOutputHelper?.WriteLine(
            $"{attack}: {frames} frames, each costing {floodFrame / usualFrame:F2} times the usual; "
                + $"{after.Points - before.Points} points for {after.Kills - before.Kills} kills; "
                + $"{after.Loot - before.Loot} loot for {after.Deaths - before.Deaths} deaths; the guest owned {owned}, "
                + $"{characters} of them characters"
        );
        Assert.Equal("Refinery", ann.Engine.Scenes.ActiveName);
        Assert.InRange(characters, 0, 1);
        Assert.InRange(owned, 0, ViewRegistry.MostOwnedByGuest);
        Assert.True(after.Points - before.Points <= after.Kills - before.Kills, "The guest moved a score.");
        Assert.InRange(after.Loot - before.Loot, int.MinValue, (after.Deaths - before.Deaths) * mostLoot);
        room.AssertNoErrors();

        double SecondsPerFrame(Action play)
        {
            (spent, frames) = (0, 0);
            play();
            return spent / Math.Max(frames, 1);
        }

        void Flood(List<(int View, RemoteTarget Call)> targets, int repeats)
        {
            for (int round = 0; round < repeats; round++)
            {
                foreach (var (view, call) in targets)
                    intruder.Call(view, call, room.Wild.ArgumentsFor(call.Method));
            }
        }

        RemoteTarget Call(string name) => annsCalls.First(call => call.Method.Name == name);

        void Create(Template template, int copies)
        {
            var near = ann.Position;
            for (int i = 0; i < copies; i++)
                intruder.Create(MessageKind.Create, template, near + room.Wild.Next<Vector3>(), Quaternion.Identity);
            for (int i = 0; i < 5; i++)
                intruder.PassFrame();
            (owned, characters) = ann.Get(() =>
                (
                    App.Engine.Scenes.FindAll<NetworkView>(includeInactive: true)
                        .Count(view => !view.IsGone && view.Owner?.ActorNumber == guest),
                    NetPlayer.playersInScene.Count(player => player.View.Owner?.ActorNumber == guest)
                )
            );
        }
    }

    /// <summary>Runs inside a client: Ann's score, the deaths of everyone, and the loot lying about.</summary>
    private static (int Points, int Kills, int Deaths, int Loot) ScoresAndLoot() =>
        (
            NetPlayer.LocalPlayer!.PointsCount,
            NetPlayer.LocalPlayer.KillsCount,
            NetPlayer.playersInScene.Sum(player => player.DeathsCount),
            App.Engine.Scenes.FindAll<NetCurrencyCollectible>(includeInactive: true).Count()
        );

    /// <summary>The processor time of the calling thread where the system tells it, else the time that has passed.</summary>
    private static class ThreadClock
    {
        private const int ThreadTime = 3;

        public static double Seconds =>
            OperatingSystem.IsLinux() && clock_gettime(ThreadTime, out var now) == 0
                ? now.Seconds + now.Nanoseconds * 1e-9
                : System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;

        [DllImport("libc")]
        private static extern int clock_gettime(int clock, out TimeSpec time);

        [StructLayout(LayoutKind.Sequential)]
        private readonly struct TimeSpec
        {
            public readonly long Seconds;
            public readonly long Nanoseconds;
        }
    }
}
