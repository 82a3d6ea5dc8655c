/*
 * Checks the windows that interrupt play: the result and its reward, votes to kick or change map,
 * and the choices of a dead player. The result tests force the match state instead of playing to
 * the end, while the vote and respawn tests go through keys, gamepad and clicks. Players joining
 * without a team alternate between blue and red, which the tests rely on when they name rows and
 * targets.
 */
namespace Quillmarch.Game.Tests;

public sealed class MatchWindowTests : HudTest
{
    [Theory]
    [InlineData(2, 1, Teams.Blue, "Blue team wins", "VictoryReward")]
    [InlineData(1, 2, Teams.Blue, "Red team wins", "DefeatReward")]
    [InlineData(2, 2, Teams.Red, "Draw", "DrawReward")]
    [InlineData(0, 0, NetDamagable.NoGroup, "Draw", "DrawReward")]
    public void TheRewardFitsTheResultAndIsPaidOnce(int blue, int red, int team, string header, string reward)
    {
        var ann = new Match(Simulation).Join(team: team);
        int before = Credits(ann);
        // Read from the content, so the test still holds when the size of the reward is changed.
        int amount = ann.Get(() => App.Engine.Content.Asset<ScriptablePrice>(reward).Value.requirements[0].amount);
        // Opens the pause window, which the result has to replace.
        Press(ann, Key.Escape);

        ann.Do(() =>
        {
            (NetGameModeManager.baseInstance!.BlueScore, NetGameModeManager.baseInstance.RedScore) = (blue, red);
            NetMatchManager.Instance!.CurrentMatchState = NetMatchManager.MatchState.Finished;
            // Finishing the match brings up the result by itself, so this asks for it a second
            // time. The credits must still rise by one reward: with 100 before and a reward of 50,
            // to 150 and not 200.
            NetInGameUI.Instance!.GetInChildren<NetMatchResultsUI>()!.ShowUI(true);
        });
        Simulation.Run(1);

        Assert.Equal([header], Texts(ann, "Verdict"));
        Assert.Contains($"{amount}", Texts(ann, "Earnings"));
        Assert.Equal(before + amount, Credits(ann));
        Assert.False(Shows(ann, "PauseWindow") || Shows(ann, "Playing"));
    }

    [Fact]
    public void AFreeForAllIsNotCalledADraw()
    {
        // The scores are left alone here; on this map the verdict names neither a winner nor a
        // draw.
        var ann = new Match(Simulation, "Outpost").Join();
        ann.Do(() => NetMatchManager.Instance!.CurrentMatchState = NetMatchManager.MatchState.Finished);
        Simulation.Run(1);

        Assert.Equal(["Match over"], Texts(ann, "Verdict"));
    }

    [Fact]
    public void AKickIsCalledByGamepadAndAnsweredByKeyOrMouse()
    {
        var match = new Match(Simulation);
        var ann = match.Join();
        var bob = match.Join();
        Press(ann, Key.PadStart, Key.PadDown, Key.PadA);
        // With two players in the match a kick cannot be called, so the button is there but
        // disabled. It works once Cid and Dee have joined.
        Assert.False(Find(ann, "KickPlayer").Get<Button>()!.Interactable);

        var cid = match.Join();
        var dee = match.Join();
        // Compared after the menu presses, to show that the gamepad button that confirms a choice
        // does not also make the character jump.
        float height = ann.Position.Y;

        // Blue is listed first, so Bob is the second name.
        Press(ann, Key.PadDown, Key.PadA);
        Press(ann, Key.PadDown, Key.PadA);
        Assert.Equal(height, ann.Position.Y, 0.1);
        Assert.True(Shows(ann, "Playing"));
        Assert.Equal([$"Kick {bob.Get(() => bob.Character.NickName)}?"], Texts(cid, "VoteQuestion"));

        Press(bob, Key.N);
        Press(cid, Key.Y, Key.Y);
        // The two are Ann, whose call counts as a yes, and Cid, whose second Y adds nothing. The
        // one is Bob's no.
        Assert.Equal(["2", "1"], Texts(dee, "Tally"));
        // Opens the menu, so that Dee can answer with the mouse. Her yes makes it three to one and
        // the vote passes.
        Press(dee, Key.Escape);
        Click(dee, "VoteYes");
        Simulation.Run(0.3);

        Assert.True(Shows(ann, "VotePassed"));
        Assert.False(Shows(cid, "KickedWindow"));
        Simulation.Run(4);
        Press(ann, Key.Escape);
        // The vote is over, yet Ann cannot call another one this soon.
        Assert.False(Find(ann, "CallVote").Get<Button>()!.Interactable);

        Click(bob, "LeaveKicked");
        Simulation.RunUntil(() => bob.Engine.Scenes.ActiveName == "MainMenu");
    }

    [Fact]
    public void AMapVoteFromTheMenuChangesTheMap()
    {
        var match = new Match(Simulation);
        var ann = match.Join();
        var bob = match.Join();
        // This widget belongs to the scene of the current map. Its disappearance is the sign that
        // the map has been changed.
        var hud = Find(bob, "Playing");

        Press(bob, Key.Escape);
        Click(bob, "CallVote", "ChangeMap");
        Press(ann, Key.Y);

        Simulation.RunUntil(() => !hud.Exists());
    }

    [Fact]
    public void TheDeadMaySpectatePayToRespawnAndSwitchTeams()
    {
        var match = new Match(Simulation);
        var ann = match.Join();
        var bob = match.Join();
        var (annName, bobName) = ann.Get(() => (ann.Character.NickName, bob.Character.NickName));
        ann.Do(() => SaveUtility.SetCurrencyAmount(App.Engine.Content.Asset<Currency>("Credits"), 120));
        // Pressed while alive, when there is no respawn to pay for.
        Press(ann, Key.F1);

        Kill(bob, ann);
        Click(ann, "Spectate");
        Simulation.Run(5);
        Assert.Equal([bobName, "Destroyed you", "Recruit"], Texts(ann, "Followed/Who"));

        Press(ann, Key.F1);
        Assert.False(Shows(ann, "RespawnWindow") || ann.Engine.Input.CursorVisible);
        Assert.False(ann.Get(() => NetPlayerRespawnUI.Instance!.IsSpectatorModeActive));

        Press(bob, Key.Tab);
        Assert.Equal([annName, "0"], Texts(bob, "BlueTeam/Rows"));
        Kill(bob, ann);
        Press(ann, Key.Space, Key.F1, Key.Escape);
        // Out of 120 credits, 50 have gone over the two deaths and the three presses of F1.
        Assert.Equal(70, Credits(ann));

        Click(ann, "SwitchTeam");
        // Bob's two kills put him above Ann, who has just arrived with none.
        Assert.Equal([bobName, "2", annName, "0"], Texts(bob, "RedTeam/Rows"));
        var marks = Find(bob, "RedTeam/Rows").GetAllInChildren<Picture>().Where(picture => picture.Name == "TeamMark");
        // Both rows must have the same team colour, so Ann's mark cannot keep the blue one.
        Assert.Single(marks.DistinctBy(mark => mark.Color));
    }
}
