/*
 * Covers the windows between the main menu and a match: private rooms, friends, lost connections,
 * offline play and regions. Several simulated clients share one network, so what one player does
 * is awaited on another's screen with RunUntil or WaitFor rather than checked at once. Tests that
 * create a room first reduce the modes to the fixture's Trial, so the scene that must load is
 * known.
 */
namespace Quillmarch.Game.Tests;

public sealed class LobbyWindowsTests : IDisposable
{
    private readonly Simulation simulation = new("Trial: { asset: GameMode, mapNames: [ProvingGround] }");

    public void Dispose() => simulation.Dispose();

    [Fact]
    public void APrivateRoomIsEnteredByItsCodeAndByFriends()
    {
        var ann = new Visitor(simulation, "Ann");
        var bob = new Visitor(simulation, "Bob");
        var cat = new Visitor(simulation, "Cat");
        // The saved name replaces the one Ann started with, so friends have to look for Zann.
        ann.Client.Do(() => SaveUtility.SetNetPlayerName("Zann"));
        cat.Click("Play", "ToFriends");
        // Friends are typed in mixed case, but their rows are named in capitals, as the ZANN and
        // ABE paths below show.
        foreach (string name in new[] { "zann", "Abe" })
        {
            cat.Type("FriendName", name);
            cat.Click("AddFriend");
        }
        cat.WaitFor("ABE");
        Assert.Equal("Offline", cat.TextOf("ZANN/Status"));

        ann.Click("Play", "ToCreateRoom", "Visibility");
        ann.Tap(Key.Down, Key.Enter);
        // Ann is connected but not yet in a room, so Cat sees her online with nothing to join.
        simulation.RunUntil(() => cat.TextOf("ZANN/Status") == "Online");
        Assert.False(cat.Sees("ZANN/Join"));
        KeepOnlyTheTrial(ann);
        ann.Click("Players/Slider", "Create");
        simulation.RunUntil(() => ann.Engine.Scenes.ActiveName == Match.ProvingGround);
        var room = ann.Engine.Network.Room!;
        // The dropdown's next option makes the room invisible, and the click on the slider sets
        // six players.
        Assert.Equal((false, 6), (room.IsVisible, (int)room.MaxPlayers));

        bob.Click("Play", "ToJoinRoom");
        // A wrong code raises a dialog that Button1 closes. The bad character stays in the field
        // and has to be deleted before the real code is typed.
        bob.Type("Code", "?");
        bob.Click("Join", "Button1", "Code");
        bob.Tap(Key.Backspace);
        // Lower case and a trailing space must not matter when the code is matched to the room's
        // name.
        bob.Type("Code", $"{room.Name.ToLowerInvariant()} ");
        bob.Click("Join");
        simulation.RunUntil(() => bob.Engine.Network.Room?.Name == room.Name);

        cat.WaitFor("ZANN/Join");
        // ABE comes first alphabetically, so index 0 shows that the friend who can be joined is
        // moved ahead.
        Assert.Equal(0, cat.Engine.UI.Find("ZANN")!.Transform.SiblingIndex);
        cat.Click("ABE/Remove");
        simulation.RunUntil(() => !cat.Sees("ABE"));
        cat.Click("ZANN/Join");
        simulation.RunUntil(() => cat.Engine.Network.Room?.Name == room.Name);
    }

    [Fact]
    public void LosingTheServerLeadsBackToTheFirstScreenAndOfflinePlayNeedsNone()
    {
        var ann = new Visitor(simulation, "Ann");
        // Slows the connection enough for CancelConnecting to be on screen when it is clicked.
        simulation.Network.Latency = 0.5;
        ann.Click("Play", "CancelConnecting", "Play", "ToCreateRoom");
        ann.Client.Link.Cut();
        ann.Click("Button1");
        Assert.False(ann.Sees("Create") || ann.Sees("Lobby"));

        // The link is still cut, so the match that starts can't depend on the server.
        ann.Click("Offline");
        KeepOnlyTheTrial(ann);
        ann.Click("Create");
        simulation.RunUntil(() => ann.Engine.Scenes.ActiveName == Match.ProvingGround);
        Assert.True(ann.Engine.Network.IsOffline);
    }

    [Fact]
    public void TheRegionChangesOnlyOnceThePlayerAgrees()
    {
        var client = simulation.AddClient(configure: options =>
            options with
            {
                Regions = [new("North", "north"), new("South", "south")],
            }
        );
        var ann = new Visitor(simulation, client);
        ann.Click("Play");
        // The list runs Default server, North, South, so two presses down reach South. Declining
        // must put the dropdown back on the default, which is also what lets the same two presses
        // work in the second pass.
        foreach (
            var (answer, shown, connected) in new[]
            {
                ("Button2", "Default server", "local"),
                ("Button1", "South", "South"),
            }
        )
        {
            ann.Click("Region");
            ann.Tap(Key.Down, Key.Down, Key.Enter);
            ann.Click(answer);
            simulation.Run(1);
            Assert.Equal((shown, connected), (ann.TextOf("Region/DropdownText"), ann.TextOf("RegionName")));
        }
    }

    /// <summary>
    /// Clicks each mode except Trial, which turns it off provided it starts on. The Modes list must
    /// already be on screen, since Find does not wait.
    /// </summary>
    private static void KeepOnlyTheTrial(Visitor visitor)
    {
        var modes = visitor.Engine.UI.Find("Modes")!.GetAllInChildren<Toggle>();
        visitor.Click([.. modes.Where(mode => mode.Name != "Trial").Select(mode => $"Modes/{mode.Name}")]);
    }
}
