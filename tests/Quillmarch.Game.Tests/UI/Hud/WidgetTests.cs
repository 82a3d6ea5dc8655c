/*
 * Checks the parts of the HUD that stay on screen during play: ammunition, abilities, clock,
 * notices, name tags, target pointer and companion buttons. Each test changes the game state or
 * presses keys, runs the simulation long enough for the widgets to follow, and compares them with
 * the state. Two tests need content of their own and create a separate simulation, which they
 * advance themselves. The last test measures memory and not appearance, and needs a warmed-up HUD
 * to give a steady figure.
 */
namespace Quillmarch.Game.Tests;

public sealed class WidgetTests : HudTest
{
    [Fact]
    public void TheWidgetsFollowTheGunTheAbilitiesAndTheEffects()
    {
        var ann = new Match(Simulation).Join("Strider", items: "MachineGun");
        ann.Hold(Key.MouseLeft, 1);
        var (left, full) = ann.Get(() => (ann.Item<Gun>()!.CurrentAmmo, ann.Item<Gun>()!.WeaponPreset!.maxAmmo));
        // At least one round has been fired and one is left, so the two numbers differ and
        // swapping them in the HUD would be noticed.
        Assert.InRange(left, 1, full - 1);
        Assert.Equal([$"{left}", $"/{full}"], Texts(ann, "Ammo/Numbers"));
        Assert.False(Shows(ann, "ScopeButton"));
        Press(ann, Key.R);
        Assert.True(Shows(ann, "ReloadRing"));

        Assert.Contains("Space", Texts(ann, "Abilities"));
        Press(ann, Key.Space);
        Assert.True(Shows(ann, "Abilities/Using") || Shows(ann, "Abilities/Charging"));

        // What happens behind the menu is there when it closes.
        Press(ann, Key.Escape);
        // The new gear takes effect with the respawn, so the damage and the buff have to come
        // after it or they would be lost with the old character.
        ann.Equip("Longshot", "SniperRifle");
        ann.Respawn();
        ann.Do(() => ann.Character.Damagable.TakeDamage(100, Teams.Red, NetBehaviour.NoView));
        ann.Do(() => ann.Character.Get<NetBuffable>()!.AddBuff("Wet", 2, NetBehaviour.NoView));
        Press(ann, Key.Escape);
        // Read again, because the new gun has its own magazine size.
        full = ann.Get(() => ann.Item<Gun>()!.WeaponPreset!.maxAmmo);
        Assert.Equal([$"{full}", $"/{full}"], Texts(ann, "Ammo/Numbers"));
        // The cast drops the fraction, as the HUD does: 412.7 is shown as 412.
        Assert.Equal($"{(int)ann.Health}", Texts(ann, "HealthNow")[0]);
        // Exactly one button may be labelled Space. A second one would be left over from the
        // previous life.
        Assert.Single(Texts(ann, "Abilities"), "Space");
        Assert.True(Shows(ann, "Buff"));

        // Presses without releasing, so the shot goes on charging until the bar is full. The four
        // seconds also outlast the buff.
        ann.Devices.Press(Key.MouseRight);
        Simulation.Run(4);
        Assert.Equal(1, Find(ann, "PowerShot/BarFill").Get<Picture>()!.Fill, 0.01);
        Assert.False(Shows(ann, "Buff"));

        // A new life's abilities take over the buttons, which follow them as new ones would.
        ann.Devices.Release(Key.MouseRight);
        ann.Respawn();
        Simulation.Run(0.5);
        Assert.Single(Texts(ann, "Abilities"), "Space");
        Assert.False(Shows(ann, "Abilities/Using") || Shows(ann, "Abilities/Charging"));
        Press(ann, Key.Space);
        Assert.True(Shows(ann, "Abilities/Using") || Shows(ann, "Abilities/Charging"));
    }

    [Fact]
    public void TheClockWarnsAndNoticesNeverPileUp()
    {
        var ann = new Match(Simulation).Join();
        Simulation.Run(4);
        Assert.False(Shows(ann, "TimerSeconds"));

        // After the half second below, 59.8 seconds are left, which the clock has to show as 60.
        // Crossing the minute also brings up the warning that is the oldest notice further down.
        ann.Do(() => NetMatchManager.Instance!.maxMatchTime = (float)NetMatchManager.Instance.GetMatchTime() + 60.3f);
        Simulation.Run(0.5);
        Assert.Equal(["60"], Texts(ann, "Timer"));

        foreach (string text in (string[])["<b>two", "three", "dropped"])
            ann.Do(() =>
                NetInGameUI.ShowNetNotification(text, NetInGameUI.NotificationColorID.white, 1e9f, false, null)
            );
        Simulation.Run(0.3);
        // The newest notice comes first, and the list holds three. The warning and two of the
        // texts fill it, so the last one is dropped. The tag in front of two is shown as plain
        // text.
        Assert.Equal(["three", "<b>two", "One minute left"], Texts(ann, "Notices"));

        // The notices were given a duration of 1e9 and still have to be gone after twelve seconds,
        // so the HUD limits how long one stays. About 47 seconds are left by then, too many for
        // TimerSeconds to show.
        Simulation.Run(12);
        Assert.Empty(Texts(ann, "Notices"));
        Assert.False(Shows(ann, "TimerSeconds"));

        // A later notice shows again a line that has faded, rather than another copy.
        int Lines() => ann.Get(() => App.Engine.Scenes.FindObject("Notices")!.Transform.Children.Count);
        int lines = Lines();
        ann.Do(() => NetInGameUI.ShowNetNotification("four", NetInGameUI.NotificationColorID.white, 1, false, null));
        Simulation.Run(0.3);
        Assert.Equal(["four"], Texts(ann, "Notices"));
        // An unchanged number of children means that the new notice took over an existing line.
        Assert.Equal(lines, Lines());
    }

