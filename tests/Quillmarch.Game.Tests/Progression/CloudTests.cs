/*
 * Checks how a profile travels between machines through a shared folder that stands in for the
 * cloud, and how old or damaged saves are read. SignIn starts a client under a machine name with
 * that folder configured, so clients with different names have separate data but share one copy.
 * Play time decides which side wins: a copy played longer is taken, and one played less is
 * replaced. Quitting and losing focus both upload. Tests compare profiles through ProfileOf, which
 * drops the play time because it keeps growing while a client runs.
 */
using System.Text;
using System.Text.Json;

namespace Quillmarch.Game.Tests;

public sealed class CloudTests : IDisposable
{
    private readonly Simulation simulation = new();

    private string Copy => Path.Combine(simulation.Folder("Cloud"), "Quillmarch.save.json");

    public void Dispose() => simulation.Dispose();

    /// <summary>
    /// An empty folder has to accept the copy whether it holds two hours of play or half a minute.
    /// </summary>
    [Theory]
    [InlineData(7200)]
    [InlineData(30)]
    public void AnEmptyDataFolderGetsTheWholeProfileAndLeavesTheCopyWhole(float playTime)
    {
        var home = SignIn("Home");
        home.SetBalances(1234, cores: 5);
        home.Do(() =>
        {
            SaveUtility.SetSavedPlayTime(playTime);
            SaveUtility.SetCurrentRankID(3);
            SaveUtility.SetFameAmount(250);
            // The accented letters here and in the friend's name check that the text survives
            // encoding on the way to the copy and back.
            SaveUtility.SetNetPlayerName("Žofie");
            SaveUtility.AddFriend("Björn");
            SaveUtility.SetCharacterIsBought("Jackal", true);
            SaveUtility.SetCurrentCharacterID("Jackal");
            SaveUtility.SetItemsCount("Jackal", "Cannon", 1);
            SaveUtility.SetItemInSlot("Jackal", "JackalItemSlotGun", "Cannon");
            SaveUtility.SetUpgradeNodeIsBought("FireRate1", "CannonUpgrades", true);
            SaveUtility.SetUpgradeState("FireRate1", "CannonUpgrades", true);
            App.Engine.Content.Asset<PassiveSkill>("FastLearner").SetEnabled(true);
        });
        // The profile is taken before quitting, since a closed client cannot be asked, and
        // quitting is what uploads it.
        string profile = ProfileOf(home);
        simulation.Quit(home);

        // The second machine shows that the first one left the copy whole when it quit in turn.
        foreach (string machine in new[] { "Laptop", "Office" })
        {
            var other = SignIn(machine);
            Assert.Equal(profile, ProfileOf(other));
            // These values are worked out from the profile, not merely stored in it. FastLearner
            // gives the fame multiplier of 1.25, and rank 3 brings four skill points, of which
            // FastLearner costs two.
            Assert.Equal(
                ("ŽOFIE", 1.25f, 2),
                other.Get(() =>
                    (
                        SaveUtility.GetNetPlayerName(),
                        PassiveSkillsManager.fameIncreaseMultiplier,
                        PassiveSkillsManager.instance!.AvailableSkillPointsCount
                    )
                )
            );
            simulation.Quit(other);
        }
    }

