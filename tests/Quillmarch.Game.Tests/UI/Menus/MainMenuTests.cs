/*
 * Walks the main menu from the logo to quitting: the first launch, options that outlast a restart,
 * the resolution slider, play by gamepad alone, the credits and the loading screen. A Visitor
 * supplies the input, and results are read from widgets, the engine's graphics settings and the
 * saved data. Timing is simulated, so waits and time limits are measured in simulation seconds and
 * not on a real clock.
 */
namespace Quillmarch.Game.Tests;

public sealed class MainMenuTests : IDisposable
{
    private readonly Simulation simulation = new();

    public void Dispose() => simulation.Dispose();

    [Fact]
    public void ANewcomerGoesFromTheLogoToAFightInThreeClicks()
    {
        var client = simulation.AddClient("Ann");
        // Set before the simulation runs on, so that this client begins at the logo instead of the
        // menu.
        client.Do(() => GameManager.firstSceneName = LogoScreenUI.SceneName);
        var ann = new Visitor(simulation, client);
        ann.WaitFor("Wordmark");
        ann.WaitFor("Play");
        Assert.InRange(simulation.Now, 1, 2);

        // Leave, the third click, closes the garage that opens on joining. Until then the coins
        // and cursor are shown, and both must be gone once the player is alive.
        ann.Click("Play", "QuickGame");
        ann.WaitFor("Leave");
        Assert.True(ann.Sees("Coins") && ann.Engine.Input.CursorVisible);
        ann.Click("Leave");

        simulation.RunUntil(() =>
            client.Get(() => NetPlayer.LocalPlayer is { Object.ActiveSelf: true, Damagable.Health: > 0 })
        );
        Assert.False(ann.Sees("Coins") || ann.Engine.Input.CursorVisible);

        // Escape opens the pause menu. Occlusion is on at first, so one click turns the camera's
        // culling off, and Resume has to hide the cursor again.
        ann.Tap(Key.Escape);
        ann.Click("OpenOptions", "Occlusion", "Done", "Resume");
        Assert.False(ann.Engine.Graphics.MainCamera!.Culling || ann.Engine.Input.CursorVisible);
    }

    [Fact]
    public void OptionsAndTheNicknameSurviveARestart()
    {
        var ann = new Visitor(simulation, "Ann");
        string? given = ann.TextOf("NameField/TypedText");
        ann.Click("RandomName");
        // The name is expected back in capitals after the restart, so the comparison value is
        // raised here.
        string name = ann.TextOf("NameField/TypedText")!.ToUpperInvariant();
        Assert.NotEqual(given, name);

        ann.Click("ToOptions", "MusicVolume/Slider", "Quality/Slider");
        Assert.False(ann.Sees("Play") || ann.Sees("MarkBots"));
        // The last click left the focus on Quality: two presses left bring it to 0, Down moves on
        // to Resolution, and four steps of 5% take that from 100% to 80%. MusicVolume stays at the
        // 50% its click gave it.
        ann.Tap(Key.Left, Key.Left, Key.Down, Key.Left, Key.Left, Key.Left, Key.Left);
        ann.Click("PostProcessing", "AutoShooting");
        Assert.True(ann.Sees("ModalDialog"));
        // Escape must close just the dialog, as Done on the options screen is clicked next.
        ann.Tap(Key.Escape);
        ann.Click("Done");
        Assert.True(ann.Sees("Play"));
        // A fresh save does not show MarkBots; with this play time stored, the option appears
        // after the restart.
        ann.Client.Do(() => SaveUtility.SetSavedPlayTime(3601));
        simulation.Quit(ann.Client);

        // Starting again under the same name picks up the same save, and later assertions read
        // this second client.
        ann = new Visitor(simulation, "Ann");
        Assert.Equal(name, ann.TextOf("NameField/TypedText"));
        Assert.Equal(0, ann.Engine.Graphics.QualityIndex);
        Assert.Equal(0.8f, ann.Engine.Graphics.RenderScale);
        Assert.True(
            ann.Client.Get(() => Options.Instance is { autoShootingEnabled: false, isPostProcessingEnabled: true })
        );
        ann.Click("ToOptions");
        Assert.Equal("50%", ann.TextOf("MusicVolume/Readout"));
        Assert.True(ann.Sees("MarkBots"));
        // Showing the loaded options must not raise the dialog that changing them did.
        Assert.False(ann.Sees("ModalDialog"));
    }

