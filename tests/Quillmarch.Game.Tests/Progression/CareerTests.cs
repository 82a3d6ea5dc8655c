/*
 * Plays through a career by driving matches and clicking the menus: promotion, skills, purchases,
 * upgrades and advertisements. A Match puts a player on the field, while a Visitor wraps a client
 * to press its buttons and read its texts. Both can work on the same client, as the first test
 * does when it moves from the battle to the menu. Starting a player again under the same name
 * within one simulation brings back the saved progress, which is how a restart is played.
 */
namespace Quillmarch.Game.Tests;

/// <summary>A new player's first hour, through the real screens.</summary>
public sealed class CareerTests : IDisposable
{
    private readonly Simulation simulation = new();

    public void Dispose() => simulation.Dispose();

    [Fact]
    public void WhatIsEarnedBoughtAndLearnedOutlastsARestartAndWorksInTheNextMatch()
    {
        var match = new Match(simulation);
        var player = match.Start("Ann");
        var ann = new Visitor(simulation, player.Client);
        match.Enter(player);
        player.TakeTheField();
        simulation.RunUntil(
            () => player.Get(() => NetMatchManager.Instance!.CurrentMatchState == NetMatchManager.MatchState.Playing),
            60
        );

        // Health is lowered first so that the refill to 1000 on promotion can be seen. The four
        // points are what earn the rank of Cadet.
        player.Do(() => player.Character.Damagable.Health = 100);
        for (int i = 0; i < 4; i++)
            player.Do(() => player.Character.IncreasePointsCount(1));
        simulation.Run(0.5);
        Assert.Equal(("Cadet", 1000f), (ann.TextOf("PromotedRank"), player.Health));

        // Shortening the match ends it at once, and the credits are paid out at its end, so the
        // player must not disconnect before the balance rises.
        player.Do(() => NetMatchManager.Instance!.maxMatchTime = 0.1f);
        simulation.RunUntil(() => player.Client.Balances().Credits > 0, 30);
        player.Do(() => NetConnectionManager.Disconnect());
        ann.Click("ToNewRank");
        Assert.Equal(("Cadet", "Jackal"), (ann.TextOf("AchievedRank"), ann.TextOf("Unlocked/UnlockName")));
        ann.Click("Onward", "ToRanks", "SelfRepair", "Button1", "CloseButton");
        // Closing the windows has to restore the normal speed of time.
        Assert.Equal(1, ann.Engine.Time.Scale);

        int earned = player.Client.Balances().Credits;
        simulation.RunUntil(() => ann.Engine.UI.Find("WatchAd")!.Control!.Interactable, 11);
        ann.Click("WatchAd");
        // Escape must not skip a rewarded advertisement, so its slogan is still on screen
        // afterwards. The 40 credits come once it is closed by its button.
        ann.Tap(Key.Escape);
        Assert.True(ann.Sees("Slogan"));
        ann.Click("Button1");
        Assert.Equal(earned + 40, player.Client.Balances().Credits);

        // The balance is exactly the price of the gun and its two upgrades together, so ending at
        // zero checks that each was charged once.
        player.Client.SetBalances(1100);
        ann.Click("ToGarage", "Customize", "StriderItemSlotGun", "ScatterGun", "Install", "Upgrades");
        ann.Click("MagazineA", "Button1", "Damage1", "Button1");
        Assert.Equal(0, player.Client.Balances().Credits);
        simulation.Run(1);
        player.Quit();

        // A new Match over the same simulation stands for the restart, so whatever holds from here
        // on was read back from the save.
        match = new Match(simulation);
        player = match.Start("Ann");
        match.Enter(player);
        player.TakeTheField(team: 0);
        Assert.Equal(7, player.Get(() => player.Item<Gun>()!.CurrentAmmo));
        float Damage(WeaponPreset? gun) => gun!.damagePerSingleProjectile;
        // The damage upgrade adds 5 percent to the player's own gun. Dividing by the preset from
        // PresetsManager also shows that the shared preset was not changed along with it.
        Assert.Equal(
            1.05f,
            player.Get(() =>
                Damage(player.Item<Gun>()!.WeaponPreset) / Damage(PresetsManager.Weapons.GetByID("ScatterGun"))
            ),
            precision: 3
        );
        // SelfRepair, learned before the restart, brings back 20 points of health in these 4
        // seconds.
        player.Do(() => player.Character.Damagable.Health = 100);
        simulation.Run(4);
        Assert.Equal(120, player.Health);
    }