    [Fact]
    public void ACopyPlayedLongerIsNeverOverwrittenAndAnOlderOneNeverTaken()
    {
        // Both sign in before there is a longer copy to fetch, so Behind keeps a profile of its
        // own.
        var (ahead, behind) = (SignIn("Ahead"), SignIn("Behind"));
        behind.SetBalances(7);
        ahead.Do(() => SaveUtility.SetSavedPlayTime(900));
        simulation.Quit(ahead);
        string copy = File.ReadAllText(Copy);
        // Losing focus starts an upload, which must be given up because the copy has 900 seconds
        // and this client has hardly any.
        behind.Do(() => App.Engine.HasFocus = false);
        simulation.Run(0.5);
        Assert.Equal(copy, File.ReadAllText(Copy));

        // Now the local 2000 seconds exceed the copy's 900, so loading must leave the balance of 7
        // alone.
        behind.Do(() => SaveUtility.SetSavedPlayTime(2000));
        behind.Do(() => SocialManager.instance!.LoadUserProgressFromCloud());
        simulation.Run(0.5);
        Assert.Equal(7, behind.Balances().Credits);

        // Focus must come back before it can be lost again, because it is the loss that starts the
        // upload. This time the copy is the older one and gets replaced.
        behind.Do(() => App.Engine.HasFocus = true);
        behind.Do(() => App.Engine.HasFocus = false);
        simulation.Run(0.5);
        Assert.NotEqual(copy, File.ReadAllText(Copy));
    }

    [Fact]
    public void ABadCopyLeavesTheProfileAlone()
    {
        // Wraps a snapshot in the copy's envelope. The 9000 seconds exceed the client's own play
        // time, so a copy cannot be turned down merely for being older.
        static string Holding(string snapshot) =>
            $$"""{"playedSeconds":9000,"data":"{{Convert.ToBase64String(Encoding.ASCII.GetBytes(snapshot))}}"}""";

        var client = SignIn("Home");
        client.SetBalances(1234);
        string profile = ProfileOf(client);
        // The damage moves inward: an envelope cut short, plain junk, a whole envelope around a
        // cut snapshot, a play time that is not finite, and a snapshot with no fields.
        string[] copies =
        [
            Holding("""{"rank":9,"playTime":9000}""")[..40],
            "\0junk",
            Holding("""{"rank":9,"playTime":9000,"currencies":[{"ID":"Cre"""),
            Holding("""{"rank":9,"playTime":"Infinity"}"""),
            Holding("{}"),
        ];
        foreach (string copy in copies)
        {
            File.WriteAllText(Copy, copy);
            client.Do(() => SocialManager.instance!.LoadUserProgressFromCloud());
            simulation.Run(0.2);
            Assert.Equal(profile, ProfileOf(client));
        }
        // Two files fit the two copies whose envelope is not valid JSON. The trailing wildcard
        // allows for the second being kept beside the first under another name.
        Assert.Equal(2, Directory.GetFiles(simulation.Folder("Cloud"), "*.unreadable*").Length);
    }

    [Theory]
    [InlineData("1e308")]
    [InlineData("\"NaN\"")]
    [InlineData("-1")]
    public void ACopyClaimingAnImpossiblePlayTimeIsSetAsideAndUploadsGoOn(string playedSeconds)
    {
        var client = SignIn("Home");
        client.Do(() => SaveUtility.SetSavedPlayTime(900));
        // The value goes in unquoted, so the row with its own quotes becomes a JSON string and the
        // others numbers. If 1e308 were believed, no real play time could exceed it and uploads
        // would stop for good.
        string impossible = $$"""{"playedSeconds":{{playedSeconds}},"data":""}""";
        File.WriteAllText(Copy, impossible);

        client.Do(() => App.Engine.HasFocus = false);
        simulation.Run(0.5);
        using var copy = JsonDocument.Parse(File.ReadAllText(Copy));
        // The margin of one second allows for the play time that passes during the run.
        Assert.InRange(copy.RootElement.GetProperty("playedSeconds").GetDouble(), 900, 901);
        Assert.Equal(impossible, File.ReadAllText(Copy + ".unreadable"));
    }

