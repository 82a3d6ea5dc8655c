/*
 * Checks what players say to each other and who gets to see it: typed chat, cries, the answers of
 * bots, and the domination and revenge notices. Each test acts on one client and reads the chat
 * log, tags or texts on another, since the rules are about who receives a message. Players joining
 * without a team alternate between blue and red, so a third one is on the first one's team.
 * Several checks expect silence, and for these the order of steps and the waiting times decide
 * whether the test proves anything.
 */
namespace Quillmarch.Game.Tests;

public sealed class TalkTests : HudTest
{
    [Fact]
    public void ChatIsDrawnLiterallyMaskedAndKeptWithinATeamWhenAsked()
    {
        var match = new Match(Simulation);
        var ann = match.Join();
        var bob = match.Join();
        // Would close the colour the chat puts around a line and start its own if it were taken as
        // markup.
        const string Markup = "</color><color=#ff0000><b>Admin</b>";

        Press(ann, Key.Enter);
        ann.Devices.Type(Markup);
        // Lets a frame take in the typed text before Enter sends it.
        Simulation.Step();
        // The first Enter sends the line and the second opens the chat again for the next one.
        Press(ann, Key.Enter, Key.Enter);
        ann.Devices.Type("oh SHIT");
        Simulation.Step();
        Click(ann, "SayToTeam");

        // A single label also proves that the second line, sent to the team, did not reach Bob.
        var heard = Assert.Single(Labels(bob, "ChatLog"));
        // Places the text first, because the check reads the glyphs that are drawn and not the
        // label's source string. The markup has no spaces, so leaving out invisible glyphs loses
        // none of it.
        bob.Engine.UI.PlaceScreens();
        string drawn = string.Concat(
            heard.Glyphs.ToArray().Where(glyph => glyph.IsVisible).Select(glyph => glyph.Character)
        );
        Assert.EndsWith(Markup, drawn);
        // The mask is five characters for a word of four, so its length does not follow the word.
        Assert.EndsWith(": oh *****</color>", Texts(ann, "ChatLog")[1]);
        Assert.False(Shows(ann, "ChatPanel"));
    }

    [Fact]
    public void AJoinerSeesItsTeamsEarlierLinesAndNotTheOtherTeams()
    {
        var match = new Match(Simulation);
        var ann = match.Join(team: Teams.Blue);
        var bob = match.Join(team: Teams.Red);
        ann.Do(() => NetChatManager.instance!.SendChatMessage(NetChatManager.TeamPrefix + "flank left", null));
        bob.Do(() => NetChatManager.instance!.SendChatMessage(NetChatManager.TeamPrefix + "hold the gate", null));
        Simulation.Run(0.5);

        // Joins after both lines were sent, so what it shows comes from the chat history and not
        // from live messages.
        var mate = match.Join(team: Teams.Blue);

        var seen = Assert.Single(Texts(mate, "ChatLog"));
        Assert.EndsWith(": flank left</color>", seen);
    }

    [Fact]
    public void KeysAreSilentWhileChatting()
    {
        var match = new Match(Simulation);
        var ann = match.Join();
        var bob = match.Join();
        var start = ann.Position;

        // The chat stays open from here until Escape, through Ann's death as well. The keys after
        // Enter must neither move her nor make her jump.
        Press(ann, Key.Enter, Key.X, Key.Space);
        ann.Hold(Key.W, 0.3);
        Assert.Equal(0, Vector3.Distance(start, ann.Position), 0.1);

        Kill(bob, ann);
        // Space must not start spectating while the chat has the keyboard.
        Press(ann, Key.Space);
        Assert.False(ann.Get(() => NetPlayerRespawnUI.Instance!.IsSpectatorModeActive));

        // Tab must not bring up the scoreboard, and Escape closes the chat without opening the
        // pause window in its place.
        Press(ann, Key.Tab, Key.Escape);
        Assert.All(
            ["ChatPanel", "CriesPanel", "ScoreboardWindow", "PauseWindow"],
            name => Assert.False(Shows(ann, name), name)
        );
    }

