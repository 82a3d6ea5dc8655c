/*
 * Exercises room matchmaking with simulated clients: quick games, joins by code, room creation,
 * and the dialogs a player gets when the server or its room directory does not answer. Each test
 * builds its own Lobby, calls NetConnectionManager inside a client's callback, then advances the
 * simulation before it reads the room or the dialog. QuickGame joins those steps and returns the
 * room's name, so comparing two names tells whether two players met. UnreachableDirectory takes
 * the place of the lobby's directory in one test and fails each call made to it.
 */
using Quillmarch.Rooms.Server;

namespace Quillmarch.Game.Tests.Net;

public sealed class MatchmakingTests
{
    [Fact]
    public void QuickGamesPreferTheSameLevelThenANeighbourAndThenANewRoom()
    {
        using var lobby = new Lobby();
        string first = QuickGame(lobby, lobby.Connect("Ann", level: 3));
        Assert.Equal(first, QuickGame(lobby, lobby.Connect("Bo", level: 3)));
        Assert.Equal(first, QuickGame(lobby, lobby.Connect("Cy", level: 4)));
        // Level 6 is two or more away from the players of level 3 and 4 in the first room, so Di
        // has to land elsewhere.
        Assert.NotEqual(first, QuickGame(lobby, lobby.Connect("Di", level: 6)));

        // The fuller room would be picked if the first search already reached the neighbouring level.
        var own = lobby.Enter(lobby.Connect("Ed", level: 4), () => NetConnectionManager.CreateRoom(true, false, 0, []));
        // Ed sits alone in his room while the first one holds three players, one of them also of
        // level 4.
        Assert.Equal(own.Engine.Network.Room!.Name, QuickGame(lobby, lobby.Connect("Flo", level: 4)));
    }

    [Fact]
    public void RemoteConfigurationTurnsOnMatchingByRatingAndAnnouncesANewVersion()
    {
        // The same configuration feeds both halves of the test: the flag switches on matching by
        // rating, and the version makes the client announce an update before it has connected to
        // the lobby.
        using var lobby = new Lobby("""{"SkillBasedMatchmakingEnabled":true,"mostRecentMultiplayerVersion":"1.2.4"}""");
        var ace = lobby.Start("Ace");
        lobby.Simulation.Run(1);
        lobby
            .Connect(ace)
            .Do(() =>
            {
                // These figures set Ace apart from Ann and Bo, who keep their starting statistics
                // and therefore meet each other.
                SaveUtility.SetTotalKillsCount(60);
                SaveUtility.SetPlayerKillsToDeathsRating(3);
            });
        Assert.Equal(ace.Engine.Texts.Get("OldMultiplayerVersionDialog.Header"), Lobby.DialogOf(ace));

        string first = QuickGame(lobby, lobby.Connect("Ann"));
        Assert.Equal(first, QuickGame(lobby, lobby.Connect("Bo")));
        Assert.NotEqual(first, QuickGame(lobby, ace));
    }

    [Fact]
    public void AFullRoomAndAWrongCodeEachGiveTheirDialog()
    {
        using var lobby = new Lobby();
        // A room of size 1 is already filled by its host, so the guest's attempt must be refused.
        string full = lobby.Host(size: 1).Engine.Network.Room!.Name;
        var guest = lobby.Connect("Guest");

        // The same guest makes both attempts without closing the first dialog, so the second pass
        // succeeds only if the new message takes the place of the old one.
        foreach (var (code, dialog) in new[] { (full, "GameFull"), (new string('?', 500), "GameDoesntExists") })
        {
            guest.Do(() => NetConnectionManager.JoinRoomByID(code));
            lobby.Simulation.Run(0.5);
            Assert.Equal(guest.Engine.Texts.Get($"Multiplayer.JoinGameFailed.{dialog}.Header"), Lobby.DialogOf(guest));
        }
    }

    [Fact]
    public void ATakenCodeAndAnUnknownCharacterDoNotStopARoomBeingCreated()
    {
        using var lobby = new Lobby();
        // Equal seeds make both clients draw the same sequence of room codes, which is how the
        // collision is produced.
        var (first, second) = (lobby.Start("Ann", seed: 5), lobby.Start("Bo", seed: 5));
        lobby.Connect(first);
        lobby.Connect(second);
        // One distinct value among the clients proves that the codes agree. Each client has now
        // drawn once, so their next draws agree as well.
        Assert.Single(
            lobby.Simulation.Clients.DistinctBy(client => client.Get(() => NetConnectionManager.GenerateRandomRoomID()))
        );

        first.Do(() => NetConnectionManager.CreateRoom(true, false, 0, null));
        // The first room has to exist before Bo asks for the same code, or there would be nothing
        // to collide with.
        lobby.Simulation.Step(2);
        lobby.Enter(
            second,
            () =>
            {
                // The stored character id belongs to no known character, and creating the room has
                // to cope with that too.
                SaveUtility.SetCurrentCharacterID("Retired");
                NetConnectionManager.CreateRoom(true, false, 0, null);
            }
        );
        Assert.NotEqual(first.Engine.Network.Room!.Name, second.Engine.Network.Room!.Name);
    }

