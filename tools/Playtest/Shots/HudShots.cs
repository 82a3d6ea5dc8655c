/*
 * Stages matches that bring up the HUD's widgets and windows one after another, and pictures each.
 * Tour is the long run, shared by three window sizes that differ only in options and name prefix;
 * FreeForAll and Widgets cover what it leaves out. The steps of a run depend on their order, since
 * each starts from the windows, health and input that the step before left behind. Pictures are
 * taken only after the simulation has run and the window has been drawn.
 */
using Quillmarch;

namespace Playtest;

/// <summary>The HUD and each window of a match, in a real match with bots.</summary>
public static class HudShots
{
    private static readonly Vector3 OpenGround = new(0, 0, -54);

    public static void Take(Shoot shoot) => Tour(shoot, new WindowOptions(), "hud");

    public static void Narrow(Shoot shoot) =>
        Tour(shoot, new WindowOptions { Width = 1024, Height = 768 }, "hud-narrow");

    public static void Wide(Shoot shoot) => Tour(shoot, new WindowOptions { Width = 2560, Height = 1080 }, "hud-wide");

    /// <summary>The tallest scoreboard, over the respawn window.</summary>
    public static void FreeForAll(Shoot shoot)
    {
        var me = Fight.Enter(shoot.Simulation, shoot.Open(), "Outpost");
        me.TakeTheField();
        shoot.Simulation.Run(20);
        me.Hold(Key.Tab, 0.1);
        // The damage is far beyond any health, and naming the nearest enemy gives the death a
        // killer. An enemy must exist by now, or the lambda fails on null; the 20 seconds above
        // also let the scores grow.
        me.Do(() => me.Character.Damagable.TakeDamage(1e9f, Autopilot.NearestEnemy(me.Character)!.Damagable));
        shoot.Simulation.Run(2.6);
        me.Hold(Key.D, 0.3);
        shoot.Window.Draw();
        shoot.Take("hud-ffa-scoreboard");
    }

    /// <summary>The widgets that an ordinary fight seldom shows.</summary>
    public static void Widgets(Shoot shoot)
    {
        var simulation = shoot.Simulation;
        var match = new Match(simulation, "Refinery");
        var me = match.Start(shoot.Open());
        match.Enter(me);
        me.TakeTheField(Teams.Blue);
        me.Place(OpenGround, lookingAt: Vector3.Zero);
        // Set by hand, and before the rival joins, so that the waiting notice can be pictured.
        me.Do(() => NetMatchManager.Instance!.CurrentMatchState = NetMatchManager.MatchState.WaitingForPlayers);
        Picture("waiting", 0.5);

        var rival = match.Join(team: Teams.Red);
        rival.Place(OpenGround + new Vector3(-6, 0, 18), lookingAt: OpenGround);
        me.Place(OpenGround, lookingAt: rival.Position);
        me.AimAt(rival.Position + Vector3.Up * 3);
        me.Do(() =>
        {
            // An ability that is not infinite has a count to show, here 2.
            var ability = me.Item<NetPlayerAbility>()!;
            ability.IsInfinite = false;
            ability.Count = 2;
        });
        // The pad button is held while the picture is taken, so the pad is the latest device used.
        me.Devices.Press(Key.PadA);
        Picture("gamepad", 0.3);
        me.Devices.Release(Key.PadA);

        simulation.Run(2);
        me.Do(() => me.Character.Require<NetBuffable>().AddBuff("Stun", 6, rival.ViewID));
        Picture("jammed", 0.5);

        void Picture(string picture, double seconds)
        {
            simulation.Run(seconds);
            shoot.Window.Draw();
            shoot.Take($"hud-{picture}");
        }
    }

