/*
 * Runs saved preferences, data files, record JSON, remote values, texts and web addresses through
 * real engines and a real temporary folder. Start gives its engines the folder of the test, so two
 * of them in a row act as two sessions of one profile, and what the second knows must come from
 * disk. Preferences are saved on another thread, so a test steps the engine and then waits, with a
 * time limit, before it looks at the file. xUnit builds a new instance for each test case, which
 * keeps the folders apart, and the engines are disposed inside the test, before Dispose deletes
 * the folder.
 */
using System.Text.Json;

namespace Quillmarch.Engine.Tests.Services;

public sealed class ServicesTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("quillmarch-");

    private string PreferenceFile => Path.Combine(folder.FullName, PreferenceStore.FileName);

    public void Dispose() => folder.Delete(recursive: true);

    [Fact]
    public void AFramesPreferencesReachTheDiskWithoutAnOrderlyExit()
    {
        // Stays open until the method ends, so the second engine sees only what the step caused to
        // be saved, not a save made on closing.
        using var first = Start();
        var store = first.Engine.Preferences;
        store.SetInt("count", -7);
        // JSON has no number for infinity, so this checks that the store writes floats in a form
        // it can read back.
        store.SetFloat("rating", float.PositiveInfinity);
        // The same name is set as an integer and then as a text. The later call takes the name
        // over, so GetInt below returns its fallback of 5.
        store.SetInt("name", 1);
        store.SetString("name", "Zoë \"Q\"");
        store.SetInt("gone", 1);
        store.Delete("gone");
        first.Step();
        // A save is written under a temporary name and then renamed, so once the file exists under
        // its own name it is whole.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(PreferenceFile), TimeSpan.FromSeconds(30)));

        using var second = Start();
        store = second.Engine.Preferences;
        Assert.Equal((-7, float.PositiveInfinity), (store.GetInt("count"), store.GetFloat("rating")));
        Assert.Equal(("Zoë \"Q\"", 5), (store.GetString("name"), store.GetInt("name", 5)));
        Assert.False(store.Has("gone"));
    }

    [Fact]
    public void EachSaveWritesTheWholeStoreAsItStandsThoughItsBuffersAreReused()
    {
        using var game = Start();
        var store = game.Engine.Preferences;
        // The lengths run 5000, 5, 300, 0, so a shorter save twice follows a longer one. Bytes
        // left in a reused buffer would trail the new JSON and break the parse.
        foreach (var name in new[] { new string('x', 5000), "short", new string('y', 300), "" })
        {
            store.SetString("name", name);
            store.SetInt("length", name.Length);
            game.Step();
            // Relies on IsWriting being true by the time the step returns; otherwise the wait
            // would end at once and the old file would be read.
            Assert.True(SpinWait.SpinUntil(() => !store.IsWriting, TimeSpan.FromSeconds(30)));

            using var saved = JsonDocument.Parse(File.ReadAllText(PreferenceFile));
            Assert.Equal(name, saved.RootElement.GetProperty("texts").GetProperty("name").GetString());
            Assert.Equal(name.Length, saved.RootElement.GetProperty("integers").GetProperty("length").GetInt32());
        }
    }

    [Theory]
    [InlineData("""{"integers":{"count":3},"flo""")]
    [InlineData("\0\0\0junk")]
    [InlineData("null")]
    [InlineData("""{"something":"else"}""")]
    [InlineData("""{"integers":null,"floats":{},"texts":{}}""")]
    [InlineData("""{"integers":{},"floats":{},"texts":{"name":null}}""")]
    public void ABrokenPreferenceFileIsSetAsideBesideEarlierOnes(string broken)
    {
        // Some of the cases are valid JSON with a missing section, a null section or a null text,
        // so parsing without an exception is not enough for a file to be accepted.
        File.WriteAllText(PreferenceFile, broken);
        // The first name for a file set aside is already taken, so the broken one has to go to
        // .unreadable2 and neither may be overwritten.
        File.WriteAllText(PreferenceFile + ".unreadable", "earlier");

        // No step is taken here; closing the engine is what saves the count.
        using (var game = Start())
            game.Engine.Preferences.SetInt("count", 1);

        using var next = Start();
        Assert.Equal(1, next.Engine.Preferences.GetInt("count"));
        Assert.Equal("earlier", File.ReadAllText(PreferenceFile + ".unreadable"));
        Assert.Equal(broken, File.ReadAllText(PreferenceFile + ".unreadable2"));
    }

    [Theory]
    [InlineData("""{"integers":{"credits":4242},"flo""")]
    [InlineData("\0\0\0junk")]
    [InlineData("")]
    [InlineData("null")]
    public void ABrokenPreferenceFileIsRestoredFromItsLastGoodCopy(string broken)
    {
        // The test makes no copy itself, so the engine has to leave a good one behind during this
        // session.
        using (var first = Start())
        {
            first.Engine.Preferences.SetInt("credits", 4242);
            first.Engine.Preferences.SetFloat("fame", 777.5f);
        }
        string good = File.ReadAllText(PreferenceFile);
        File.WriteAllText(PreferenceFile, broken);

        using var next = Start();
        var store = next.Engine.Preferences;
        Assert.Equal((4242, 777.5f), (store.GetInt("credits"), store.GetFloat("fame")));
        Assert.Equal(broken, File.ReadAllText(PreferenceFile + ".unreadable"));
        // The engine has been neither stepped nor closed, so the good text is put back during the
        // start and does not wait for the next save.
        Assert.Equal(good, File.ReadAllText(PreferenceFile));
        Assert.Contains(next.Warnings, line => line.StartsWith("Restored"));
    }

    [Fact]
    public void AGoodCopyThatIsBrokenAsWellIsSetAsideAndTheProfileStartsAfresh()
    {
        // Both files are cut off, so there is nothing to restore. Each is set aside under its own
        // name, and the engine must still start.
        File.WriteAllText(PreferenceFile, "[1");
        File.WriteAllText(PreferenceFile + DataFolder.GoodCopySuffix, "{\"integ");

        using var game = Start();
        Assert.False(game.Engine.Preferences.Has("credits"));
        Assert.Equal(
            ("[1", "{\"integ"),
            (
                File.ReadAllText(PreferenceFile + ".unreadable"),
                File.ReadAllText(PreferenceFile + DataFolder.GoodCopySuffix + ".unreadable")
            )
        );
    }

    [Fact]
    public void AFailedSaveLeavesNoTemporaryFileAndIsTriedAgainWithAllThatIsInMemory()
    {
        using (var game = Start())
        {
            var store = game.Engine.Preferences;
            store.SetInt("credits", 4242);
            game.Step();
            // The save has to be over before the file is swapped for a folder, or its rename could
            // put a file back and CreateDirectory would throw.
            Assert.True(SpinWait.SpinUntil(() => !store.IsWriting, TimeSpan.FromSeconds(30)));

            // Renaming the new file onto a folder fails once it has been written whole.
            File.Delete(PreferenceFile);
            Directory.CreateDirectory(PreferenceFile);
            store.SetInt("kills", 31);
            game.Step();
            Assert.True(SpinWait.SpinUntil(() => !store.IsWriting, TimeSpan.FromSeconds(30)));
            Assert.Empty(Directory.GetFiles(folder.FullName, "*.tmp"));
            // A failed save is a warning and not an error, since a logged error would fail the
            // test when the engine is disposed.
            Assert.Single(game.Warnings, line => line.StartsWith("Could not write"));

            // Closing is the next chance, with no further change.
            Directory.Delete(PreferenceFile);
        }

        using var next = Start();
        // The file that held credits was deleted above, so the save on closing has to write the
        // whole store and not only the changed kills.
        Assert.Equal((4242, 31), (next.Engine.Preferences.GetInt("credits"), next.Engine.Preferences.GetInt("kills")));
    }

    [Fact]
    public void AFailedWriteIsReportedAndLeavesTheOldFileWhole()
    {
        using var game = Start();
        var files = game.Engine.Files;
        Assert.True(files.WriteText("deep/save", "old"));
        // A folder takes the name of the temporary file, so the write fails before it touches the
        // old file. The name must match the one WriteText builds from the process id, or the write
        // would succeed.
        Directory.CreateDirectory(files.PathOf($"deep/save.{Environment.ProcessId}.tmp"));

        Assert.False(files.WriteText("deep/save", "new"));
        Assert.Equal("old", files.ReadText("deep/save"));
    }

    [Fact]
    public void OverwritingARecordSetsTheNamedFieldsOrNone()
    {
        var record = new Record { first = 5 };
        // A field that the text leaves out keeps its value, so first stays 5, and an unknown name
        // is ignored.
        RecordJson.Overwrite("""{"second":2.5,"unknown":1}""", record);
        // The good first comes before the bad second, so setting fields while reading would leave
        // first at 9. The values from before the call must remain.
        Assert.Throws<JsonException>(() => RecordJson.Overwrite("""{"first":9,"second":"loud"}""", record));

        Assert.Equal("""{"first":5,"second":2.5}""", RecordJson.ToText(record));
    }

    [Fact]
    public void RemoteValuesArriveLaterAndOutliveAnUnreachableOrBrokenServer()
    {
        using (var game = Start())
        {
            // A null answer means that no reply came. Nothing has been fetched before, so the
            // origin is Default.
            Assert.Equal(ConfigOrigin.Default, Fetch(game, null));
            Assert.Equal(
                ConfigOrigin.Remote,
                Fetch(game, """{"rate":20,"on":true,"version":24,"delay":"soon","test":{"rate":30}}""")
            );
        }

        using var next = Start();
        // The broken answer must not replace the values that the first engine left on disk.
        Assert.Equal(ConfigOrigin.Cached, Fetch(next, "[1"));
        var config = next.Engine.RemoteConfig;
        // The version was sent as the number 24 and can still be read as a text.
        Assert.Equal(
            (20, true, "24"),
            (config.GetInt("rate", 1), config.GetBool("on", false), config.GetString("version", ""))
        );
        // The delay holds a text that is no number and missing was not sent, so both calls return
        // their fallback.
        Assert.Equal((3f, 4), (config.GetFloat("delay", 3), config.GetInt("missing", 4)));

        // Values in the object named after the environment go first: rate becomes 30, while on is
        // not in it and still comes from the top level.
        config.Environment = "test";
        Assert.Equal((30, true), (config.GetInt("rate", 1), config.GetBool("on", false)));
    }

    [Fact]
    public void TextsAreMergedAndFallBackOnTheDefaultLanguage()
    {
        using var game = WithTexts(
            ("en/a", "Menu.Play: Play"),
            ("en/b", "Joined: \" joined\""),
            ("de/a", "Menu.Play: Spielen")
        );
        var texts = game.Engine.Texts;

        Assert.False(texts.TrySetLanguage("fr-FR"));
        // Only LANG is set, and there are only texts for de, so the region and the encoding must
        // be dropped for this to match.
        Assert.True(texts.TrySetLanguage(DeviceLanguage.FromEnvironment(name => name == "LANG" ? "de_AT.UTF-8" : "")));
        Assert.Equal(("Spielen", " joined"), (texts.Get("Menu.Play"), texts.Get("Joined")));
        Assert.Null(texts.Find("Absent"));
        // A missing text gives its key. It is asked for twice but logged once, and TakeErrors
        // removes that error so that disposing the engine does not fail the test.
        Assert.Equal("AbsentAbsent", texts.Get("Absent") + texts.Get("Absent"));
        Assert.Single(game.TakeErrors());
    }

    [Fact]
    public void ATextKeyGivenTwiceIsReportedWithBothPlaces()
    {
        var error = Assert.Throws<ContentException>(() =>
            WithTexts(("en/a", "Play: Go"), ("en/b", "Quit: Stop\nPlay: Run"))
        );
        Assert.Equal("texts/en/b.yaml:2: 'Play' is already defined at texts/en/a.yaml:1", error.Message);
    }

    [Theory]
    [InlineData("https://example.org/a", true)]
    [InlineData("file:///bin/sh", false)]
    [InlineData("calc.exe", false)]
    public void OnlyWebAddressesReachTheBrowser(string address, bool opens)
    {
        using var game = Start();
        bool opened = false;
        // Only records the call, so running the test opens no browser.
        game.Engine.Platform.Browser = _ => opened = true;
        game.Engine.Platform.OpenWebAddress(address);
        Assert.Equal(opens, opened);
    }

    /// <summary>
    /// Makes one fetch with the given answer and returns the origin it reports. The answer is given
    /// inside the call, yet handlers may hear of it only in the next step, and just once. A second
    /// call on the same engine adds another handler, but each fills its own list, so Single still
    /// counts one fetch.
    /// </summary>
    private static ConfigOrigin Fetch(TestEngine game, string? answer)
    {
        List<ConfigOrigin> heard = [];
        game.Engine.RemoteConfig.FetchCompleted.Add(heard.Add);
        game.Engine.RemoteConfig.Fetch(done => done(answer));
        Assert.Empty(heard);
        game.Step();
        return Assert.Single(heard);
    }

    /// <summary>
    /// Adds each text to the content that TestEngine supplies, so en/a becomes texts/en/a.yaml.
    /// With returns the extended content, which Aggregate hands on to the next file.
    /// </summary>
    private static TestEngine WithTexts(params (string Path, string Yaml)[] files) =>
        TestEngine.Create(configure: options =>
            options with
            {
                Content = files.Aggregate(
                    options.Content,
                    (content, file) => content.With($"texts/{file.Path}.yaml", file.Yaml)
                ),
            }
        );

    /// <summary>
    /// Replaces only the data directory. TestEngine deletes the folder it made itself, so this one
    /// is still there for the next engine.
    /// </summary>
    private TestEngine Start() =>
        TestEngine.Create(configure: options => options with { DataDirectory = folder.FullName });

    private sealed class Record
    {
        public int first;
        public float second = 1;

        /// <summary>
        /// Repeats a field as a property, which must stay out of the JSON: the expected text has
        /// only first and second.
        /// </summary>
        public int First => first;
    }
}
