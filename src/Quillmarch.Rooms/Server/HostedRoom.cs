namespace Quillmarch.Rooms.Server;

/// <summary>
/// A room on the server: puts its members' messages in one order and decides who may do what. A request without the
/// right to it is ignored.
/// </summary>
internal sealed class HostedRoom(string name, RoomOptions options)
{
    private readonly List<Member> _members = [];
    private RoomHistory _history = new();
    private Member? _master;
    private int _lastActorNumber;
    private int _sceneNumber;
    private string _scene = "";

    public string Name => name;

    public RoomOptions Options { get; private set; } = options;

    public int PlayerCount => _members.Count;

    public bool IsFull => _members.Count >= Options.MaxPlayers || _lastActorNumber == ViewIds.MaxCreator;

    public int? LobbyValue(string key) =>
        Options.LobbyProperties.Contains(key) && Options.Properties.TryGetInt(key, out var value) ? value : null;

    public void Add(Session session, string nickName)
    {
        var joiner = new Member(this, session, ++_lastActorNumber, nickName);
        foreach (var member in _members)
            joiner.Write(member.Outbox.Begin(Notice.PlayerJoined));
        _members.Add(joiner);
        _master ??= joiner;
        session.Member = joiner;

        var welcome = joiner.Outbox.Begin(Notice.RoomJoined);
        welcome.WriteName(name);
        Options.Write(welcome);
        welcome.WriteInt(joiner.ActorNumber);
        welcome.WriteInt(_members.Count - 1);
        foreach (var member in _members[..^1])
            member.Write(welcome);
        welcome.WriteInt(_master.ActorNumber);

        if (_sceneNumber > 0)
            AnnounceScene(joiner);
        _history.Replay(joiner.Outbox);
    }

    public void Remove(Member leaver)
    {
        var place = _members.IndexOf(leaver);
        _members.RemoveAt(place);
        _history.ForgetMember(leaver.ActorNumber);
        if (_members.Count == 0)
            return;

        if (leaver == _master)
            _master = _members[place % _members.Count];
        foreach (var member in _members)
        {
            var notice = member.Outbox.Begin(Notice.PlayerLeft);
            notice.WriteInt(leaver.ActorNumber);
            notice.WriteInt(_master!.ActorNumber);
        }
    }

    /// <summary>Everyone is told, the sender too, who stays master if the heir has left meanwhile.</summary>
    public void SetMaster(Member sender, int actorNumber)
    {
        if (sender != _master)
            return;
        _master = _members.Find(member => member.ActorNumber == actorNumber) ?? sender;
        foreach (var member in _members)
            member.Outbox.Begin(Notice.MasterChanged).WriteInt(_master.ActorNumber);
    }

    public void SetProperties(Member sender, RoomProperties properties)
    {
        if (sender != _master)
            return;
        Options = Options with { Properties = properties };
        foreach (var member in _members)
        {
            if (member != sender)
                properties.Write(member.Outbox.Begin(Notice.PropertiesChanged));
        }
    }

    public void LoadScene(Member sender, string scene)
    {
        if (sender != _master)
            return;
        _scene = scene;
        _sceneNumber++;
        _history = new RoomHistory();
        foreach (var member in _members)
            AnnounceScene(member);
    }

    public void Relay(Member sender, RoomMessage message, int receiver)
    {
        if (sender.SceneNumber != _sceneNumber)
            return;

        var rights = sender == _master ? SenderRights.Master : SenderRights.None;
        if (
            _history.OwnerOf(message.View) is { } owner
            && (owner == sender.ActorNumber || owner == RoomHistory.TheRoom && sender == _master)
        )
            rights |= SenderRights.Authority;
        message = message with { Sender = sender.ActorNumber, Rights = rights };
        if (!IsAllowed(message))
            return;

        _history.Record(message);
        if (message.Kind != MessageKind.Call)
            receiver = Receivers.Others;
        else if (receiver == Receivers.Master)
            receiver = _master!.ActorNumber;

        var echoes = message.Kind is MessageKind.Event or MessageKind.CachedEvent;
        foreach (var member in _members)
        {
            if (receiver == Receivers.Others ? member != sender || echoes : member.ActorNumber == receiver)
                member.Outbox.Forward(message);
        }
    }

    private bool IsAllowed(in RoomMessage message)
    {
        var exists = _history.OwnerOf(message.View) is not null;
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
        notice.WriteInt(_sceneNumber);
        notice.WriteName(_scene);
    }
}
