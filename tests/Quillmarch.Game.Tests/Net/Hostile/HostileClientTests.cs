/*
 * Sets an intruder that sends whatever it likes against the ordinary clients of Ann and Bob, and
 * checks that neither fails nor accepts what is reserved. One test works through the views found
 * on each map, first as guest and then as master; another creates networked templates and calls
 * the copies; a third checks which creations a guest is allowed. HostileRoom holds the shared
 * simulation, intruder and random source. Errors are asserted at the end of the long tests, so a
 * failure may stem from any earlier step.
 */
using System.Reflection;
using Quillmarch.Rooms.Protocol;

namespace Quillmarch.Game.Tests;

/// <summary>Calls, events, streams and templates are all found by reflection, so new ones are covered as they come.</summary>
public sealed class HostileClientTests
{
    /// <summary>The calls that any client may make. Each must hold up whatever its arguments; think before adding one.</summary>
    private static readonly string[] OpenCalls =
    [
        "RPC_AddBuff",
        "RPC_Drop",
        "RPC_InvokeNetworkEvent",
        "RPC_Kick",
        "RPC_OnHasBeenCollected",
        "RPC_OnPlayerJumped",
        "RPC_RecieveDamage",
        "RPC_RecieveHealing",
        "RPC_RecievePush",
        "RPC_RemoveBuff",
        "RPC_SpawnDeathFX",
        "RPC_SpawnFX",
        "RPC_StartNewVote",
        "RPC_SyncCurrentHorseman",
        "RPC_SyncIsOpened",
        "RPC_Take",
        "RPC_Teleport",
        "RPC_Vote",
    ];

    [Fact]
    public void OnNoMapDoesItGetWhatIsReservedOrMakeAnyoneFailAsGuestOrAsMaster()
    {
        using var room = new HostileRoom(Match.ProvingGround);
        var content = room.Ann.Engine.Content;
        // The maps come from the game modes in the content, so a newly listed map is covered
        // without a change here. A map named by two modes is visited twice.
        foreach (string map in room.Ann.Get(() => content.All<GameMode>().SelectMany(mode => mode.mapNames).ToList()))
        {
            room.Load(map);
            int character = room.Spawn();
            // Has to come before the intruder is crowned, since a master has rights that this
            // check expects to be refused.
            AssertThatNothingReservedTakesEffect(room);

            // On nobody's side, it visits every objective while Ann reads the scoreboard.
            room.Ann.Devices.Press(Key.Tab);
            foreach (var view in room.Views.Where(view => view.IsRoomObject))
            {
                room.CallOnCharacter(character, "RPC_SyncAllyGroup", room.Wild.Next<short>());
                // The character is put at each objective in turn, and the frames that follow let
                // the objective react to it before it moves on.
                room.CallOnCharacter(character, "RPC_SyncTransform", view.Transform.Position, Quaternion.Identity);
                room.Simulation.Step(3);
            }
            // No filter on the sender here: the character is the intruder's own, so it may also
            // make the calls kept for an owner. Ann's client must know the view by now, or the
            // lookup gives null.
            room.Volley(character, RemoteTarget.AllOf(room.Ann.Engine.Network.FindView(character)!), rounds: 2);
            room.Simulation.Step(3);
            room.Ann.Devices.Release(Key.Tab);

            // Still a guest, so only the calls open to anyone are sent; the reserved ones were
            // tried above.
            foreach (var view in room.Views)
                room.Volley(view.Id, RemoteTarget.AllOf(view).Where(call => call.From == Sender.Anyone), rounds: 8);
            room.RaiseEvents(rounds: 10);
            room.Simulation.Run(2);

            // Whoever opens a room is its master, so the others must survive a hostile one too.
            room.CrownTheIntruder();
            foreach (
                var template in room.NetworkedTemplates.Where(each =>
                    each.Get<NetworkView>()!.CreatedBy == ViewCreator.Master
                )
            )
                room.Intruder.Create(MessageKind.CreateRoomObject, template, room.Bob.Position, Quaternion.Identity);
            // The new objects need a few frames to arrive, so that the loop below finds them among
            // the room's views as well.
            room.Simulation.Step(3);
            foreach (var view in room.Wild.Shuffled(room.Views.Where(view => view.IsRoomObject)))
            {
                room.Stream(view.Id, rounds: 3);
                // As master the intruder is given every call of the view, not just the open ones.
                room.Volley(view.Id, RemoteTarget.AllOf(view), rounds: 4);
            }
            room.RaiseEvents(rounds: 10);
            room.Simulation.Run(1);
        }
        // Leaves the last map too, so that an error raised while it is torn down is still caught
        // by the check below.
        room.Load(Match.ProvingGround);
        room.AssertNoErrors();

        // What can be created is tried by the other test; nothing may slip between the two.
        var creatable = room
            .NetworkedTemplates.Select(template => template.Get<NetworkView>()!)
            .Where(view => view.CreatedBy != ViewCreator.Scene);
        var calls = content
            .UsedTypes.Where(type => type.IsSubclassOf(typeof(NetworkComponent)))
            .SelectMany(type => RemoteTarget.AllOf(type))
            .ToList();
        // What remains is a call that was neither reached on a map nor belongs to a template that
        // the other test can create. A new networked script that no map or template uses in play
        // therefore fails here.
        Assert.Empty(
            calls
                .Select(call => call.Name)
                .Except(room.Reached)
                .Except(creatable.SelectMany(RemoteTarget.AllOf).Select(call => call.Name))
        );
        // A call newly opened to anyone fails here until its name is added to OpenCalls.
        Assert.Empty(
            calls.Where(call => call.From == Sender.Anyone).Select(call => call.Method.Name).Except(OpenCalls)
        );
    }