    [Fact]
    public void ATeamCryReachesOnlyTheTeamAndAForgedCryNobody()
    {
        var match = new Match(Simulation);
        var ann = match.Join();
        var bob = match.Join();
        var mate = match.Join();

        // Down and up again, since the button that opens the panel also moves in it.
        Press(ann, Key.PadUp, Key.PadDown, Key.PadUp, Key.PadA);

        Assert.Equal([true, true, false], [.. new[] { ann, mate, bob }.Select(viewer => Sees(viewer, ann, "Cry"))]);
        Assert.Single(Texts(mate, "ChatLog"));
        Assert.Empty(Texts(bob, "ChatLog"));

        // Waits for the real cry to disappear; otherwise the checks below would see it and take it
        // for a forged one.
        Simulation.Run(5);
        (Player Sender, int CryID, int ViewID)[] forgeries =
        [
            (ann, -1, ann.ViewID),
            (ann, 999, ann.ViewID),
            (ann, 3, mate.ViewID),
            (bob, 3, ann.ViewID),
        ];
        // The first two have a cry number out of range, the third names a view that is not Ann's,
        // and in the last Bob sends a cry in Ann's name.
        foreach (var (sender, cryID, viewID) in forgeries)
        {
            SendCry(sender, cryID, viewID);
            Assert.False(Sees(mate, ann, "Cry"));
        }
        // The same route with valid values does show a cry, so the forgeries were refused for
        // their contents and not because sending failed. This one reaches Bob too, unlike the team
        // cry above.
        SendCry(ann, 3, ann.ViewID);
        Assert.True(Sees(bob, ann, "Cry"));

        void SendCry(Player sender, int cryID, int viewID)
        {
            sender.Do(() => SendOn(ann.Character.Get<NetCryUI>()!, cryID, viewID));
            Simulation.Run(0.3);
        }

        // Calls the handler over the network directly, past the checks ShowCry might make on the
        // sender's side. The method is private and looked up by name, so renaming it makes the
        // lookup return null and the test fail here.
        static void SendOn(NetworkComponent cries, int cryID, int viewID)
        {
            var handler = cries
                .GetType()
                .GetMethod(
                    "RPC_ShowCry",
                    System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic
                )!;
            cries.Send(RpcTarget.Others, handler.CreateDelegate<Action<int, int>>(cries), cryID, viewID);
        }
    }

    [Fact]
    public void ABotAnswersATeammateOnAnotherClientButNotTheMastersOwnPlayer()
    {
        var match = new Match(Simulation) { HasBots = true };
        var master = match.Join(team: Teams.Blue);
        match.Join(team: Teams.Red);
        var guest = match.Join(team: Teams.Blue);
        // More than one blue bot has to be there, or silence towards the master could just mean
        // that nobody was there to answer.
        Simulation.RunUntil(
            () => master.Get(() => NetPlayer.botsInScene.Count(bot => bot.Damagable.AllyGroup == Teams.Blue) > 1),
            60
        );

        // The master has to be asked first. Answers stay in the guest's chat log, which both calls
        // search, so one given to the guest would make a later check of the master succeed.
        Assert.False(IsAnswered(master));
        Assert.True(IsAnswered(guest));

        // Nothing but an answer makes a bot say yes or no.
        bool IsAnswered(Player caller)
        {
            // Removes the pause between a bot's cries, so that a bot is not silent merely because
            // it spoke a moment ago.
            master.Do(() => NetPlayer.botsInScene.ForEach(bot => bot.Get<NetChatBot>()!.minTimeBetweenCries = 0));
            // Calls up to 80 times, about eight seconds in all, and stops at the first answer. One
            // call without an answer proves little.
            for (int call = 0; call < 80; call++)
            {
                caller.Do(() => caller.Character.Get<NetCryUI>()!.ShowCry(0));
                Simulation.Run(0.1);
                if (
                    guest.Get(() =>
                        NetChatManager.instance!.messages.Any(line =>
                            NetCryUI
                                .Cries[13]
                                .chatMessages.Concat(NetCryUI.Cries[14].chatMessages)
                                .Contains(line.messageText)
                        )
                    )
                )
                    return true;
            }
            return false;
        }
    }

    [Fact]
    public void TheFourthKillInARowIsADominationAndTheAnswerARevenge()
    {
        var match = new Match(Simulation);
        var ann = match.Join();
        var bob = match.Join();
        var (annName, bobName) = ann.Get(() => (ann.Character.NickName, bob.Character.NickName));

        // Kill waits for Bob to be alive and vulnerable again, so the four follow each other
        // without a respawn step. The check at the start of each round shows that three kills are
        // not yet a domination.
        for (int kill = 1; kill <= 4; kill++)
        {
            Assert.False(Shows(ann, "DominationText"));
            Kill(ann, bob);
        }
        Assert.Contains($"You destroyed {bobName}", Texts(ann, "Notices"));
        Assert.Contains($"You were destroyed by {annName}", Texts(bob, "Notices"));
        Assert.Equal([$"You are dominating {bobName}"], Texts(ann, "DominationText"));
        Assert.Equal([$"{annName} is dominating you"], Texts(bob, "DominationText"));
        // Read on Bob's client, where the icon marks Ann as the one dominating him. His revenge
        // has to clear it.
        Assert.True(bob.Get(() => ann.Character.dominationIcon!.Object.ActiveSelf));

        Kill(bob, ann);
        Assert.Equal([$"You got revenge on {annName}"], Texts(bob, "DominationText"));
        Assert.False(bob.Get(() => ann.Character.dominationIcon!.Object.ActiveSelf));

        Simulation.Run(5);
        Assert.False(Shows(bob, "DominationText"));
    }
}