    [Fact]
    public void SkillsKeepToTheBudgetAndTheWindowsGiveTimeBack()
    {
        var ann = new Visitor(simulation, "Ann");
        ann.Choose("ToRanks", "FastLearner");
        // The skill costs two points and a new player has one, so no button to learn it is
        // offered.
        Assert.EndsWith("needed: 2", ann.TextOf("Description"));
        Assert.False(ann.Sees("Button2"));
        ann.Tap(Key.PadB);
        ann.Choose("LastStand", "Button1");
        ann.AssertWhole();
        // LastStand costs the one point there was, which also removes the hint about waiting
        // points checked below.
        Assert.Equal(("0", "1 / 1"), (ann.TextOf("SkillPoints"), ann.TextOf("LastStand/SkillCount")));
        ann.Client.Do(() => RanksManager.instance!.ShowRanksWindowUI());
        ann.Tap(Key.PadB);
        Assert.Equal((1f, false), (ann.Engine.Time.Scale, ann.Sees("PointsWaiting")));

        // The points fit rank + 1 less the one already spent: rank 5 gives 6 - 1 = 5. Rank 99
        // shows 19, as a highest rank of 19 would, so an excessive rank is held at the top of the
        // list.
        foreach (
            var (rank, first, last, points) in new[]
            {
                (5, "Driver", "Sergeant", "5"),
                (99, "Vanguard", "Marshal", "19"),
            }
        )
        {
            ann.Client.Do(() => SaveUtility.SetCurrentRankID(rank));
            ann.Click("ToRanks");
            // Inactive rows are left out. Six must remain at either rank, even where the list ends
            // at Marshal.
            var rows = ann.Engine.UI.Find("Rows")!.Transform.Children.Where(row => row.Object.ActiveSelf).ToList();
            Assert.Equal(
                (6, first, last, points),
                (rows.Count, rows[0].Name, rows[^1].Name, ann.TextOf("SkillPoints"))
            );
            ann.Click("CloseButton");
        }
    }

    [Fact]
    public void AnInterstitialWaitsItsIntervalAndAMissingPlacementIsNotAskedForEveryFrame()
    {
        var ann = new Visitor(simulation, "Ann");
        bool ShowsAdOnReturn(double after)
        {
            // Longer frames cover these long waits in fewer steps.
            simulation.FrameTime = 0.1;
            simulation.Run(after);
            ann.Engine.Scenes.Load(GameManager.MainMenuScene);
            simulation.Step(4);
            return ann.Sees("SkipAd");
        }

        Assert.False(ShowsAdOnReturn(after: 100));
        // The waits add up, since returning to the menu without an advertisement does not restart
        // the interval. Once one has been shown, the count begins again, and 30 seconds are too
        // few.
        Assert.True(ShowsAdOnReturn(after: 101));
        ann.Click("SkipAd");
        Assert.False(ann.Sees("Slogan") || ShowsAdOnReturn(after: 30));
        // Unlike the advertisement the player chooses to watch, this one pays nothing.
        Assert.Equal((0, 0), ann.Client.Balances());

        List<double> failures = [];
        ann.Engine.Ads.Load("Nowhere", new Retrier(ann.Engine, failures));
        simulation.Run(12);
        // At 0.1 seconds a frame, 12 seconds are 120 frames, so two failures mean that requests
        // are spaced out and not repeated every frame.
        Assert.Equal(2, failures.Count);
    }

    /// <summary>
    /// Asks again from inside the failure callback, which would turn into a flood if a failure were
    /// reported at once.
    /// </summary>
    private sealed class Retrier(GameEngine engine, List<double> failures) : AdsUnit
    {
        public override void OnAdFailedToLoad(string placementID, AdError error, string message)
        {
            failures.Add(engine.Time.Real);
            engine.Ads.Load(placementID, this);
        }
    }
}
