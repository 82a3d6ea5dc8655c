namespace Quillmarch.Rooms.Server;

/// <summary>
/// A room on the server: puts its members' messages in one order and decides who may do what. A request without the
/// right to it is ignored.
/// </summary>
internal sealed class HostedRoom(string name, RoomOptions options)
{
    private readonly List<Member> members = [];
    private RoomHistory history = new();
    private Member? master;
    private int lastActorNumber;
    private int sceneNumber;
    private string scene = "";

    public string Name => name;

    public RoomOptions Options { get; private set; } = options;

    public int PlayerCount => members.Count;

    public int KeptMessageCount => history.Count;

    public bool IsFull => members.Count >= Options.MaxPlayers || lastActorNumber == ViewIds.MaxCreator;

    public int? LobbyValue(string key) =>
        Options.LobbyProperties.Contains(key) && Options.Properties.TryGetInt(key, out var value) ? value : null;

    public void Add(Session session, string nickName)
    {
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
        if (members.Count == 0)
            return;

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
        history = new RoomHistory();
        foreach (var member in members)
            AnnounceScene(member);
    }

    public void Relay(Member sender, RoomMessage message, int receiver)
    {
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

        history.Record(message);
        if (message.Kind != MessageKind.Call)
            receiver = Receivers.Others;
        else if (receiver == Receivers.Master)
            receiver = master!.ActorNumber;

        var echoes = message.Kind is MessageKind.Event or MessageKind.CachedEvent;
        foreach (var member in members)
        {
            if (receiver == Receivers.Others ? member != sender || echoes : member.ActorNumber == receiver)
                member.Outbox.Forward(message);
        }
    }

    private bool IsAllowed(in RoomMessage message)
    {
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

    private void AnnounceScene(Member member)
    {
        var notice = member.Outbox.Begin(Notice.SceneChanged);
        notice.WriteInt(sceneNumber);
        notice.WriteName(scene);
    }
}