    [Fact]
    public void TheResolutionSliderReachesFullScaleAboveEighty()
    {
        var ann = new Visitor(simulation, "Ann");
        ann.Click("ToOptions", "Resolution/Slider");
        // More presses than are needed, so the slider stops at 100%. Extra ones are not stored up:
        // three presses left give 85% at once.
        ann.Tap([.. Enumerable.Repeat(Key.Right, 12)]);
        Assert.Equal("100%", ann.TextOf("Resolution/Readout"));
        ann.Tap(Key.Left, Key.Left, Key.Left);
        Assert.Equal("85%", ann.TextOf("Resolution/Readout"));
        // Between 80% and 100% the readout moves but rendering stays at full scale. The next step
        // reaches 80%, and the scale drops straight to 0.8.
        Assert.Equal(1, ann.Engine.Graphics.RenderScale);
        ann.Tap(Key.Left);
        Assert.Equal(0.8f, ann.Engine.Graphics.RenderScale);
    }

    /// <summary>
    /// One narrow and one wide window, so that controls cut off at either shape are caught.
    /// </summary>
    [Theory]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void AGamepadAloneWorksEveryScreen(int width, int height)
    {
        var ann = new Visitor(simulation, "Ann");
        ann.Engine.Graphics.ScreenSize = new Vector2(width, height);
        ann.Client.Do(() => SaveUtility.SetCurrencyAmount(PresetsManager.Currencies.GetByID("Credits"), 100_000));
        // Performs one step at a time: B goes back, and other names are reached with the cross and
        // pressed. The 0.4 seconds let a screen settle before its controls are checked against the
        // window edges.
        void Walk(params string[] steps)
        {
            foreach (string step in steps)
            {
                if (step == "B")
                    ann.Tap(Key.PadB);
                else
                    ann.Choose(step);
                simulation.Run(0.4);
                ann.AssertWhole();
            }
        }

        // The order follows the menus, each step starting from the focus the last one left. Exit
        // followed by B backs out of quitting, while Exit and Button1 at the end really quit.
        Walk("RandomName", "ToOptions", "MarkEnemies", "Done", "Exit", "B", "Offline", "B", "ToCredits", "B");
        Walk(
            "Play",
            "Region",
            "B",
            "ToJoinRoom",
            "B",
            "ToFriends",
            "AddFriend",
            "B",
            "ToCreateRoom",
            "FreeForAll",
            "B",
            "B"
        );
        Walk("ToGarage", "Pilot", "Level", "Button1", "Strider", "ToPresets", "AddPreset", "B");
        Walk("Customize", "StriderItemSlotGun", "ScatterGun", "Install", "Upgrades", "MagazineA", "Button1", "B");
        Walk("B", "B", "B");
        Assert.Equal("ScatterGun", ann.Client.Get(() => SaveUtility.GetItemInSlot("Strider", "StriderItemSlotGun")));
        Assert.True(
            ann.Client.Get(() =>
                SaveUtility.GetUpgradeNodeIsBought(
                    PresetsManager
                        .UpgradeTrees.GetByID("ScatterGunUpgrades")!
                        .GetNodes()
                        .Single(node => node.ID == "MagazineA")
                )
            )
        );
        // MarkEnemies was toggled once on the way, so it must have gone from on to off.
        Assert.False(ann.Client.Get(() => Options.Instance.markEnemies));

        Walk("Exit", "Button1");
        Assert.True(ann.Engine.IsQuitRequested);
    }

    [Fact]
    public void TheCreditsRunOutAndTheLoadingScreenNeverStrands()
    {
        var ann = new Visitor(simulation, "Ann");
        List<Uri> opened = [];
        // Collects addresses in a list instead of opening them, so the link can be counted.
        ann.Engine.Platform.Browser = opened.Add;
        ann.Click("ToCredits", "TypefaceLink");
        Assert.Single(opened);
        Assert.False(ann.Sees("ToMainMenu"));
        // The button is missing while the credits roll, so this click waits until they have run
        // out, within the limit in WaitFor.
        ann.Click("ToMainMenu");

        // Neither name leads to a level, so the loading screen must give way to the menu again.
        foreach (string level in new[] { "", "Nowhere" })
        {
            ann.Client.Do(() => GameManager.LoadLevelWithLoadingScreen(level));
            ann.WaitFor("Advice");
            ann.WaitFor("Play");
        }
    }
}