    [Fact]
    public void WithoutAServerTheDialogSaysSoAndOfflinePlayWorks()
    {
        using var lobby = new Lobby();
        var player = lobby.Start("Ann");
        // The link is cut before the first connection attempt, so the dialog can come only from
        // that attempt failing. The wait of up to 20 seconds leaves room for it to give up.
        player.Link.Cut();
        player.Do(() => NetConnectionManager.ConnectToLobby());
        lobby.Simulation.RunUntil(() => Lobby.DialogOf(player) is not null, seconds: 20);
        Assert.Equal(player.Engine.Texts.Get("Multiplayer.ConnectionFailed.Header"), Lobby.DialogOf(player));

        // The second visit shows that going back to the menu leaves nothing behind that blocks
        // another offline room. The link stays cut throughout.
        for (int visit = 0; visit < 2; visit++)
        {
            lobby.Enter(player, () => NetConnectionManager.CreateRoom(false, isOffline: true, 0, null));
            player.Engine.Scenes.Load(GameManager.MainMenuScene);
            lobby.Simulation.Step(3);
        }
    }

    [Fact]
    public void MatchmakingThatCannotReachItsLobbyShowsTheDialogOfAServerOutOfReach()
    {
        // Connecting still works here, because the server itself answers and just its directory
        // fails. The error therefore appears at the matchmaking request, not at the connection.
        using var lobby = new Lobby(directory: new UnreachableDirectory());
        var player = lobby.Connect("Ann");
        foreach (
            var ask in new Action[]
            {
                NetConnectionManager.StartQuickGame,
                () => NetConnectionManager.JoinRoomByID("AB12"),
            }
        )
        {
            player.Do(ask);
            lobby.Simulation.RunUntil(() => Lobby.DialogOf(player) is not null, seconds: 5);
            Assert.Equal(player.Engine.Texts.Get("Multiplayer.ConnectionFailed.Header"), Lobby.DialogOf(player));
            // The dialog is dismissed so that the next pass cannot be satisfied by the one already
            // on screen.
            player.Do(() => ModalDialog.Instance!.Button1Pressed());
        }
        Assert.Null(player.Engine.Network.Room);
    }

    private static string QuickGame(Lobby lobby, Client client) =>
        lobby.Enter(client, () => NetConnectionManager.StartQuickGame()).Engine.Network.Room!.Name;
}

/// <summary>A shared lobby that does not answer, as when its Redis is away.</summary>
internal sealed class UnreachableDirectory : IRoomDirectory
{
    public ValueTask<bool> ListAsync(RoomListing room) => Fail<bool>();

    public ValueTask UpdateAsync(string version, string name, RoomUpdate update) => Fail();

    public ValueTask UnlistAsync(string version, string name) => Fail();

    public ValueTask<SeatReservation> ReserveSeatAsync(string version, string name) => Fail<SeatReservation>();

    public ValueTask<MatchReservation> ReserveMatchAsync(
        string version,
        string lobby,
        RoomFilter filter,
        MatchmakingMode mode
    ) => Fail<MatchReservation>();

    public ValueTask ReleaseSeatAsync(string version, string name) => Fail();

    public ValueTask SetPresenceAsync(Presence presence) => Fail();

    public ValueTask ClearPresenceAsync(string version, string userId, string serverId, long connection) => Fail();

    public ValueTask<IReadOnlyList<FriendInfo>> FindFriendsAsync(string version, IReadOnlyList<string> userIds) =>
        Fail<IReadOnlyList<FriendInfo>>();

    public ValueTask<int> CountOnlineAsync(string version) => Fail<int>();

    /// <summary>
    /// The failure travels inside the returned task instead of being thrown by the call, so a
    /// caller meets it when it awaits, as it would with a real remote store.
    /// </summary>
    private static ValueTask Fail() =>
        ValueTask.FromException(new DirectoryUnavailableException(new TimeoutException()));

    private static ValueTask<T> Fail<T>() =>
        ValueTask.FromException<T>(new DirectoryUnavailableException(new TimeoutException()));
}
