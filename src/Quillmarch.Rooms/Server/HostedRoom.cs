/*
 * Keeps one room's members, master, scene and message history, and turns each member's request
 * into notices in the members' outboxes. Add seats a joiner and brings it up to date; Remove picks
 * a new master or closes the room. Relay is the main path: it drops messages from another scene,
 * stamps sender and rights, asks IsAllowed, records in the history and only then forwards. Calls
 * to the directory are started but not awaited, so the room goes on without their answers.
 */
using Microsoft.Extensions.Logging;

namespace Quillmarch.Rooms.Server;

/// <summary>
/// A room on the server: puts its members' messages in one order and decides who may do what. A request without the
/// right to it is ignored. Only its worker's thread touches it.
/// </summary>
internal sealed class HostedRoom(Worker worker, string version, string name, RoomOptions options)
{
    /// <summary>What a member hears when the server cannot keep what it sent.</summary>
    public const string BudgetRefusal = "the server is at its memory budget and keeps nothing new for now";

    /// <summary>
    /// In order of joining, and so of rising actor number. Add relies on the joiner being last, and
    /// Remove on the order to find the next master.
    /// </summary>
    private readonly List<Member> members = [];
    private RoomHistory history = new(worker.Server.Budget);
    private Member? master;
    /// <summary>
    /// Only rises, so no number is given twice in a room. View ids carry their creator's number,
    /// and a reused one could make a newcomer's ids clash with a leaver's.
    /// </summary>
    private int lastActorNumber;
    private int sceneNumber;
    private string scene = "";

    public string Name => name;

    public string Version => version;

    public Worker Worker => worker;

    /// <summary>Set when the last member has left; a joiner on its way then finds no room.</summary>
    public bool IsClosed { get; private set; }

    /// <summary>The message being relayed, written once for all its receivers.</summary>
    private readonly ForwardedMessage forwarded = new();

    /// <summary>Milliseconds that the room's members took in the current tick, by the system's coarse clock.</summary>
    public long TickCost { get; set; }

    public RoomOptions Options { get; private set; } = options;

    public int PlayerCount => members.Count;

    public int KeptMessageCount => history.Count;

    /// <summary>
    /// A view id keeps its creator in the upper 16 bits, so once actor number 32767 is handed out
    /// nobody more can enter, even with seats free.
    /// </summary>
    public bool IsFull => members.Count >= Options.MaxPlayers || lastActorNumber == ViewIds.MaxCreator;

    public void Add(Session session, string nickName)
    {
        if (members.Count == 0 && lastActorNumber == 0)
            worker.Open(this);
        var joiner = new Member(this, session, ++lastActorNumber, nickName);
        foreach (var member in members)
            joiner.Write(member.Outbox.Begin(Notice.PlayerJoined));
        members.Add(joiner);
        master ??= joiner;
        session.Member = joiner;

        var welcome = joiner.Outbox.Begin(Notice.RoomJoined);
        welcome.WriteName(name);
        Options.Write(welcome);
        welcome.WriteInt(joiner.ActorNumber);
        // The joiner is last in the list, so the count and the slice below both leave it out: the
        // third to enter reads 2 and then two members.
        welcome.WriteInt(members.Count - 1);
        foreach (var member in members[..^1])
            member.Write(welcome);
        welcome.WriteInt(master.ActorNumber);

        if (sceneNumber > 0)
            AnnounceScene(joiner);
        history.Replay(joiner.Outbox);
    }

    public void Remove(Member leaver)
    {
        var place = members.IndexOf(leaver);
        members.RemoveAt(place);
        history.ForgetMember(leaver.ActorNumber);
        worker.Server.Directory.ReleaseSeatAsync(version, name).Watch(worker.Server.Log);
        if (members.Count == 0)
        {
            Close();
            return;
        }

        // The leaver is already out, so its old index now points at whoever joined next, and the
        // remainder wraps past the end: when the last of three leaves, 2 % 2 = 0 picks the first.
        if (leaver == master)
            master = members[place % members.Count];
        foreach (var member in members)
        {
            var notice = member.Outbox.Begin(Notice.PlayerLeft);
            notice.WriteInt(leaver.ActorNumber);
            notice.WriteInt(master!.ActorNumber);
        }
    }

