/*
 * Drives the garage as a player would: a simulated client, Ann, clicks widgets by name, and the
 * results are read back from the save, the scene and the labels on screen. Each test gets its own
 * simulation through the fields and constructor, so credits, items and presets do not carry over
 * from one test to another. Where a button is hidden or a state would take many clicks to reach,
 * the tests call GarageManager or SaveUtility directly on the client. Steps within a test build on
 * each other, so moving one changes the values expected later.
 */
namespace Quillmarch.Game.Tests;

public sealed class GarageTests : IDisposable
{
    /// <summary>
    /// Part is the abstract base that puts Stock, Claw, Jewel and Relic in the arm slot. Stock and
    /// Fin are slot defaults, so a fresh Rig starts with a speed total of -2 from Fin alone.
    /// Relic's level 3 matches Giant's and not Rig's, and Elite has a rank requirement but no
    /// meshPrefab.
    /// </summary>
    private const string Fixture = """
        Rig: { asset: PlayerCharacterPreset, meshPrefab: RigModel }
        Elite: { asset: PlayerCharacterPreset, minRankToUnlock: 2 }
        Giant: { asset: PlayerCharacterPreset, level: 3, meshPrefab: RigModel }
        RigModel: { children: { ArmItemSlot: {}, TopItemSlot: {} } }
        ArmItemSlot: { asset: ItemSlotPreset, defaultItem: Stock }
        TopItemSlot: { asset: ItemSlotPreset, defaultItem: Fin }
        Blob: {}
        Part: { asset: CustomizationItemPreset, abstract: true, applicableSlots: [ArmItemSlot], mesh: Blob }
        Stock: { asset: CustomizationItemPreset, inherits: Part, price: { Credits: 30 } }
        Claw: { asset: CustomizationItemPreset, inherits: Part, price: { Credits: 100 }, statIncrementors: [{ statType: Speed, value: 5 }] }
        Jewel: { asset: CustomizationItemPreset, inherits: Part, price: { Credits: 10, premium: { Cores: 1 } } }
        Relic: { asset: CustomizationItemPreset, inherits: Part, level: 3 }
        Fin: { asset: CustomizationItemPreset, applicableSlots: [TopItemSlot], statIncrementors: [{ statType: Speed, value: -2 }] }
        """;

    private readonly Simulation simulation = new(Fixture);
    private readonly Visitor ann;

    public GarageTests() => ann = new Visitor(simulation, "Ann");

    private string Current => ann.Client.Get(() => SaveUtility.GetCurrentCharacterID());
    /// <summary>
    /// Reads the saved choice, which is empty while the slot falls back on its default; Shown
    /// reports Stock at that point.
    /// </summary>
    private string Installed => ann.Client.Get(() => SaveUtility.GetItemInSlot("Rig", "ArmItemSlot"));
    /// <summary>
    /// Assert.Single makes each read also check that exactly one model hangs in the slot, so an
    /// item left behind by a swap fails here.
    /// </summary>
    private string Shown => Assert.Single(ann.Engine.Scenes.FindObject("ArmItemSlot")!.Transform.Children).Name;
    private string? Credits => ann.TextOf("CreditsBalance/AmountText");

    public void Dispose() => simulation.Dispose();

