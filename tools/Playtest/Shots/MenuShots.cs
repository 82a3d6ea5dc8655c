/*
 * Photographs the screens around a match by driving a real client: clicks go to its UI, simulated
 * time passes, and the window is captured. Each script is one long path, so a click counts on the
 * screen that the click before it left open, and moving a step breaks those after it. Visit is for
 * screens that Escape closes, while Click and Take are used apart where a screen needs another
 * wait or way out. State that would take long to earn, such as credits, rank and fame, is written
 * inside client.Do.
 */
using Quillmarch;

namespace Playtest;

/// <summary>Every screen outside a match, reached by clicking as a player does.</summary>
public sealed class MenuShots(Shoot shoot, WindowOptions? window = null, string scene = App.BootScene)
{
    /// <summary>
    /// Constructing the object is what starts the client. Shoot.Open disposes the window shown
    /// before, so a second MenuShots on the same shoot takes the pictures over from the first.
    /// </summary>
    private readonly Client client = shoot.Open(scene, window);
    /// <summary>
    /// With a window of 1024 by 768, "menu" is saved as "menu-1024x768", so the sizes don't
    /// overwrite each other or the plain pictures.
    /// </summary>
    private readonly string suffix = window is null ? "" : $"-{window.Width}x{window.Height}";

    /// <summary>
    /// Building the list opens nothing, because a client starts only when the action of a shot
    /// runs.
    /// </summary>
    public static IEnumerable<Shot> All() =>
        [
            new("logo", shoot => new MenuShots(shoot, scene: LogoScreenUI.SceneName).Take("logo", after: 0.6)),
            new("menus", shoot => new MenuShots(shoot).Menus()),
            new("garage", shoot => new MenuShots(shoot).Garage()),
            new("progression", shoot => new MenuShots(shoot).Progression()),
            new("window-sizes", WindowSizes),
        ];

    private static void WindowSizes(Shoot shoot)
    {
        foreach (var (width, height) in new[] { (1024, 768), (2560, 1080) })
        {
            var shots = new MenuShots(shoot, new WindowOptions { Width = width, Height = height });
            shots.Take("menu");
            shots.Visit("ToRanks", "ranks");
            shots.Click("ToGarage");
            // Garage finds the loading screen 0.7 s after this same click, so the wait here is
            // long enough to get past it.
            shots.Take("garage", after: 3);
            shots.Click("Customize", "StriderItemSlotGun");
            shots.Take("garage-items");
            shots.Visit("Upgrades", "upgrades");
        }
    }

    private void Menus()
    {
        Take("menu");
        Visit("ToOptions", "options");
        Visit("Exit", "dialog");
        Visit("Offline", "offline-room");
        // Visit waits a fixed 1.5 s, so the credits, pictured after 4 s, are opened and closed by
        // hand.
        Click("ToCredits");
        Take("credits", after: 4);
        Click("Close");

        var match = new Match(shoot.Simulation);
        match.Enter(match.Start("Friend"));
        // The friend's client is the one added last, so this has to run before any other client
        // joins.
        string friend = shoot.Simulation.Clients[^1].Get(() => SaveUtility.GetNetPlayerName());
        client.Do(() => Array.ForEach([friend, "OLDANVIL"], SaveUtility.AddFriend));
        // Set before Play is clicked, so that connecting lasts long enough to be pictured right
        // after the click.
        shoot.Simulation.Network.Latency = 0.3;
        Click("Play");
        Take("connecting", after: 0);
        Take("lobby", after: 3);
        Visit("ToCreateRoom", "create-room");
        Visit("ToJoinRoom", "join-room");
        Visit("ToFriends", "friends");

        Click("ToCreateRoom", "Create");
        // The room opens only after an exchange over the slowed network, so the Leave button is
        // awaited instead of a fixed time passing.
        shoot.Simulation.RunUntil(() => client.Engine.UI.Find("Leave") is not null, 20);
        Take("garage-in-match");
    }