    [Fact]
    public void APlayerHearsOfTheTeamItTakesTheFieldWithAndOfEachMoveOnTheField()
    {
        // Indexed by team number, so blue has to be 0 and red 1.
        string[] told = ["You are on the blue team", "You are on the red team"];
        var match = new Match(Simulation, "Refinery");
        // Starts and enters in separate steps, where other tests use Join, to get hold of the
        // player before it takes the field.
        var ann = match.Start();
        match.Enter(ann);
        Simulation.RunUntil(() => ann.Get(() => NetPlayer.LocalPlayer.Exists()));
        int picked = ann.Get(() => NetPlayer.LocalPlayer!.Damagable.AllyGroup);

        // Moved while in the garage, as the master evens out a map start, and moved back.
        ann.Do(() => NetPlayer.LocalPlayer!.Damagable.AllyGroup = Teams.Opposite(picked));
        ann.TakeTheField(picked);
        // Exactly one notice, for the team Ann ends up with. The change made in the garage is not
        // announced.
        Assert.Equal([told[picked]], Texts(ann, "Notices"));

        ann.Do(() => ann.Character.Damagable.AllyGroup = Teams.Opposite(picked));
        Simulation.Step(2);
        // The newest notice is at the top, so the first text belongs to the move just made.
        Assert.Equal(told[Teams.Opposite(picked)], Texts(ann, "Notices")[0]);
        ann.Respawn();
        // The respawn is on the same team, so its notice must not appear a second time.
        Assert.Single(Texts(ann, "Notices"), told[Teams.Opposite(picked)]);
    }

    [Fact]
    public void ATagShowsOverOthersInSightAndMarksVisibleEnemies()
    {
        var match = new Match(Simulation);
        var ann = match.Join();
        var bob = match.Join();
        // Off to the side of Ann's view: she can see Bob, but is not aiming at him. That is enough
        // for his name and the enemy marker, but not for his exact health.
        bob.Place(new Vector3(12, 0, 30), lookingAt: Vector3.Zero);
        ann.Place(Vector3.Zero, lookingAt: Vector3.Forward);
        Assert.Equal(
            (true, true, false),
            (Sees(ann, bob, "Nickname"), Sees(ann, bob, "EnemyMarker"), Sees(ann, bob, "ExactHealth"))
        );
        // Players do not see a tag over themselves.
        Assert.False(Sees(ann, ann, "Nickname"));

        ann.AimAt(bob.Position + Vector3.Up * 3);
        Simulation.Run(0.3);
        Assert.True(Sees(ann, bob, "ExactHealth"));

        // Bob is now on Ann's team, so his name stays and the enemy marker goes.
        bob.Do(() => bob.Character.Damagable.AllyGroup = Teams.Blue);
        Simulation.Run(0.3);
        Assert.Equal((true, false), (Sees(ann, bob, "Nickname"), Sees(ann, bob, "EnemyMarker")));

        bob.Do(() => bob.Character.Get<NetInvisibilityHandler>()!.IsInvisible = true);
        Simulation.Run(0.3);
        // Invisibility hides the name even from a teammate, which Bob is by now.
        Assert.False(Sees(ann, bob, "Nickname"));
    }