    [Fact]
    public void AnItemIsTriedOnForNothingAndPaidForExactlyOnce()
    {
        ann.Client.Do(() => SaveUtility.SetCurrencyAmount(PresetsManager.Currencies.GetByID("Credits"), 250));
        ann.Click("ToGarage", "Rig", "Customize", "ArmItemSlot");
        // Relic is above Rig's level and so is not listed, and Stock carries no price tag despite
        // its 30 Credits because it is the slot's default.
        Assert.False(ann.Sees("Install") || ann.Sees("Relic") || ann.Sees("Stock/Price"));
        Assert.Equal("-2", ann.TextOf("Summary/ChipValue"));

        // 250 Credits cover Jewel's 10, but its premium price also asks for one Cores, which Ann
        // lacks.
        ann.Click("Jewel");
        Assert.True(ann.Sees("NotEnough") && !ann.Sees("Install"));
        // Calls the handler behind the hidden button. The empty slot and the untouched 250 Credits
        // asserted below show that it refused the purchase.
        ann.Client.Do(() => GarageManager.Instance!.customization.InstallCustomizationBtnPressed());
        ann.Click("Claw");
        Assert.Equal(("Claw", "", "250"), (Shown, Installed, Credits));
        Assert.Equal("+5", ann.TextOf("ItemStats/ChipValue"));

        ann.Click("Install");
        Assert.Equal(("Claw", "Claw", "150"), (Shown, Installed, Credits));
        // The item panel shows Claw's own +5, while the summary adds the whole outfit: 5 from Claw
        // and -2 from Fin give +3.
        Assert.Equal("+3", ann.TextOf("Summary/ChipValue"));
        // A second press on an installed item takes it off: the saved slot is emptied and the
        // default model returns.
        ann.Click("Install");
        Assert.Equal(("Stock", ""), (Shown, Installed));
        // Claw is already owned, so putting it back costs nothing. Stock can be installed
        // explicitly as well, which saves its name instead of an empty slot, and the balance stays
        // at 250 - 100 = 150.
        ann.Click("Claw", "Install", "Stock", "Install");
        Assert.Equal(("Stock", "150"), (Installed, Credits));

        // Jewel is only tried on here, so going back must restore the installed Claw.
        ann.Click("Claw", "Install", "Jewel", "Back");
        Assert.Equal("Claw", Shown);
        ann.Click("Back", "Giant", "Customize", "ArmItemSlot");
        // Giant uses the same model and slot, yet Claw has a price again: ownership belongs to the
        // character, not the player.
        Assert.True(ann.Sees("Relic") && ann.Sees("Claw/Price"));
        ann.Click("Back", "Back", "Rig", "Leave");
        ann.WaitFor("Play");
        Assert.Equal(("Rig", "Claw"), (Current, Shown));
    }

    [Fact]
    public void ACharacterIsDrivenOnlyOnceItsRankIsReached()
    {
        // Elite is barred by the fixture's rank 2 and Jackal by the game's own content. Calling
        // the buy handler directly must not get round the lock, so leaving keeps Strider.
        foreach (string locked in new[] { "Elite", "Jackal" })
        {
            ann.Click("ToGarage", locked);
            Assert.True(ann.Sees("RankLock") && !ann.Sees("Unlock") && !ann.Sees("Drive"));
            ann.Client.Do(() => GarageManager.Instance!.BuyCarPressed());
            ann.Click("Leave");
            Assert.Equal("Strider", Current);
        }

        ann.Client.Do(() => SaveUtility.SetCurrentRankID(2));
        // With the rank reached, Jackal still has to be unlocked, and that makes it current before
        // the garage is left. Elite needs no unlocking and becomes current on leaving.
        ann.Click("ToGarage", "Jackal", "Unlock");
        Assert.Equal("Jackal", Current);
        ann.Click("Next", "Next", "Previous", "Previous");
        Assert.Equal("Jackal", ann.TextOf("CharacterName"));
        ann.Click("Elite", "Leave");
        Assert.Equal("Elite", Current);
    }

    [Fact]
    public void TheCameraClosesInOnASlotAndTheMenuGetsItsLightBack()
    {
        // Holds the menu camera's atmosphere object itself, so the last assertion can tell whether
        // the garage restored the values it changed.
        var air = ann.Engine.Graphics.MainCamera!.Atmosphere!;
        var light = (air.SkyLight, air.SunBearing);
        ann.Click("ToGarage", "Customize");
        var camera = ann.Engine.Graphics.MainCamera!;
        float wide = camera.FieldOfView;

        ann.Click("StriderItemSlotMove");
        // Gives the camera time to finish its move; the angle and field of view are checked at
        // rest.
        simulation.Run(2.5);
        var slot = ann.Engine.Scenes.FindObject("Stand")!.Transform.FindDeep("StriderItemSlotMove")!;
        // The dot product of two unit vectors is 1 when the camera looks straight at the slot, and
        // 0.9999 allows about 0.8 degrees of error. The upper bound exceeds 1 because rounding can
        // push the product slightly over.
        Assert.InRange(
            Vector3.Dot(camera.Transform.Forward, (slot.Position - camera.Transform.Position).Normalized),
            0.9999f,
            1.1f
        );
        Assert.True(camera.FieldOfView < wide && camera.Transform.Position.Z < 0 && air.SkyLight == Color.Black);

        ann.Client.Do(() => GarageManager.Instance!.ToMainMenuPressed());
        ann.WaitFor("Play");
        Assert.Equal(light, (air.SkyLight, air.SunBearing));
    }