    [Theory, InlineData(false), InlineData(true)]
    public void WhateverItCreatesAndDoesWithItNobodyFails(bool isMaster)
    {
        using var room = new HostileRoom("Refinery");
        var (intruder, wild, content) = (room.Intruder, room.Wild, room.Ann.Engine.Content);
        if (isMaster)
            room.CrownTheIntruder();
        var kind = isMaster ? MessageKind.CreateRoomObject : MessageKind.Create;
        var items = room.Ann.Get(() => ItemsByBehaviour());
        // Templates that serve as an item's behaviour are left out for the master, as the guest's
        // run creates them.
        foreach (var template in room.NetworkedTemplates.Where(template => !isMaster || !items.ContainsKey(template)))
        {
            // A template that belongs to no item falls back to a fixed item and bearer, so that
            // each template still gets a character and creation data.
            var (item, slot, bearer) = items.GetValueOrDefault(template, ("Credits", "", "Strider"));
            int character = room.Spawn(bearer);
            room.CallOnCharacter(character, "RPC_CreateItem", slot, item);
            // Four copies, from plausible to senseless: one that fits the intruder's character and
            // its item, one that names Ann's character instead, one with a random place and item,
            // and one whose creation data is a random mixture.
            int[] copies =
            [
                intruder.Create(kind, template, room.Ann.Position, Quaternion.Identity, character, item),
                intruder.Create(
                    MessageKind.Create,
                    template,
                    room.Ann.Position,
                    Quaternion.Identity,
                    room.Ann.ViewID,
                    item
                ),
                intruder.Create(
                    kind,
                    template,
                    wild.Next<Vector3>(),
                    wild.Next<Quaternion>(),
                    character,
                    wild.Next<string>("item")
                ),
                intruder.Create(kind, template, wild.Next<Vector3>(), wild.Next<Quaternion>(), wild.Mixture()),
            ];

            // Once before the copies have started, once after, and once more when their character is gone.
            for (int round = 0; round < 3; round++)
            {
                foreach (int copy in copies)
                {
                    room.Volley(copy, RemoteTarget.AllOf(template.Get<NetworkView>()!), rounds: 2);
                    room.Stream(copy, rounds: 1);
                }
                room.Simulation.Step(3);
                // Sent at the end of the second round, so that the third finds the copies without
                // the character they were created for.
                if (round == 1)
                    intruder.Send(MessageKind.Destroy, character);
            }
            // Sent for each copy whether or not the others accepted it, so that copies do not pile
            // up from one template to the next.
            foreach (int copy in copies)
                intruder.Send(MessageKind.Destroy, copy);
        }
        room.AssertNoErrors();
    }

    [Fact]
    public void AGuestCanCreateOnlyItsCharacterItsGearAndStatusEffects()
    {
        using var room = new HostileRoom(Match.ProvingGround);
        // Keyed by name, so two networked templates of the same name would make this throw.
        var created = room.NetworkedTemplates.ToDictionary(
            template => template.Name,
            template => room.Intruder.Create(MessageKind.Create, template, Vector3.Zero, Quaternion.Identity)
        );
        room.Simulation.Step(5);

        // Ann's client decides what counts as accepted: a creation that she refused leaves no view
        // with that id in her engine.
        var accepted = room.Ann.Engine.Content.Definitions.Where(definition =>
            room.Ann.Engine.Network.FindView(created.GetValueOrDefault(definition.Name)) is not null
        );
        // Gear and status effects are recognised by the path of their definition, so moving those
        // files would change the outcome. Of the rest, exactly one definition may remain.
        Assert.Equal(
            ["NetPlayer"],
            accepted
                .Where(each => !each.Location.File.Contains("items/") && !each.Location.File.Contains("status-effects"))
                .Select(each => each.Name)
        );
    }