    [Fact]
    public void ThePointerMarksTheNearestTargetAndOffScreenFollowsTheRoute()
    {
        // The wall is 280 wide around x = 60, so it runs from -80 to 200. From the origin the way
        // round its left end is roughly 200 long, and round its right end about 375.
        using var simulation = new Simulation(
            """
            Walled:
              scene: true
              inherits: ProvingGround
              children:
                Wall: { layer: obstacles, position: [60, 10, -30], components: { BoxCollider: { size: [280, 20, 2] } } }
                Ahead: { position: [0, 0, 40] }
                BehindTheWall: { position: [30, 0, -60] }
            """
        );
        var ann = new Match(simulation, "Walled").Join();
        ann.Place(Vector3.Zero, lookingAt: Vector3.Forward);
        ann.Do(() =>
        {
            // The farther target comes first in the list, so taking the first one would fail.
            // Ahead is 40 away and BehindTheWall about 67.
            TargetPointer.SetTargets([Place("BehindTheWall"), Place("Ahead")]);
            (TargetPointer.Hint, TargetPointer.ShowHint, TargetPointer.ShowHintDistance) = ("Here", true, 100);
        });
        simulation.Run(1);
        // Projects the target's position with the camera itself, so the expected place on screen
        // does not depend on the view's settings.
        var ahead = ann.Engine.Graphics.MainCamera!.WorldToScreen(new Vector3(0, 0, 40)).AsVector2();
        Assert.Equal(0, Vector2.Distance(ahead, Find(ann, "ObjectiveMarker").ScreenPosition), 1.0);
        Assert.Equal(["Here"], Texts(ann, "ObjectiveMarker"));

        // The target is behind and to the right, but the way round the wall is on the left.
        ann.Do(() => Place("Ahead").Object.SetActive(false));
        simulation.Run(2);
        Assert.False(Shows(ann, "ObjectiveMarker"));
        // An arrow pointing straight at the target would be on the right, so a head on the left
        // shows that it follows the route.
        Assert.InRange(Find(ann, "ObjectiveArrowHead").ScreenPosition.X, 0, 540);

        ann.Do(() => TargetPointer.SetTarget(null));
        simulation.Step();
        Assert.False(Shows(ann, "ObjectiveArrow"));

        // Searches the scene of the client that is running, so it has to be called inside Do.
        static Transform Place(string name) => App.Engine.Scenes.FindObject(name)!.Transform;
    }

    [Fact]
    public void ACompanionGetsAButtonAndNamesWhoRepairsIt()
    {
        // Defines a minimal companion, with just enough components to be damaged, controlled and
        // listed as a buddy.
        using var simulation = new Simulation(
            """
            Pet:
              inherits: StructureTag
              components:
                NetworkView: {}
                NetDamagable: { maxHealth: 100 }
                PlayerControllable: {}
                NetBuddy: { sprite: IconBot }
            """
        );
        var match = new Match(simulation);
        var ann = match.Join();
        var bob = match.Join();
        var network = ann.Engine.Network;
        // Created with Ann's view ID, which makes the companion hers: she gets a button for it and
        // Bob does not.
        var pet = ann.Get(() =>
            network.Instantiate(App.Engine.Content.Template("Pet"), Vector3.Zero, Quaternion.Identity, ann.ViewID)
        );
        // Taken from Ann's copy of the companion, so the label checks below are about what she
        // sees.
        var label = pet.Transform.FindDeep("FixerName")!;
        simulation.Run(0.5);
        Assert.Equal(["1"], Texts(ann, "Buddies"));
        Assert.False(Shows(bob, "Buddy") || label.Object.ActiveInHierarchy);

        ann.Hold(Key.Digit1, 0.1);
        // The digit on the button is also its key, and holding it turns the camera to the
        // companion.
        Assert.Same(pet.Transform, ann.Get(() => CameraController.Instance!.Target));

        // The healer's view ID is what the tag turns into a name. It shows Bob's for a few seconds
        // and then hides again.
        ann.Do(() => pet.Require<NetDamagable>().Heal(10, bob.ViewID));
        simulation.Run(1);
        Assert.True(label.Object.ActiveInHierarchy);
        Assert.Equal(bob.Get(() => bob.Character.NickName), label.Require<Label>().Text);
        simulation.Run(4);
        Assert.False(label.Object.ActiveInHierarchy);

        ann.Do(() => network.Destroy(pet.Require<NetBuddy>()));
        simulation.Step(3);
        Assert.False(Shows(ann, "Buddy"));
    }

    [Fact]
    public void ASteadyHudAllocatesNothing()
    {
        var match = new Match(Simulation);
        var ann = match.Join();
        var bob = match.Join();
        bob.Place(new Vector3(0, 0, 30), lookingAt: Vector3.Zero);
        ann.Place(Vector3.Zero, lookingAt: bob.Position);
        // A target and, below, the open scoreboard give the HUD more to update, so that the
        // measurement covers more than an idle screen.
        ann.Do(() => TargetPointer.SetTarget(bob.Character.Transform));
        Press(ann, Key.Tab);

        // The first round pays for laying everything out.
        BytesPerFrame();
        long withHud = BytesPerFrame();
        ann.Do(() => NetInGameUI.Instance!.Object.SetActive(false));
        // The HUD may add at most 16 bytes a frame to what the rest of the game allocates. There
        // is no lower limit, since the round without it can happen to allocate more.
        Assert.InRange(withHud - BytesPerFrame(), long.MinValue, 16);

        // Measures rounds of 300 frames and returns the bytes for one frame. The division drops
        // the remainder, so 299 stray bytes in a round count as zero and 4800 as 16.
        long BytesPerFrame()
        {
            const int Frames = 300;
            return SteadyState.LeastBytes(
                    3,
                    () =>
                    {
                        for (int frame = 0; frame < Frames; frame++)
                        {
                            Simulation.Step();
                            // Lays out the screens as part of the measured work, so that
                            // allocations made in placing widgets are counted too.
                            ann.Engine.UI.PlaceScreens();
                        }
                    }
                ) / Frames;
        }
    }
}