    [Fact]
    public void PresetsAreSavedLoadedOverwrittenAndRemoved()
    {
        // No name is typed before SavePreset, so nothing may be stored.
        ann.Click("ToGarage", "Rig", "ToPresets", "AddPreset", "SavePreset", "CloseButton");
        Assert.False(ann.Sees("Preset0"));
        // Saves three outfits in turn: default, Claw and Jewel. The markup in the names must come
        // back as plain characters, and Enter confirms in place of the button.
        foreach (string item in new[] { "", "Claw", "Jewel" })
        {
            ann.Client.Do(() => SaveUtility.SetItemInSlot("Rig", "ArmItemSlot", item));
            ann.Click("AddPreset");
            ann.Type("PresetName", $"<b>{item}");
            ann.Tap(Key.Enter);
        }

        ann.Click("Preset0/Load");
        Assert.Equal(("", "Stock"), (Installed, Shown));
        // Button2 declines and Button1 confirms. One removal moves Claw from index 1 to 0; had the
        // declined one counted too, Jewel would be there.
        ann.Click("Preset0/Remove", "Button2", "Preset0/Remove", "Button1", "Preset0/Load");
        Assert.Equal(("<b>Claw", "Claw"), (ann.TextOf("Preset0/PresetText"), Shown));
        // Replacing overwrites the stored outfit with the Claw now worn but keeps the preset's
        // name, hence Jewel's name with Claw's item.
        ann.Click("Preset1/Replace", "Button1", "Preset1/Load");
        Assert.Equal(("<b>Jewel", "Claw"), (ann.TextOf("Preset1/PresetText"), Shown));

        ann.Client.Do(() =>
        {
            // Two presets remain, at indexes 0 and 1, so 2 and -1 are both out of range and must
            // be ignored. An unknown character stores nothing, while Elite can hold a preset
            // without a model.
            SaveUtility.RemoveItemsLoaderPreset("Rig", 2);
            SaveUtility.RemoveItemsLoaderPreset("Rig", -1);
            SaveUtility.AddItemsLoaderPreset("Nobody", "Stale");
            SaveUtility.AddItemsLoaderPreset("Elite", "Has no model");
            Assert.Equal(
                [2, 0, 1],
                new[] { "Rig", "Nobody", "Elite" }.Select(id => SaveUtility.GetItemsLoaderPresetsCount(id))
            );
            // Brings Rig from 2 presets to 10, Preset0 to Preset9, at which point AddPreset
            // disappears.
            for (int i = 0; i < 8; i++)
                SaveUtility.AddItemsLoaderPreset("Rig", "More");
        });
        // The header folds the list, and the fold must survive switching characters and reopening
        // the presets; a second click unfolds it.
        ann.Click("PresetsHeader", "Strider", "Rig", "ToPresets");
        Assert.False(ann.Sees("Preset0"));
        ann.Click("PresetsHeader");
        Assert.True(ann.Sees("Preset9") && !ann.Sees("AddPreset"));
    }

    [Fact]
    public void InAMatchTheGarageKeepsOutMechsAboveTheRoomAndSwapsOthersAtTheBase()
    {
        var match = new Match(simulation, "Refinery");
        var player = match.Start(ann.Client);
        match.Enter(player);
        // Giant's level 3 is too high for this room, so leaving raises a dialog. Button1 returns
        // to the garage to choose again, and Button2, used at the end, gives up the match for the
        // main menu.
        ann.Click("Giant", "Leave");
        Assert.Contains("level 3.", ann.TextOf("ModalDialog/Description"));
        ann.Click("Button1", "Strider", "Leave");
        simulation.Run(1);
        Assert.False(ann.Sees("Leave"));

        // Bulwark and then Strider, so each pass is a real change from the character before. The
        // garage must open on the current one, and the spawned player must have changed a second
        // after leaving.
        foreach (string character in new[] { "Bulwark", "Strider" })
        {
            ann.Client.Do(() => GarageManager.Open());
            Assert.Equal(Current, ann.TextOf("CharacterName"));
            ann.Click(character, "Leave");
            simulation.Run(1);
            Assert.Equal(
                character,
                ann.Client.Get(() => NetPlayer.LocalPlayer!.Require<NetCharacterChanger>().CurrentCharacterPreset!.ID)
            );
        }

        ann.Client.Do(() => GarageManager.Open());
        ann.Click("Giant", "Leave", "Button2");
        ann.WaitFor("Play");
    }
}
