/*
 * Checks that a networked object whose instance is reused after destruction behaves like a new
 * one. CoinProbe records its life in Heard, and its Renew empties that record between lives. The
 * tests create coins, destroy them or let their owners leave, create others, and then compare
 * instances, ids and records on each client. What a former life sent, scheduled or subscribed to
 * must not show in the next.
 */
namespace Quillmarch.Engine.Tests.Networking;

/// <summary>A renewable networked probe: notes its lifecycle, the events and the calls of its current life.</summary>
public sealed class CoinProbe : NetworkComponent, IRenewable
{
    public List<string> Heard { get; } = [];
    public string AtWake { get; private set; } = "";

    public string Describe() => $"{AtWake} {View.IsMine}: {string.Join(',', Heard)}";

    /// <summary>
    /// Only the list needs clearing, since OnWake sets AtWake afresh in each life.
    /// </summary>
    void IRenewable.Renew() => Heard.Clear();

    [RemoteCall(From = Sender.Anyone)]
    public void RPC_Say(string word) => Heard.Add(word);

    protected override void OnWake()
    {
        AtWake = $"{View.Id} {View.Owner?.ActorNumber} {View.CreationData[0]} {Transform.Position.X}";
        Heard.Add("wake");
        // The subscription is tied to the current life. If it outlived a renewal, one event would
        // be noted twice.
        WhileAlive(Network.EventReceived, heard => Heard.Add($"event {heard.Code}"));
    }

    protected override void OnEnable() => Heard.Add("enable");

    protected override void OnStart()
    {
        Heard.Add("start");
        // Scheduled in each life, so a routine left over from an earlier one would show as a
        // second entry.
        After(1, () => Heard.Add("a second on"));
    }

    protected internal override void OnOwnershipChanged() => Heard.Add("handed over");
}

public sealed class NetworkRenewalTests
{
    [Fact]
    public void A_renewed_object_is_a_new_one_on_every_client_and_its_former_life_reads_as_destroyed()
    {
        using var party = new Party(latency: 0.1);
        var (ann, bob) = (party.Join(), party.Join());
        var first = Create(ann, "first", x: 1);
        first.Send(RpcTarget.AllBuffered, first.RPC_Say, "kept for the first");
        // The four entries are wake, enable, the buffered words and start.
        party.RunUntil(() => CopyOn(bob, first.View.Id) is { Heard.Count: 4 });
        var (annsOld, bobsOld) = (first, CopyOn(bob, first.View.Id)!);
        int oldId = first.View.Id;
        // Refers to this life of the coin and not just to the instance, which is what the check
        // after the renewal relies on.
        LifeRef<CoinProbe> kept = first;

        // A call that is on its way as the object goes must not reach the next life.
        bobsOld.Send(RpcTarget.Others, bobsOld.RPC_Say, "meant for the first");
        // So must a destruction that the last life asked for later, even when the next life begins a frame on.
        first.Object.DestroyAfter(1);
        ann.Destroy(first);
        party.Run(1 / 60.0);
        Assert.False(annsOld.Exists());

        var second = Create(ann, "second", x: 2);
        second.Send(RpcTarget.AllBuffered, second.RPC_Say, "kept for the second");
        party.RunUntil(() => CopyOn(bob, second.View.Id) is { Heard.Count: 4 });
        // The instance is the very same on both clients, yet its view has a new id and the
        // reference to the first life no longer finds it.
        Assert.Same(annsOld, second);
        Assert.Same(bobsOld, CopyOn(bob, second.View.Id));
        Assert.NotEqual(oldId, second.View.Id);
        Assert.False(kept.Exists(out _));
        Assert.True(new LifeRef<CoinProbe>(second).Exists(out _));

        // A late joiner builds it anew; the renewed copies must be just like its own, woken once and subscribed once.
        var cat = party.Join();
        ann.RaiseEvent(9, []);
        // Long enough for the one-second routine, and for the destruction that the first life had
        // scheduled to strike if it were still pending.
        party.Run(1.5);
        var copies = new[] { ann, bob, cat }.Select(network => CopyOn(network, second.View.Id)!).ToList();
        // The event and the routine's second race with the join; each must come once, and in no other order.
        string[] life = ["wake", "enable", "kept for the second", "start", "event 9", "a second on"];
        Assert.All(copies, copy => Assert.Equal(life[..4], copy.Heard[..4]));
        // Sorting both sides leaves the order open but still catches an entry that is missing or
        // doubled.
        Assert.All(copies, copy => Assert.Equal(life.Order(), copy.Heard.Order()));
        Assert.Equal(
            [$"{second.View.Id} {ann.LocalPlayer.ActorNumber} second 2"],
            copies.Select(copy => copy.AtWake).Distinct()
        );
        Assert.All(new[] { ann, bob, cat }, network => Assert.Null(network.FindView(oldId)));
        // Inactive objects are counted too, so a retired copy left lying beside the live one would
        // fail here.
        Assert.All(
            new[] { ann, bob, cat },
            network => Assert.Single(network.Engine.Scenes.FindAll<CoinProbe>(includeInactive: true))
        );
    }

