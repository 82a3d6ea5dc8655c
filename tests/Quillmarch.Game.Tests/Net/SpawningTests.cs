/*
 * Covers dying, hiding and coming back for players and bots, as seen by the owner, by other
 * clients and by a late joiner. The constructor seats a host and a guest, and each test adds a
 * body and passes its view id around, because every client holds its own copy of that body. Find
 * looks the id up for the client whose callback is running, so it and its callers work only inside
 * Do, Get or a RunUntilAll condition.
 */
namespace Quillmarch.Game.Tests.Net;

public sealed class SpawningTests : IDisposable
{
    private readonly Lobby lobby = new();
    private readonly Client host;
    private readonly Client guest;

    public SpawningTests()
    {
        host = lobby.Host();
        guest = lobby.Join(host, "Guest");
    }

    private Simulation Simulation => lobby.Simulation;

    public void Dispose() => lobby.Dispose();

    [Fact]
    public void TheDeadStayHiddenFromJoinersAndComeBackEverywhereAfterTheDelay()
    {
        guest.Do(() => SaveUtility.SetCurrentRankID(4));
        int body = lobby.AddBody(guest);
        guest.Do(() => Die(body));

        var late = lobby.Join(host, "Late");
        Simulation.Run(0.3);
        // The joiner must learn both that the body is hidden and that its owner holds rank 4,
        // though both were set before it joined.
        Assert.Equal((false, 4), late.Get(() => (IsActive(body), Find<PlayerInfo>(body).RankID)));

        Simulation.RunUntilAll(() => IsActive(body), seconds: 2);
        var places = guest.Get(() => Find<Lobby.SpawnRecorder>(body).places);
        // Two places are recorded: the first spawn and the return after death. Both lie within 2
        // units of the point (50, 0, 0).
        Assert.Equal((Vector3.Zero, 2), (guest.Get(() => Find<Lobby.SpawnRecorder>(body).origins[0]), places.Count));
        Assert.All(places, place => Assert.InRange(Vector3.Distance(place, new Vector3(50, 0, 0)), 0, 2));
    }

    [Fact]
    public void NobodyElseCanRespawnOrHideAPlayer()
    {
        int body = lobby.AddBody(guest);
        host.Do(() =>
        {
            // The host is the master but does not own this body, so neither message may take
            // effect. A single recorded place shows that no second spawn happened.
            Lobby.Forge(Find<NetSpawnable>(body), "RPC_Respawn", false);
            Lobby.Forge(Find<NetActivator>(body), "RPC_SyncIsActiveState", false);
        });
        Simulation.Run(0.5);
        Assert.Equal((true, 1), guest.Get(() => (IsActive(body), Find<Lobby.SpawnRecorder>(body).places.Count)));
    }

    [Fact]
    public void ARespawnIsInProgressOnlyWhileItWaits()
    {
        int body = lobby.AddBody(guest);
        guest.Do(() =>
        {
            var spawnable = Find<NetSpawnable>(body);
            spawnable.Transform.Position = Vector3.One;
            // With this off, the respawn keeps the body where it stands, at (1, 1, 1). The slice
            // below skips the place recorded at the first spawn.
            Find<NetPlayerRespawn>(body).ChangePositionOnSpawn = false;
            spawnable.Respawn(respawnDelay: false);
            Assert.False(spawnable.IsRespawnInProgress);
            Assert.Equal([Vector3.One], Find<Lobby.SpawnRecorder>(body).places[1..]);

            spawnable.Respawn(respawnDelay: true);
            spawnable.StopRespawnProcess();
            Assert.False(spawnable.IsRespawnInProgress);

            // Spectating holds the respawn back: after 4 seconds, longer than the usual delay, it
            // is still pending, and leaving spectator mode completes it within one step.
            NetPlayerRespawnUI.OnSpectatorModeChangedEvent.Raise(true);
            Die(body);
        });
        Simulation.Run(4);
        Assert.True(guest.Get(() => Find<NetSpawnable>(body).IsRespawnInProgress));

        guest.Do(() => NetPlayerRespawnUI.OnSpectatorModeChangedEvent.Raise(false));
        Simulation.Step();
        // An X above 40 means that the body moved to the spawn area again. The test does not turn
        // ChangePositionOnSpawn back on, so switching it off must not outlast the earlier
        // respawns.
        Assert.True(guest.Get(() => IsActive(body) && Find<NetSpawnable>(body).Transform.Position.X > 40));
    }

    [Fact]
    public void ABotThatIsDeadWhenTheMasterLeavesStillComesBack()
    {
        int bot = lobby.AddBody(host, isBot: true);
        host.Do(() => Die(bot));
        // The guest has to see the death before the host leaves, since it is the guest who must
        // then finish the respawn.
        Simulation.RunUntilAll(() => !IsActive(bot));
        Simulation.Quit(host);
        Simulation.RunUntilAll(() => IsActive(bot), seconds: 3);
    }

    [Fact]
    public void ABotThatTheNextMasterKillsAtOnceDiesAndComesBack()
    {
        int bot = lobby.AddBody(host, isBot: true);
        Simulation.Quit(host);
        Simulation.RunUntil(() => guest.Engine.Network.IsMaster);

        // The kill comes as soon as the guest becomes master, with no step in between for the bot
        // to settle under its new owner.
        guest.Do(() => Die(bot));
        // Waiting for the bot to vanish first is essential: it is also active before it dies, so
        // the second wait alone would prove nothing.
        Simulation.RunUntil(() => guest.Get(() => !IsActive(bot)), seconds: 1);
        Simulation.RunUntil(() => guest.Get(() => IsActive(bot)), seconds: 3);
    }

    private static T Find<T>(int viewID)
        where T : class => NetBehaviour.FindByViewID<T>(viewID)!;

    private static bool IsActive(int viewID) => Find<NetActivator>(viewID).Object.ActiveSelf;

    private static void Die(int viewID) => Find<NetDamagable>(viewID).InstaKill();
}
