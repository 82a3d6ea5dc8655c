/*
 * Checks what a client keeps about its player between launches, and how SaveUtility and Options
 * reshape or reject values on the way. Starting a second client as "Ann" finds what the first one
 * stored, which is how the tests relaunch the game. xUnit builds the class anew for each test and
 * disposes of it afterwards, so no stored file passes from one test to another.
 */
namespace Quillmarch.Game.Tests.Core;

public sealed class ProfileTests : IDisposable
{
    private readonly Simulation simulation = new();

    public void Dispose() => simulation.Dispose();

    [Fact]
    public void TheProfileAndOptionsSurviveAGameThatNeverExited()
    {
        var first = simulation.StartInMenu("Ann");
        first.Do(() =>
        {
            SaveUtility.SetNetPlayerName("a very long lower-case name");
            SaveUtility.SetFameAmount(250);
            // Out of range on purpose: the second launch must read quality 0, just as the long
            // name must come back in capitals and cut to 14 characters.
            GameManager.SetGraphicsQualityLevel(-3);
            GameManager.SetScreenResolutionScale(0.5f);
            Options.Instance.SaveToFile();
        });
        // These 16 seconds are also the play time expected below; the range up to 18 leaves room
        // for the time both launches take.
        simulation.Run(16);

        // The disk waits on another thread, which a busy machine can hold up; a game killed meanwhile would lose only
        // those last frames.
        Assert.True(SpinWait.SpinUntil(() => !first.Engine.Preferences.IsWriting, TimeSpan.FromSeconds(10)));
        var second = simulation.StartInMenu("Ann");
        Assert.Equal((0, 0.5f), (second.Engine.Graphics.QualityIndex, second.Engine.Graphics.RenderScale));
        Assert.Equal("A VERY LONG LO", second.Engine.Network.LocalPlayer.NickName);
        Assert.Equal(250, second.Get(() => SaveUtility.GetFameAmount()));
        Assert.InRange(second.Get(() => SaveUtility.GetSavedPlayTime()), 16, 18);
        Assert.Equal(
            (true, false),
            (first.Get(() => GameManager.isFirstLaunch), second.Get(() => GameManager.isFirstLaunch))
        );
    }

    /// <summary>
    /// A missing or zero scale leaves 1 in force while the sensitivity beside it still counts. An
    /// empty file gives the defaults and stays where it is. A file cut off in the middle loses even
    /// its readable 2.5, and a copy ending in ".unreadable" must exist afterwards.
    /// </summary>
    [Theory]
    [InlineData("""{"sensitivity":2.5}""", 2.5f, false)]
    [InlineData("""{"sensitivity":2.5,"screenResolutionScale":0}""", 2.5f, false)]
    [InlineData("", 1, false)]
    [InlineData("""{"sensitivity":2.5,"markB""", 1, true)]
    public void AnOptionsFileGivesWhatItCanAndNeverStopsTheGame(string text, float sensitivity, bool isSetAside)
    {
        string file = Path.Combine(simulation.Folder("Ann/SavedGames"), "options.sav");
        File.WriteAllText(file, text);

        var game = simulation.StartInMenu("Ann");
        // None of the texts holds a complete markEnemies, so true can only come from the default,
        // not from an absent field read as false.
        Assert.Equal((sensitivity, true), game.Get(() => (Options.Instance.sensitivity, Options.Instance.markEnemies)));
        Assert.Equal(1, game.Engine.Graphics.RenderScale);
        Assert.Equal(isSetAside, File.Exists(file + ".unreadable"));
    }

    [Fact]
    public void APhonesFirstLaunchLowersTheResolution()
    {
        // Platform and screen are set before the first steps, in which the scale is chosen. The
        // expected 0.5625 is 1080 / 1920.
        var phone = simulation.AddClient();
        phone.Engine.Platform.Kind = PlatformKind.Android;
        phone.Engine.Graphics.ScreenSize = new Vector2(1920, 1080);
        simulation.Step(3);
        Assert.Equal(0.5625f, phone.Engine.Graphics.RenderScale);
    }

    [Fact]
    public void TheRatingWarmsUpAndItsSampleIsScaledDown() =>
        simulation
            .StartInMenu("Ann")
            .Do(() =>
            {
                List<long> reported = [];
                SaveUtility.OnLeaderboardScoreEvent.Add(reported.Add);
                SaveUtility.SetTotalKillsCount(25);
                // With only 25 kills counted, a rating of 3 reads back as 2.
                SaveUtility.SetPlayerKillsToDeathsRating(3);
                Assert.Equal(2, SaveUtility.GetPlayerKillsToDeathsRating());

                SaveUtility.SetTotalDeathsCount(63);
                SaveUtility.SetTotalKillsCount(125);
                SaveUtility.SetPlayerKillsToDeathsRating(1.999f);
                SaveUtility.SetTotalKillsCount(126);
                // At 126 kills the sample shrinks to 100, and 63 deaths become 63 * 100 / 126 =
                // 50. Had 125 kills already shrunk it, the deaths would now be near 40. Of the
                // three ratings only 1.999 is reported, as 199: hundredths, cut and not rounded.
                SaveUtility.SetPlayerKillsToDeathsRating(2);
                Assert.Equal((100, 50), (SaveUtility.GetTotalKillsCount(), SaveUtility.GetTotalDeathsCount()));
                Assert.Equal([199], reported);
            });

    [Fact]
    public void NamesAndTimesAreKeptInTheirStoredForms() =>
        simulation
            .StartInMenu("Ann")
            .Do(() =>
            {
                SaveUtility.SetNetPlayerName("tarnweld");
                // Capitals alone would give TARNWELD, which fails here for want of digits at the
                // end.
                Assert.Matches("^[A-Z]{1,10}[0-9]{1,4}$", App.Engine.Preferences.GetString("NetPlayerName"));

                // Names are compared in capitals, so "ANN" repeats "ann" and "bo" later removes
                // "Bo"; empty and null add nothing.
                foreach (string? name in new[] { "ann", "Bo", "ANN", "", null, "cy" })
                    SaveUtility.AddFriend(name);
                SaveUtility.RemoveFriend(null);
                SaveUtility.RemoveFriend("bo");
                Assert.Equal(["ANN", "CY"], SaveUtility.GetFriendsList());

                // A time that cannot be parsed must read as the longest possible wait, not throw.
                App.Engine.Preferences.SetString("LastVoteTime", "31.12. half past");
                Assert.Equal(TimeSpan.MaxValue, SaveUtility.GetTimeSinceLastVote());
                SaveUtility.SetLastVoteTime();
                Assert.InRange(SaveUtility.GetTimeSinceLastVote().TotalHours, -0.5, 0.5);
            });
}
