using System.Text.Json.Nodes;

namespace Quillmarch.Game.Tests.Window;

/// <summary>The real game in real time, worked by real key and mouse events. Nothing else runs meanwhile.</summary>
[CollectionDefinition(DisableParallelization = true), Collection(typeof(FirstEveningTests))]
public sealed class FirstEveningTests : IDisposable
{
    /// <summary>
    /// How long a button is held, and a window given to open, in seconds. A press within one frame is missed, and on a
    /// loaded machine the software renderer draws only a few frames a second.
    /// </summary>
    private const string Hold = "1";

    /// <summary>A key is held as long as it may be before the X server starts to repeat it.</summary>
    private const string KeyHold = "0.5";

    private readonly Simulation simulation = new();
    private readonly List<InstalledGame> games = [];

    public FirstEveningTests() => Assert.SkipUnless(OperatingSystem.IsLinux(), "The virtual screen is an X server.");

    [Fact]
    public void ANewPlayerFightsAMatchAndKeepsTheReward()
    {
        var ann = Install();
        ann.Game.EditContent("modes/deathmatch.yaml", @"matchTime: \d+", "matchTime: 25");
        ann.StartAndOpenLobby();
        ann.Click("QuickGame");
        ann.Game.WaitForLine("Loaded the scene Refinery");
        ann.TakeTheField();

        ann.Game.Send("keydown w mousedown 1 sleep 1 mousemove_relative 80 0 key space sleep 1 mouseup 1 keyup w");
        ann.Game.Send("key F12");
        string screenshot = ann.Game.WaitForLine("Screenshot saved to (.*)");
        ann.Game.WaitForLine("Loaded the scene Refinery");
        ann.Game.WaitForHue("amber", ann.PlaceOf("Garage/Leave"));
        ann.Game.Send($"keydown Escape sleep {KeyHold} keyup Escape");
        ann.Game.WaitForHue("green", ann.PlaceOf("Health/BarFill"));

        // A loaded machine may show the pause menu a good while after the key: a click before it would be lost.
        ann.Tap("Escape", Key.Escape);
        ann.Game.WaitForHue("red", ann.PlaceOf("PauseMenu/Leave"));
        ann.Click("PauseMenu/Leave");
        ann.Game.WaitForLine("Current screen: Home");
        ann.Click("Exit");
        ann.Click("Button1");
        Assert.Equal(0, ann.Game.WaitForExit().Code);

        ann.Game.Launch("--verbose");
        ann.Game.WaitForLine("Current screen: Home");
        var profile = JsonNode.Parse(File.ReadAllText(ann.Game.Inside("data/preferences.json")))!;
        Assert.True((int)profile["integers"]!["Credits_amount"]! > 0);
        Assert.True(File.Exists(screenshot));
    }

    [Fact]
    public void GamesOnOneMachineMeetByQuickGameAndByRoomCode()
    {
        var ann = Install();
        ann.StartAndOpenLobby();
        ann.Click("QuickGame");
        string room = ann.Game.WaitForLine(@"Room (\w+) opened");

        var bob = Install(ann.Game.Port);
        bob.StartAndOpenLobby();
        bob.Click("QuickGame");
        bob.Game.WaitForLine("Loaded the scene Refinery");

        var cat = Install(ann.Game.Port);
        cat.StartAndOpenLobby();
        cat.Click("ToJoinRoom");
        cat.Click("JoinRoom/Code");
        cat.Game.Send($"type --delay 200 {room}");
        cat.Game.Send($"keydown Return sleep {KeyHold} keyup Return");
        cat.Game.WaitForLine("Loaded the scene Refinery");

        // Ann's game is the server, and its log would tell of a second room.
        ann.Game.Send("key F12");
        Assert.Equal("Screenshot", ann.Game.WaitForLine(@"(Screenshot|Room \w+ opened)"));
    }

    public void Dispose()
    {
        games.ForEach(game => game.Dispose());
        simulation.Dispose();
    }

    private Newcomer Install(int? port = null)
    {
        var game = port is { } shared ? new InstalledGame { Port = shared } : new InstalledGame();
        games.Add(game);
        game.EditContent("settings/game.yaml", "  multiplayer:", "  multiplayer:\n    testMap: Refinery");
        game.StartScreen();

        var guide = new Visitor(simulation, $"Guide{games.Count}");
        guide.Client.Do(() => GameManager.Instance!.settings.multiplayer.testMap = "Refinery");
        return new Newcomer(game, guide, simulation);
    }

    /// <summary>The real game cannot be asked where a widget is, so a headless guide takes each step beside it.</summary>
    private sealed record Newcomer(InstalledGame Game, Visitor Guide, Simulation Simulation)
    {
        private readonly Dictionary<string, (int X, int Y)> places = [];

        public void StartAndOpenLobby()
        {
            Game.Launch("--verbose");
            Game.WaitForLine("Current screen: Home");
            Game.WaitForHue("amber", PlaceOf("Play"));
            Click("Play");
            Game.WaitForLine("Current screen: Lobby");
        }

        public void TakeTheField()
        {
            Game.WaitForHue("amber", PlaceOf("Garage/Leave"));
            Click("Garage/Leave");
            Game.WaitForHue("green", PlaceOf("Health/BarFill"));
        }

        public void Click(string widget)
        {
            var (x, y) = PlaceOf(widget);
            Game.Send($"sleep {Hold} mousemove {x} {y} sleep {Hold} mousedown 1 sleep {Hold} mouseup 1 sleep {Hold}");
            Guide.Click(widget);
        }

        public void Tap(string xKey, Key key)
        {
            Game.Send($"keydown {xKey} sleep {KeyHold} keyup {xKey}");
            Guide.Tap(key);
        }

        /// <summary>A point just inside the widget's left edge, clear of its text, in the real window's pixels.</summary>
        public (int X, int Y) PlaceOf(string widget)
        {
            if (!places.TryGetValue(widget, out var place))
            {
                Guide.WaitFor(widget);
                Simulation.Run(0.5);
                var bounds = Guide.Engine.UI.Find(widget)!.ScreenBounds;
                var share = new Vector2(bounds.X + 8, bounds.Center.Y) / Guide.Engine.Graphics.ScreenSize;
                places[widget] = place = (
                    (int)(share.X * InstalledGame.Width),
                    (int)((1 - share.Y) * InstalledGame.Height)
                );
            }
            return place;
        }
    }
}