    /// <summary>Ann and Bob only listen meanwhile, so that any change in them is the intruder's doing.</summary>
    private static void AssertThatNothingReservedTakesEffect(HostileRoom room)
    {
        var (intruder, usualFrame) = (room.Intruder, room.Intruder.PassFrame);
        // Ordinary frames would run the game and change fields by themselves, so frames are
        // replaced by ones that only deliver messages. The usual frame is put back at the end,
        // since the caller goes on using the same intruder.
        intruder.PassFrame = ListenOnly;
        // Lets messages already under way arrive before the first snapshot, or they would be taken
        // for the intruder's doing.
        Settle();
        var before = State();

        // The intruder's own views are passed over, because it does have the owner's rights there.
        foreach (
            var view in room.Views.Where(view => view.Owner?.ActorNumber != intruder.Client.LocalPlayer.ActorNumber)
        )
        {
            room.Volley(
                view.Id,
                RemoteTarget.AllOf(view).Where(call => call.From != Sender.Anyone),
                2,
                hasRight: false
            );
            room.Stream(view.Id, rounds: 1);
            // Claims of kills, ranks and captures are raised as events, which the calls above do
            // not cover.
            intruder.Raise(NetEvents.playerFragged, view.Id, room.Bob.ViewID, 0, Vector3.Zero, Teams.Blue);
            intruder.Raise(NetEvents.playerNewRankAchieved, view.Id);
            intruder.Send(MessageKind.Destroy, view.Id);
        }
        intruder.Raise(NetEvents.flagCaptured, Teams.Blue, room.Bob.ViewID);
        intruder.Raise(NetEvents.pointCaptured, 0, Teams.Blue);
        intruder.Create(
            MessageKind.CreateRoomObject,
            room.Ann.Engine.Content.Template("NetBot"),
            default,
            Quaternion.Identity
        );
        Settle();

        var after = State();
        // Compares both ways: a changed value shows up as its old and its new line, a view that
        // vanished only as old lines, and one that appeared, such as the bot, only as new lines.
        Assert.Empty(after.Except(before).Concat(before.Except(after)));
        intruder.PassFrame = usualFrame;

        // The order matters: the intruder sends, the network moves on by one frame, and only then
        // do Ann and Bob receive. Neither engine is stepped.
        void ListenOnly()
        {
            intruder.Poll();
            room.Simulation.Network.Advance(room.Simulation.FrameTime);
            room.Ann.Engine.Network.Client.Receive();
            room.Bob.Engine.Network.Client.Receive();
        }

        void Settle()
        {
            for (int i = 0; i < 5; i++)
                ListenOnly();
        }

        List<string> State() => [.. StateOf(room.Ann.Client), .. StateOf(room.Bob.Client)];
    }

    /// <summary>Every plain value of every networked script.</summary>
    private static IEnumerable<string> StateOf(Client client) =>
        from script in client.Engine.Scenes.FindAll<NetworkComponent>(includeInactive: true)
        where script is { HasView: true, View.IsGone: false }
        from field in PlainFieldsOf(script.GetType())
        select $"{client}: {script.View.Id} {script.GetType().Name}.{field.Name} = {field.GetValue(script)}";

    /// <summary>
    /// Reflection on a derived type leaves out the private fields of its bases, so each type lists
    /// only what it declares and the walk goes up until NetworkComponent, whose own fields are not
    /// compared. The type passed in must derive from it, or the walk would run past the topmost
    /// base. Other reference types are skipped, as their text often names only the type and would
    /// hide a change.
    /// </summary>
    private static IEnumerable<FieldInfo> PlainFieldsOf(Type type) =>
        type == typeof(NetworkComponent)
            ? []
            : type.GetFields(
                    BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly
                )
                .Where(field => field.FieldType.IsValueType || field.FieldType == typeof(string))
                .Concat(PlainFieldsOf(type.BaseType!));

    /// <summary>Runs inside a client.</summary>
    private static Dictionary<Template, (string Item, string Slot, string Character)> ItemsByBehaviour() =>
        (
            from item in PresetsManager.Items.List
            where item.itemBehaviour is not null
            from slot in item.applicableSlots
            from character in PresetsManager.Characters.List
            where character.meshPrefab!.Root.Transform.FindDeep(slot.Name).Exists()
            select KeyValuePair.Create(item.itemBehaviour!, (item.ID, slot.Name, character.ID))
        )
            .DistinctBy(pair => pair.Key)
            .ToDictionary();
}
