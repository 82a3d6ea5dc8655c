using Microsoft.Extensions.Logging;

namespace Quillmarch.Rooms.Server;

/// <summary>One client on the server: reads its requests and holds it to the limits.</summary>
internal sealed class Session(RoomServer server, IPeer peer)
{
    private const double HelloSeconds = 10;

    /// <summary>How long a message waits for others to share its packet: this trades delay for traffic.</summary>
    private const double GatherSeconds = 0.005;

    /// <summary>How many relayed messages a request weighs that makes the server search or answer at length.</summary>
    private const int CostlyRequest = 100;

    // A sender's clock is its own claim, believed only this far from the server's.
    private const double MaxMessageAge = 10;
    private const double MaxMessageLead = 0.25;

    private readonly PacketReader reader = new();
    private readonly double acceptedAt = server.Time;
    private Allowance messages = new(Limits.MessagesPerSecond);
    private Allowance bytes = new(Limits.BytesPerSecond);
    private long lastTime;
    private double? flushAt;
    private Lobby? ownLobby;

    public Outbox Outbox { get; } = new(peer.Send);

    public string UserId { get; private set; } = "";

    /// <summary>The client's place in a room, while it is in one.</summary>
    public Member? Member { get; set; }

    public bool HasEnded { get; private set; }

    public void Receive(ReadOnlyMemory<byte> packet)
    {
        if (HasEnded)
            return;
        try
        {
            if (packet.Length > Limits.PacketSize || !bytes.TrySpend(packet.Length, server.Time))
                throw new ProtocolException("too many bytes", DisconnectReason.Flooding);
            reader.Open(packet);
            while (!reader.AtEnd)
                Handle(reader.ReadEnum<Request>());
        }
        catch (ProtocolException fault)
        {
            Drop(fault.Reason, fault.Message);
        }
        catch (Exception fault)
        {
            // A fault of ours, but one that must cost a single client and not every room on the server.
            server.Log.LogError(fault, "A request from {Address} failed", peer.Address);
            Drop(DisconnectReason.ServerFault);
        }
    }

    public void EndTick()
    {
        if (ownLobby is null && server.Time > acceptedAt + HelloSeconds)
            Drop(DisconnectReason.TimedOut, "no greeting");
        else if (peer.Backlog > Limits.Backlog)
            Drop(DisconnectReason.TooSlow);
        else if (!HasEnded && !Outbox.IsEmpty && server.Time >= (flushAt ??= server.Time + GatherSeconds))
            Flush();
    }

    /// <summary>Ends the connection from this side.</summary>
    public void Drop(DisconnectReason reason, string detail = "")
    {
        if (HasEnded)
            return;
        End(reason, detail);
        peer.Close(reason);
    }

    /// <summary>Forgets a client whose connection is over.</summary>
    public void End(DisconnectReason reason, string detail = "")
    {
        if (HasEnded)
            return;
        HasEnded = true;
        // A client that only fetched the configuration was never logged as connected.
        if (ownLobby is not null || reason != DisconnectReason.ByClient)
            server.Log.LogInformation("{Address} disconnected: {Reason} {Detail}", peer.Address, reason, detail);
        if (ownLobby is not null)
            server.LeaveLobby(this, ownLobby);
    }

    private void Handle(Request request)
    {
        if (!messages.TrySpend(request == Request.Relay ? 1 : CostlyRequest, server.Time))
            throw new ProtocolException("too many messages", DisconnectReason.Flooding);

        if (request == Request.FetchConfiguration)
            Outbox.Begin(Notice.Configuration).WriteString(server.Options.Configuration);
        else if (ownLobby is null)
            Greet(request);
        else if (request == Request.Ping)
            AnswerPing(ownLobby);
        else if (request == Request.FindFriends)
            ownLobby.FindFriends(this, reader.ReadNames());
        else if (Member is null)
            HandleInLobby(request, ownLobby);
        else
            HandleInRoom(request, Member);
    }

    private void Greet(Request request)
    {
        if (request != Request.Hello)
            throw new ProtocolException($"{request} before the greeting");
        var version = reader.ReadName();
        UserId = reader.ReadName();
        ownLobby = server.EnterLobby(this, version);
        server.Log.LogInformation(
            "{Address} connected as {User}, version {Version}",
            peer.Address,
            LogText.Of(UserId),
            LogText.Of(version)
        );
    }

    private void AnswerPing(Lobby lobby)
    {
        var sentAt = reader.ReadDouble();
        var pong = Outbox.Begin(Notice.Pong);
        pong.WriteDouble(sentAt);
        pong.WriteDouble(server.Time);
        pong.WriteInt(lobby.PlayerCount);

        // Any wait on the way back alone would skew the client's clock.
        flushAt = server.Time;
    }

    private void Flush()
    {
        Outbox.Flush();
        flushAt = null;
    }

    private void HandleInLobby(Request request, Lobby lobby)
    {
        var nickName = reader.ReadName();
        switch (request)
        {
            case Request.CreateRoom:
                lobby.Create(this, nickName, reader.ReadName(), RoomOptions.Read(reader));
                break;
            case Request.JoinRoom:
                lobby.Join(this, nickName, reader.ReadName());
                break;
            case Request.JoinRandomRoom:
                lobby.JoinRandom(
                    this,
                    nickName,
                    reader.ReadName(),
                    reader.ReadString(Limits.FilterLength),
                    reader.ReadEnum<MatchmakingMode>()
                );
                break;
            default:
                throw new ProtocolException($"{request} in the lobby");
        }
    }

    private void HandleInRoom(Request request, Member member)
    {
        switch (request)
        {
            case Request.Relay:
                var message = RoomMessage.Read(reader, ref lastTime);
                var sentTime = Math.Clamp(message.SentTime, server.Time - MaxMessageAge, server.Time + MaxMessageLead);
                member.Room.Relay(member, message with { SentTime = sentTime }, reader.ReadInt());
                break;
            case Request.SceneEntered:
                member.SceneNumber = reader.ReadInt();
                break;
            case Request.LoadScene:
                member.Room.LoadScene(member, reader.ReadName());
                break;
            case Request.SetProperties:
                member.Room.SetProperties(member, RoomProperties.Read(reader));
                break;
            case Request.SetMaster:
                member.Room.SetMaster(member, reader.ReadInt());
                break;
            default:
                throw new ProtocolException($"{request} in a room");
        }
    }
}