    /// <summary>
    /// Plays through menus, a fight, chat, touch, death and results in that order. The results come
    /// last because they end the match.
    /// </summary>
    private static void Tour(Shoot shoot, WindowOptions window, string name)
    {
        var simulation = shoot.Simulation;
        var match = new Match(simulation, "Refinery") { HasBots = true };
        var me = match.Start(shoot.Open(options: window));
        // Equipped before entering, so the player takes the field with it.
        me.Equip("Longshot");
        match.Enter(me);
        me.TakeTheField(Teams.Blue);
        var rival = match.Join(team: Teams.Red);
        var mate = match.Join("Bulwark", Teams.Blue);

        var here = OpenGround;
        rival.Place(here + new Vector3(-6, 0, 18), lookingAt: here);
        mate.Place(here + new Vector3(-11, 0, 8), lookingAt: rival.Position);
        // The next two clicks need the window that this opens, and each click opens the one that
        // the next needs.
        Press("pause", Key.Escape);
        Click("vote-menu", "CallVote");
        Click("kick", "KickPlayer");
        // One tap of Escape for each of the three windows opened above.
        for (int page = 0; page < 3; page++)
            me.Hold(Key.Escape, 0.1);

        me.Place(here, lookingAt: here + Vector3.Forward);
        // The vote, the cry and the chat line come from other clients, so the player sees them as
        // sent by others.
        mate.Do(() => NetVoteManager.instance!.StartNewVote(NetVoteManager.VoteType.changeMap, null));
        mate.Do(() => mate.Character.Get<NetCryUI>()!.ShowCry(0));
        rival.Do(() =>
            NetChatManager.instance!.SendChatMessage(
                "Whoever holds the pipes in the middle wins this one, mark my words"
            )
        );
        me.Do(() => Trouble(me.Character, rival.Character));
        me.Hold(Key.MouseLeft, 0.3);
        Press("fight", Key.R);
        simulation.Run(3);
        Press("scope", Key.MouseRight, seconds: 1.2);
        me.Hold(Key.MouseRight, 0.1);
        // Shows cries 0 to 13 in a row without running the simulation between them, so they pile
        // up at once.
        for (int cry = 0; cry < 14; cry++)
            mate.Do(() => mate.Character.Get<NetCryUI>()!.ShowCry(cry));
        Press("chat", Key.Enter);
        me.Hold(Key.Escape, 0.1);
        Press("cries", Key.X);
        me.Hold(Key.Escape, 0.1);

        me.Do(() => TargetPointer.SetTarget(NetMatchManager.Instance!.Transform));
        me.Place(here, lookingAt: here + Vector3.Right);
        me.Devices.SetTouch(0, me.Engine.Graphics.ScreenSize / 2);
        Picture("touch");
        // The touch has to end, and two steps have to pass, before the mouse is used again.
        me.Devices.EndTouch(0);
        simulation.Step(2);
        me.Hold(Key.MouseLeft, 0.1);

        // Stored before the death below, so that the count against this rival is there when the
        // death is shown.
        me.Do(() => SaveUtility.SetKillsCountByPlayer(rival.Character.NickName, 3));
        me.Do(() =>
            App.Engine.Content.Asset<ScriptablePrice>("DefeatReward").Value.Get(Price.PaymentType.AllCurrencies)
        );
        rival.Do(() => me.Character.Damagable.TakeDamage(1e9f, rival.Character.Damagable));
        simulation.Run(2.6);
        Press("respawn", Key.D);
        // The scoreboard is wanted over a living player, so this waits for the respawn rather than
        // for a fixed time.
        simulation.RunUntil(() => me.Health > 0);
        Press("scoreboard", Key.Tab);

        me.Do(() => NetKickedPlayerUI.instance!.isKicked = true);
        Picture("kicked");
        // Cleared again, or the kicked window would still be up in the results picture.
        me.Do(() => NetKickedPlayerUI.instance!.isKicked = false);
        // Adding the whole winning score reaches the limit from any score of zero or more.
        me.Do(() =>
            NetGameModeManager.baseInstance!.AddScore(Teams.Blue, NetGameModeManager.baseInstance.winningScore)
        );
        Picture("results");

        // The key stays down during the picture, which windows shown only while a key is held
        // need. The two steps afterwards let the release register before the next press.
        void Press(string picture, Key key, double seconds = 0.5)
        {
            me.Devices.Press(key);
            Picture(picture, seconds);
            me.Devices.Release(key);
            simulation.Step(2);
        }

        void Click(string picture, string widget)
        {
            me.Engine.UI.Click(widget);
            Picture(picture);
        }

        void Picture(string picture, double seconds = 0.5)
        {
            // Portraits are rendered in the frame after they are first asked for.
            simulation.Run(seconds);
            shoot.Window.Draw();
            shoot.Take($"{name}-{picture}");
        }
    }

    /// <summary>Gives every widget something to show.</summary>
    private static void Trouble(NetPlayer player, NetPlayer rival)
    {
        // Takes two fifths of full health, so a player at 100 of 100 is left with 60 before any
        // other damage.
        player.Damagable.TakeDamage(player.Damagable.MaxHealth * 0.4f, rival.Damagable);
        player.Require<NetBuffable>().AddBuff("Wet", 6, rival.ViewID);
        rival.Damagable.TakeDamage(300, player.Damagable);
        TargetPointer.SetTarget(NetRespawnPoint.GetRandomRespawnTransform(Teams.Red));
        NetInGameUI.ShowNotification(
            "NetMatchNotifications.YouJoinBlueTeam".Localize(),
            Color.Blue,
            3,
            playSound: false
        );
    }
}