    [Fact]
    public void Objects_left_by_an_owner_and_by_a_master_are_renewed_for_whoever_creates_the_next()
    {
        using var party = new Party(latency: 0.05);
        var (ann, bob, cat) = (party.Join(), party.Join(), party.Join());
        var bobs = Create(bob, "bob's", x: 3);
        bobs.Send(RpcTarget.AllBuffered, bobs.RPC_Say, "kept by bob");
        // Belongs to the room and not to ann, so it outlives her and passes to the next master.
        var rooms = ann.InstantiateRoomObject(
                    ann.Engine.Content.Template("Coin"),
                    default,
                    Quaternion.Identity,
                    "room"
                )!
            .Require<CoinProbe>();
        party.RunUntil(() => CopyOn(cat, bobs.View.Id) is not null && CopyOn(cat, rooms.View.Id) is not null);
        // Bob's coin is at index 0 and the room's at index 1; the waits below depend on this
        // order.
        var catsOld = new[] { CopyOn(cat, bobs.View.Id)!, CopyOn(cat, rooms.View.Id)! };
        int roomsId = rooms.View.Id;

        // The two leave one after the other: bob's going destroys his coin, while ann's makes cat
        // the master and the owner of the room's coin.
        bob.Disconnect();
        party.RunUntil(() => !catsOld[0].Exists());
        ann.Disconnect();
        party.RunUntil(() => cat.IsMaster && catsOld[1].Heard.Contains("handed over"));
        Assert.True(catsOld[1].View.IsMine);
        cat.Destroy(catsOld[1]);
        party.Run(0.2);

        var dan = party.Join();
        var cats = Create(cat, "cat's", x: 4);
        party.RunUntil(() => CopyOn(dan, cats.View.Id) is { Heard.Count: 3 });
        // Either retired copy may be the one reused, so the test accepts both.
        Assert.Contains(cats, catsOld);
        Assert.Equal("cat's", cats.View.CreationData[0]);
        Assert.Equal(cat.LocalPlayer, cats.View.Owner);
        // Ownership is the one thing that differs between the two: the coin is cat's own and not
        // dan's. With that evened out, the renewed coin must match the record on a client that
        // never saw the former ones.
        Assert.Equal(CopyOn(dan, cats.View.Id)!.Describe().Replace("False", "True"), cats.Describe());
        Assert.Equal(["wake", "enable", "start"], cats.Heard);
        Assert.Null(cat.FindView(roomsId));
    }

    [Fact]
    public void A_dropped_object_that_was_changed_after_its_end_is_made_anew()
    {
        using var party = new Party();
        var ann = party.Join();
        var first = Create(ann, "first", x: 1);
        ann.Destroy(first);
        party.Run(0.1);

        // Whoever still held it has added a component: the copy is no longer what the template makes.
        first.Object.Add<NetProbe>();
        var second = Create(ann, "second", x: 2);
        Assert.NotSame(first, second);
        // No frame has run since the creation, so there is no start yet.
        Assert.Equal(["wake", "enable"], second.Heard);
    }

    [Fact]
    public void A_flood_of_dropped_objects_leaves_no_more_than_a_bound_behind()
    {
        using var party = new Party();
        var ann = party.Join();
        int many = ObjectPool.MostRetired + 10;
        // ToList creates the coins once; the list is read again below to recognise them.
        var flood = Enumerable.Range(0, many).Select(i => Create(ann, "flood", i)).ToList();
        flood.ForEach(coin => ann.Destroy(coin));
        party.Run(0.1);

        var next = Enumerable.Range(0, many).Select(i => Create(ann, "next", i)).ToList();
        // Of the new coins, exactly as many as the bound are former instances; the other ten had
        // to be made.
        Assert.Equal(ObjectPool.MostRetired, next.Count(flood.Contains));
    }

    private static CoinProbe Create(NetworkService network, string data, float x) =>
        network
            .Instantiate(network.Engine.Content.Template("Coin"), new Vector3(x, 0, 0), Quaternion.Identity, data)
            .Require<CoinProbe>();

    /// <summary>
    /// Gives null while the client has no view with this id, which lets waits poll for it.
    /// </summary>
    private static CoinProbe? CopyOn(NetworkService network, int id) => network.FindView(id)?.Get<CoinProbe>();
}