    private void Garage()
    {
        shoot.Simulation.Run(0.5);
        // Written before the garage is opened, so that it finds the credits, the rank and both
        // presets on entry.
        client.Do(() =>
        {
            SaveUtility.SetCurrencyAmount(PresetsManager.Currencies.GetByID("Credits"), 1450);
            SaveUtility.SetCurrentRankID(1);
            Array.ForEach(["Brawler", "Long range"], name => SaveUtility.AddItemsLoaderPreset("Strider", name));
        });
        Click("ToGarage");
        Take("loading");
        Take("garage", after: 3);
        Click("Skyreaver");
        Take("garage-locked");
        Click("Jackal");
        Take("garage-unlock");
        Click("Strider", "ToPresets");
        Take("garage-presets");
        Visit("AddPreset", "garage-new-preset");
        Click("Customize");
        Take("garage-slots");
        foreach (string slot in new[] { "Gun", "Move", "Hat" })
            Visit($"StriderItemSlot{slot}", $"garage-items-{slot.ToLowerInvariant()}");

        // The highest level is offered the longest lists.
        Click("Back", "Tusker", "Customize");
        foreach (string slot in new[] { "Gun", "Attack" })
            Visit($"TuskerItemSlot{slot}", $"garage-all-items-{slot.ToLowerInvariant()}");
    }

    private void Progression()
    {
        shoot.Simulation.Run(11);
        client.Do(() =>
        {
            SaveUtility.SetCurrencyAmount(PresetsManager.Currencies.GetByID("Credits"), 1650);
            // Garage writes its rank straight to the save; here the rank goes through the manager,
            // because the card announcing it is the next picture.
            RanksManager.instance!.OnNewRankAchieved(4);
            SaveUtility.SetFameAmount(1100);
        });
        Take("rank-card");
        Click("ToNewRank");
        Take("new-rank", after: 3);
        Click("Onward", "ToRanks", "FastLearner");
        Take("skill-dialog");
        Click("Button1");
        Take("ranks");
        Click("CloseButton", "WatchAd");
        Take("ad", after: 4);
        // Waits add up: the reward is pictured about 16 s after the ad was started, 4 s and then
        // 12 s more.
        Take("ad-reward", after: 12);
        Click("Button1", "ToGarage");
        shoot.Simulation.Run(3);
        Click("Customize", "StriderItemSlotGun", "Upgrades");
        shoot.Simulation.Run(0.5);
        // The paths go in pairs: an upgrade, then the button that confirms it in the dialog it
        // opens.
        Click("Damage1", "Button1", "MagazineA", "Button1", "ReloadB", "Button1");
        Take("upgrades");
        Visit("DrumC", "upgrade-dialog");
        Click("CloseButton", "Back", "StriderItemSlotMove", "Upgrades");
        Take("upgrades-ability");

        shoot.Simulation.Run(200);
        // Loads the menu directly instead of clicking back out of the upgrades.
        client.Engine.Scenes.Load(GameManager.MainMenuScene);
        Take("interstitial", after: 1);

        var match = new Match(shoot.Simulation);
        // Passing the existing client, not a name, keeps the match in the window that is already
        // open.
        var player = match.Start(client);
        match.Enter(player);
        player.TakeTheField();
        client.Do(() =>
        {
            SaveUtility.IncreaseFameAmount(1000);
            // Takes the first pending upgrade by index, so the tree must still have one left here.
            var upgrade = PresetsManager.UpgradeTrees.GetByID("MachineGunUpgrades")!.GetPendingNodes()[0];
            App.Engine.Scenes.Find<AvailableUpgradesManager>()!.AddNewUpgradeUI(upgrade);
        });
        Take("promotion", after: 0.5);
    }

    /// <summary>Opens a window, pictures it and backs out.</summary>
    private void Visit(string button, string name)
    {
        // The screen must close on Escape, or the next click is made on the wrong screen. The
        // steps after the tap let it close.
        Click(button);
        Take(name, after: 1.5);
        client.Engine.Input.Devices.Tap(Key.Escape);
        shoot.Simulation.Step(4);
    }

    private void Click(params string[] paths)
    {
        foreach (string path in paths)
        {
            client.Engine.UI.Click(path);
            // Steps after each click let the next path name something that this click brings up,
            // as "Customize" does for "StriderItemSlotGun".
            shoot.Simulation.Step(5);
        }
    }

    private void Take(string name, double after = 0.7)
    {
        shoot.Simulation.Run(after);
        shoot.Take(name + suffix);
    }
}