    /// <summary>Everyone is told, the sender too, who stays master if the heir has left meanwhile.</summary>
    public void SetMaster(Member sender, int actorNumber)
    {
        if (sender != master)
            return;
        master = members.Find(member => member.ActorNumber == actorNumber) ?? sender;
        foreach (var member in members)
            member.Outbox.Begin(Notice.MasterChanged).WriteInt(master.ActorNumber);
    }

    public void SetProperties(Member sender, RoomProperties properties)
    {
        if (sender != master)
            return;
        Options = Options with { Properties = properties };
        var shown = new RoomUpdate(LobbyProperties: RoomListing.ShownProperties(Options));
        worker.Server.Directory.UpdateAsync(version, name, shown).Watch(worker.Server.Log);
        foreach (var member in members)
        {
            if (member != sender)
                properties.Write(member.Outbox.Begin(Notice.PropertiesChanged));
        }
    }

    public void LoadScene(Member sender, string scene)
    {
        if (sender != master)
            return;
        this.scene = scene;
        sceneNumber++;
        // The old history must be released while the field still refers to it. Joiners from here
        // on are replayed only what the new scene brings.
        history.Release();
        history = new RoomHistory(worker.Server.Budget);
        foreach (var member in members)
            AnnounceScene(member);
    }

    public void Relay(Member sender, RoomMessage message, int receiver)
    {
        // A load raises the room's number at once, so what a member sends before its own number
        // matches is dropped: with the room at 2, a member still at 1 is ignored.
        if (sender.SceneNumber != sceneNumber)
            return;

        var rights = sender == master ? SenderRights.Master : SenderRights.None;
        if (
            history.OwnerOf(message.View) is { } owner
            && (owner == sender.ActorNumber || owner == RoomHistory.TheRoom && sender == master)
        )
            rights |= SenderRights.Authority;
        message = message with { Sender = sender.ActorNumber, Rights = rights };
        if (!IsAllowed(message))
            return;

        // Recorded before anyone hears it, so a message that the history cannot keep reaches no
        // member, instead of being known to some and missing for later joiners.
        if (!history.Record(message))
        {
            sender.Outbox.Begin(Notice.Refused).WriteString(BudgetRefusal);
            return;
        }
        // Only a plain call may pick its receiver. The master is resolved to an actor number here,
        // and a number that no member has reaches nobody.
        if (message.Kind != MessageKind.Call)
            receiver = Receivers.Others;
        else if (receiver == Receivers.Master)
            receiver = master!.ActorNumber;

        var echoes = message.Kind is MessageKind.Event or MessageKind.CachedEvent;
        var forwarded = this.forwarded.Of(message);
        foreach (var member in members)
        {
            if (receiver == Receivers.Others ? member != sender || echoes : member.ActorNumber == receiver)
                member.Outbox.Forward(forwarded);
        }
    }

    private bool IsAllowed(in RoomMessage message)
    {
        // A new id must carry the sender's own number and have no owner yet: actor 3 may create
        // view 3 << 16 | 5 = 196613, but actor 4 may not.
        var exists = history.OwnerOf(message.View) is not null;
        var isFreeId = !exists && ViewIds.CreatorOf(message.View) == message.Sender;
        return message.Kind switch
        {
            MessageKind.Call or MessageKind.KeptCall => exists,
            MessageKind.Stream => message.Rights.HasFlag(SenderRights.Authority),
            MessageKind.Create => isFreeId,
            MessageKind.CreateRoomObject => isFreeId && message.Rights.HasFlag(SenderRights.Master),
            MessageKind.Destroy => exists && message.Rights != SenderRights.None,
            _ => true,
        };
    }

    /// <summary>Closes a room that nobody entered, as when its creator left on the way in.</summary>
    public void Abandon()
    {
        // Without the second test a room that its last leaver closed could be closed again, and
        // give its PerRoom share back twice.
        if (members.Count == 0 && !IsClosed)
            Close();
    }

    private void Close()
    {
        IsClosed = true;
        history.Release();
        worker.Close(this);
        worker.Server.Closed(this);
        worker.Server.Directory.UnlistAsync(version, name).Watch(worker.Server.Log);
        worker.Server.Budget.Give(MemoryBudget.PerRoom);
        worker.Server.Log.LogInformation("Room {Room} closed", LogText.Of(name));
    }

    private void AnnounceScene(Member member)
    {
        var notice = member.Outbox.Begin(Notice.SceneChanged);
        notice.WriteInt(sceneNumber);
        notice.WriteName(scene);
    }
}
