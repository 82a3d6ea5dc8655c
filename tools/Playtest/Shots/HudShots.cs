using Quillmarch;

namespace Playtest;

/// <summary>The HUD and each window of a match, in a real match with bots.</summary>
public static class HudShots
{
    public static void Take(Shoot shoot) => Tour(shoot, new WindowOptions(), "hud");

    public static void Narrow(Shoot shoot) =>
        Tour(shoot, new WindowOptions { Width = 1024, Height = 768 }, "hud-narrow");

    public static void Wide(Shoot shoot) => Tour(shoot, new WindowOptions { Width = 2560, Height = 1080 }, "hud-wide");

    public static void FreeForAll(Shoot shoot)
    {
        var match = new Match(shoot.Simulation, "Outpost") { HasBots = true };
        var me = match.Start(shoot.Open());
        match.Enter(me);
        me.TakeTheField();
        shoot.Simulation.Run(20);
        me.Hold(Key.Tab, 0.1);
        shoot.Window.Draw();
        shoot.Take("hud-ffa-scoreboard");
        me.Do(() => NetMatchManager.Instance!.CurrentMatchState = NetMatchManager.MatchState.Finished);
        shoot.Simulation.Run(0.5);
        shoot.Take("hud-ffa-results");
    }

    private static void Tour(Shoot shoot, WindowOptions window, string name)
    {
        var simulation = shoot.Simulation;
        var match = new Match(simulation, "Refinery") { HasBots = true };
        var me = match.Start(shoot.Open(options: window));
        me.Equip("Longshot");
        match.Enter(me);
        me.TakeTheField(Teams.Blue);
        var rival = match.Join(team: Teams.Red);
        var mate = match.Join("Bulwark", Teams.Blue);

        var here = me.Position;
        rival.Place(here + new Vector3(3, 0, 26), lookingAt: here);
        mate.Place(here + new Vector3(-9, 0, 14), lookingAt: rival.Position);
        me.Place(here, lookingAt: here + Vector3.Forward);
        Press("pause", Key.Escape);
        Click("vote-menu", "CallVote");
        Click("kick", "KickPlayer");
        for (int page = 0; page < 3; page++)
            me.Hold(Key.Escape, 0.1);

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
        for (int cry = 0; cry < 14; cry++)
            mate.Do(() => mate.Character.Get<NetCryUI>()!.ShowCry(cry));
        Press("chat", Key.Enter);
        me.Hold(Key.Escape, 0.1);
        Press("cries", Key.X);
        me.Hold(Key.Escape, 0.1);

        me.Do(() => TargetPointer.SetTarget(NetMatchManager.Instance!.Transform));
        me.Place(here, lookingAt: here + Vector3.Right);
        me.Do(() => InputUtility.currentInputType = InputUtility.InputType.touch);
        Picture("touch");
        me.Do(() => InputUtility.currentInputType = InputUtility.InputType.mouseKeyboard);

        me.Do(() => SaveUtility.SetKillsCountByPlayer(rival.Character.NickName, 3));
        me.Do(() =>
            App.Engine.Content.Asset<ScriptablePrice>("DefeatReward").Value.Get(Price.PaymentType.AllCurrencies)
        );
        rival.Do(() => me.Character.Damagable.TakeDamage(1e9f, rival.Character.Damagable));
        simulation.Run(2.6);
        Press("respawn", Key.D);
        simulation.RunUntil(() => me.Health > 0);
        Press("scoreboard", Key.Tab);

        me.Do(() => NetKickedPlayerUI.instance!.isKicked = true);
        Picture("kicked");
        me.Do(() => NetKickedPlayerUI.instance!.isKicked = false);
        me.Do(() => NetGameModeManager.baseInstance!.AddScore(Teams.Blue, 30));
        Picture("results");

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