    [Fact]
    public void TotalsTakenFromAnotherMachineSurviveThisDevicesFirstMatch()
    {
        var home = SignIn("Home");
        home.Do(() =>
        {
            SaveUtility.SetSavedPlayTime(900);
            SaveUtility.SetTotalDeathsCount(9);
            SaveUtility.SetTotalKillsCount(31);
        });
        // Quitting uploads the totals, so the laptop already has them when its first match begins.
        // Entering that match must not start the counts again from zero.
        simulation.Quit(home);

        var match = new Match(simulation);
        var laptop = match.Start(SignIn("Laptop"));
        match.Enter(laptop);
        laptop.TakeTheField();
        simulation.Run(0.5);

        Assert.Equal((31, 9), laptop.Get(() => (SaveUtility.GetTotalKillsCount(), SaveUtility.GetTotalDeathsCount())));
    }

    [Fact]
    public void AnImportMendsWhatWouldBreakItsReaders()
    {
        var client = simulation.StartInMenu("Ann");
        client.Do(() =>
        {
            // The null skill joins the null character and the null section in the snapshot, so
            // both the game's own list and the import have gaps to step over.
            PassiveSkillsManager.instance!.skills.Insert(0, null);
            SaveUtility.SetSaveStateFromJson(
                """{"rank":-4,"currentCharacterID":"Gone","characters":[null,{"ID":"Gone"}],"offlineGame":{"skillIsEnabled":[false,true]},"onlineGame":null}"""
            );
        });
        // Rank -4 is raised to 0, and the unknown character Gone gives way to Strider.
        Assert.Equal(
            (0, "Strider", "LastStand"),
            client.Get(() =>
                (
                    SaveUtility.GetCurrentRankID(),
                    SaveUtility.GetCurrentCharacterID(),
                    PassiveSkillsManager.instance!.Skills.Single(skill => skill.IsEnabled).Name
                )
            )
        );
    }

    [Fact]
    public void TheLeaderboardKeepsAPlayersBestRating()
    {
        var client = SignIn("Home");
        client.Do(() =>
        {
            SaveUtility.SetNetPlayerName("Ann");
            SaveUtility.SetTotalKillsCount(110);
            // The best rating is in the middle, so keeping the first or the last would fail. It is
            // stored as a whole number: 2.25 * 100 = 225.
            Array.ForEach([1.5f, 2.25f, 2], SaveUtility.SetPlayerKillsToDeathsRating);
        });
        simulation.Step(2);
        Assert.Equal(
            """{"ANN":225}""",
            File.ReadAllText(Path.Combine(simulation.Folder("Cloud"), "Rating.leaderboard.json"))
        );
    }

    [Fact]
    public void AnOldProfileKeepsWhatItOwned()
    {
        var old = simulation.StartInMenu("Ann");
        // Writes ownership in the older form: one key marks the Cannon as bought, and the
        // ScatterGun is known just from the slot it occupies.
        old.Engine.Preferences.SetInt("CharacterStrider_Cannon_IsBought", 1);
        old.Engine.Preferences.SetString("Strider_StriderItemSlotGun", "ScatterGun");
        simulation.Quit(old);

        // The next start converts the old keys. Each item becomes a count of 1 for Strider,
        // Bulwark gains nothing, and the old key is removed.
        var store = simulation.StartInMenu("Ann").Engine.Preferences;
        Assert.Equal(
            (1, 1, 0, false),
            (
                store.GetInt("Strider_Cannon_count"),
                store.GetInt("Strider_ScatterGun_count"),
                store.GetInt("Bulwark_ScatterGun_count"),
                store.Has("CharacterStrider_Cannon_IsBought")
            )
        );
    }

    /// <summary>The snapshot without its last field, the play time.</summary>
    private static string ProfileOf(Client client) =>
        client.Get(() => SaveUtility.GetJSonSaveState()).Split("\"playTime\"")[0];

    private Client SignIn(string machine)
    {
        var client = simulation.AddClient(
            machine,
            configure: options => options with { CloudDirectory = simulation.Folder("Cloud") }
        );
        // Half a second lets the client finish starting and take over a copy that is already
        // there, so callers can read or change the profile straight away.
        simulation.Run(0.5);
        return client;
    }
}
