using System.Buffers;
using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Extensions.Logging;

namespace Quillmarch.Rooms.Server;

/// <summary>
/// One client on the server: reads its requests and holds it to the limits. The transport hands it packets from its own
/// threads; everything else happens on the session's worker, which becomes the room's worker once it joins one.
/// </summary>
internal sealed partial class Session(RoomServer server, IPeer peer, Worker home, long number)
{
    private const double HelloSeconds = 10;

    /// <summary>How long a message waits for others to share its packet: this trades delay for traffic.</summary>
    private const double GatherSeconds = 0.005;

    /// <summary>How many relayed messages a request weighs that makes the server look something up or answer at length.</summary>
    private const int CostlyRequest = 100;

    /// <summary>A search pays one relayed message for this many rooms that it looked at, on top of its request.</summary>
    private const int VisitsPerMessage = 2;

    // A sender's clock is its own claim, believed only this far from the server's.
    private const double MaxMessageAge = 10;
    private const double MaxMessageLead = 0.25;

    private readonly ConcurrentQueue<Arrival> inbox = new();
    private readonly PacketReader reader = new();
    private Allowance messages = new(Limits.MessagesPerSecond);
    private Allowance bytes = new(Limits.BytesPerSecond);
    private double? acceptedAt;
    private long lastTime;
    private double? flushAt;
    private string? version;
    private (DisconnectReason Reason, string Detail)? refusal;

    /// <summary>Set while the session waits for the directory or moves to another worker: its requests wait too.</summary>
    private bool isWaiting;

    /// <summary>What was left of a packet when the session began to wait, to be read first when it goes on.</summary>
    private ReadOnlyMemory<byte> rest;
    private (Worker To, Action Then)? move;
    private volatile Worker worker = home;
    private Outbox? outbox;

    /// <summary>Set from the packet's arrival until the worker has begun to read what came.</summary>
    private int isCalled;

    /// <summary>The worker whose list of sessions with a packet to send holds this one.</summary>
    private Worker? dueOn;

    /// <summary>
    /// The tick in which a packet of the client's was last read. The connection acknowledges it in that round's
    /// datagram, so what is gathering for the client leaves in that datagram rather than in one of its own a few
    /// milliseconds on.
    /// </summary>
    private double answeredAt = double.NaN;

    public Worker Worker => worker;

    /// <summary>The worker whose thread serves the connection, where the transport gives workers their own.</summary>
    public Worker? ConnectionWorker { get; init; }

    public Outbox Outbox => outbox ??= new Outbox(SendOut, Started);

    /// <summary>When the packet that brought the oldest message in the outbox reached the server; 0 if none did.</summary>
    private long gatheredSince;

    private void Started()
    {
        gatheredSince = worker.Arrival;
        worker.Due(this);
    }

    private void SendOut(ReadOnlySpan<byte> packet)
    {
        if (gatheredSince != 0)
        {
            var handedOver = ConnectionWorker is { } connection && connection != worker;
            worker.Figures.Sent(gatheredSince, Stopwatch.GetTimestamp(), handedOver);
            gatheredSince = 0;
        }
        peer.Send(packet);
    }

    public string UserId { get; private set; } = "";

    /// <summary>The client's place in a room, while it is in one.</summary>
    public Member? Member { get; set; }

    public bool HasEnded { get; private set; }

    /// <summary>When the gathered packet is due to leave, if one is gathering.</summary>
    public double? FlushAt => HasEnded ? null : flushAt;

    /// <summary>Whether the memory budget holds a connection's share for this session.</summary>
    public bool HoldsBudget { get; set; }

    private double Time => worker.Time;

    private IRoomDirectory Directory => server.Directory;

    /// <summary>From the transport: a packet that the client sent.</summary>
    public void Deliver(ReadOnlySpan<byte> packet) => Deliver(packet, Stopwatch.GetTimestamp());

    /// <summary>From the transport: a packet that the client sent, which reached the server at a stopwatch's time.</summary>
    public void Deliver(ReadOnlySpan<byte> packet, long arrivedAt)
    {
        if (packet.Length > Limits.PacketSize)
        {
            inbox.Enqueue(new Arrival(null, 0, DisconnectReason.Flooding));
            return;
        }
        var buffer = Buffers.Pool.Rent(packet.Length);
        packet.CopyTo(buffer);
        inbox.Enqueue(new Arrival(buffer, packet.Length, null, arrivedAt));
        Call();
    }

    /// <summary>From the transport: the connection is over.</summary>
    public void Ended(DisconnectReason reason)
    {
        inbox.Enqueue(new Arrival(null, -1, reason));
        Call();
    }

    /// <summary>Has the session's worker read it at its next tick; once until it does, however much arrives.</summary>
    public void Call()
    {
        if (Interlocked.Exchange(ref isCalled, 1) == 0)
            worker.Called(this);
    }

    /// <summary>On the worker, before it reads: what arrives from now on calls it again.</summary>
    public void BeginReading() => Volatile.Write(ref isCalled, 0);

    /// <summary>On the worker: whether it already lists this session as having a packet to send, and lists it if not.</summary>
    public bool TryListAsDue(Worker on) => Interlocked.Exchange(ref dueOn, on) != on;

    /// <summary>On the worker that lists this session as due: it lists it no more.</summary>
    public void UnlistAsDue(Worker on) => Interlocked.CompareExchange(ref dueOn, null, on);

    /// <summary>Before the session reaches its worker: it is to be turned away there.</summary>
    public void Refuse(DisconnectReason reason, string detail = "") => refusal = (reason, detail);

    /// <summary>Reads what has arrived, unless the session waits.</summary>
    public void Serve()
    {
        acceptedAt ??= Time;
        if (refusal is var (reason, detail))
        {
            refusal = null;
            Drop(reason, detail);
        }
        if (!rest.IsEmpty && !isWaiting)
            Guarded(() => Read(rest));
        while (!isWaiting && inbox.TryDequeue(out var arrival))
        {
            if (arrival.Buffer is null)
            {
                if (arrival.Length < 0)
                    End(arrival.Reason!.Value);
                else
                    Drop(arrival.Reason!.Value, "a packet over the size limit");
                continue;
            }
            if (!HasEnded)
            {
                answeredAt = Time;
                worker.Arrival = arrival.At;
                Receive(arrival.Buffer.AsMemory(0, arrival.Length));
                worker.Arrival = 0;
            }
            Buffers.Pool.Return(arrival.Buffer);
        }

        // Handed over only once this worker is done with the session, so that two threads never hold it at once.
        if (move is not null)
            HandOver();
    }

    /// <summary>
    /// Apart from <see cref="Serve"/>, which runs for every packet: the closure that the hand-over needs would
    /// otherwise be made on each call, since what it captures is in scope for the whole method.
    /// </summary>
    private void HandOver()
    {
        if (move is var (to, then))
        {
            move = null;
            worker.Count(-1);
            to.Count(1);
            worker = to;
            to.Post(() =>
            {
                to.Adopt(this);
                isWaiting = false;
                Guarded(then);
                Call();
            });
        }
    }

    public void EndTick()
    {
        if (HasEnded)
            return;
        if (version is null && Time > acceptedAt + HelloSeconds)
            Drop(DisconnectReason.TimedOut, "no greeting");
        else if (peer.Backlog > Limits.Backlog)
            Drop(DisconnectReason.TooSlow);
        else if (!Outbox.IsEmpty && (answeredAt == Time || Time >= (flushAt ??= Time + GatherSeconds)))
            Flush();
    }

    /// <summary>Ends the connection from this side.</summary>
    public void Drop(DisconnectReason reason, string detail = "")
    {
        if (HasEnded)
            return;
        if (!Outbox.IsEmpty)
            Flush();
        End(reason, detail);
        peer.Close(reason);
    }

    /// <summary>Guarded as <see cref="Guarded"/> is, without a closure: this runs for every packet.</summary>
    private void Receive(ReadOnlyMemory<byte> packet)
    {
        try
        {
            if (!bytes.TrySpend(packet.Length, Time))
                throw new ProtocolException("too many bytes", DisconnectReason.Flooding);
            Read(packet);
        }
        catch (Exception fault)
        {
            Fail(fault);
        }
    }

    private void Read(ReadOnlyMemory<byte> packet)
    {
        rest = default;
        reader.Open(packet);
        while (!reader.AtEnd && !isWaiting && !HasEnded)
            Handle(reader.ReadEnum<Request>());
        if (isWaiting && !reader.AtEnd)
            rest = reader.Rest.ToArray();
    }

    /// <summary>Runs a step of the session's work, so that a fault costs this client alone and never its worker.</summary>
    private void Guarded(Action step)
    {
        try
        {
            step();
        }
        catch (Exception fault)
        {
            Fail(fault);
        }
    }

    private void Fail(Exception fault)
    {
        if (fault is ProtocolException protocol)
        {
            Drop(protocol.Reason, protocol.Message);
            return;
        }
        server.Log.LogError(fault, "A request from {Address} failed", peer.Address);
        Drop(DisconnectReason.ServerFault);
    }

    /// <summary>Forgets a client whose connection is over.</summary>
    private void End(DisconnectReason reason, string detail = "")
    {
        if (HasEnded)
            return;
        HasEnded = true;
        worker.Count(-1);
        rest = default;
        // A client that only fetched the configuration was never logged as connected.
        if (version is not null || reason != DisconnectReason.ByClient)
            server.Log.LogInformation("{Address} disconnected: {Reason} {Detail}", peer.Address, reason, detail);
        if (Member is { Room: var room } member)
            room.Remove(member);
        if (version is not null)
            Directory.ClearPresenceAsync(version, UserId, server.Options.ServerId, number).Watch(server.Log);
        server.Forget(this);
    }

    private void Handle(Request request)
    {
        if (!messages.TrySpend(request == Request.Relay ? 1 : CostlyRequest, Time))
            throw new ProtocolException("too many messages", DisconnectReason.Flooding);

        if (request == Request.FetchConfiguration)
            Outbox.Begin(Notice.Configuration).WriteString(server.Options.Configuration);
        else if (version is null)
            Greet(request);
        else if (request == Request.Ping)
            AnswerPing(version);
        else if (request == Request.FindFriends)
            FindFriends(version, reader.ReadNames());
        else if (Member is null)
            HandleInLobby(request, version);
        else
            HandleInRoom(request, Member);
    }

    private void Greet(Request request)
    {
        if (request != Request.Hello)
            throw new ProtocolException($"{request} before the greeting");
        version = reader.ReadName();
        UserId = reader.ReadName();
        SetPresence("");
        server.Log.LogInformation(
            "{Address} connected as {User}, version {Version}",
            peer.Address,
            LogText.Of(UserId),
            LogText.Of(version)
        );
    }

    private void SetPresence(string room) =>
        Directory.SetPresenceAsync(new(version!, UserId, server.Options.ServerId, number, room)).Watch(server.Log);

    private void AnswerPing(string version)
    {
        var sentAt = reader.ReadDouble();
        var pong = Outbox.Begin(Notice.Pong);
        pong.WriteDouble(sentAt);
        pong.WriteDouble(Time);
        pong.WriteInt(server.OnlineCount(version, Time));

        // Any wait on the way back alone would skew the client's clock.
        flushAt = Time;
    }

    private void FindFriends(string version, string[] userIds) =>
        Await(
            Directory.FindFriendsAsync(version, userIds),
            friends =>
            {
                var answer = Outbox.Begin(Notice.Friends);
                answer.WriteInt(friends.Count);
                foreach (var friend in friends)
                {
                    answer.WriteName(friend.UserId);
                    answer.WriteBool(friend.IsOnline);
                    answer.WriteName(friend.RoomName);
                }
            }
        );

    private void Flush()
    {
        Outbox.Flush();
        flushAt = null;
    }

    private void HandleInLobby(Request request, string version)
    {
        var nickName = reader.ReadName();
        switch (request)
        {
            case Request.CreateRoom:
                Create(version, nickName, reader.ReadName(), RoomOptions.Read(reader));
                break;
            case Request.JoinRoom:
                Await(
                    Directory.ReserveSeatAsync(version, reader.ReadName()),
                    seat => Enter(seat.Room, seat.Failure, nickName, Notice.JoinFailed, seat.Elsewhere),
                    () => Refuse(Notice.JoinFailed, JoinFailure.Unavailable)
                );
                break;
            case Request.JoinRandomRoom:
                var lobby = reader.ReadName();
                var filter = RoomFilter.Parse(reader.ReadString(Limits.FilterLength));
                var mode = reader.ReadEnum<MatchmakingMode>();
                if (filter is null)
                {
                    Refuse(Notice.RandomJoinFailed, JoinFailure.BadFilter);
                    break;
                }
                Await(
                    Directory.ReserveMatchAsync(version, lobby, filter, mode),
                    match =>
                    {
                        if (!messages.TrySpend(match.Visited / VisitsPerMessage, Time))
                        {
                            if (match.Room is { } chosen)
                                Directory.ReleaseSeatAsync(version, chosen.Name).Watch(server.Log);
                            throw new ProtocolException("too many searches", DisconnectReason.Flooding);
                        }
                        Enter(match.Room, JoinFailure.NoMatch, nickName, Notice.RandomJoinFailed, match.Elsewhere);
                    },
                    () => Refuse(Notice.RandomJoinFailed, JoinFailure.Unavailable)
                );
                break;
            case Request.Redeem:
                Redeem(version, nickName);
                break;
            default:
                throw new ProtocolException($"{request} in the lobby");
        }
    }

    private void Create(string version, string nickName, string name, RoomOptions options)
    {
        if (name.Length == 0)
            name = Guid.NewGuid().ToString("N");
        if (!PlaceElsewhere(version, nickName, name, options))
            CreateHere(version, nickName, name, options);
    }

    private void CreateHere(string version, string nickName, string name, RoomOptions options)
    {
        if (server.IsDraining)
        {
            Refuse(Notice.JoinFailed, JoinFailure.ServerBusy);
            return;
        }
        if (!server.Budget.TryTake(MemoryBudget.PerRoom))
        {
            Refuse(Notice.JoinFailed, JoinFailure.ServerBusy);
            return;
        }
        Await(
            Directory.ListAsync(RoomListing.Of(name, version, options, server.Options.ServerId)),
            listed =>
            {
                var room = new HostedRoom(server.ForRoom(worker), version, name, options);
                if (!listed || !server.TryOpen(room))
                {
                    server.Budget.Give(MemoryBudget.PerRoom);
                    if (listed)
                        Directory.UnlistAsync(version, name).Watch(server.Log);
                    Refuse(Notice.JoinFailed, JoinFailure.NameTaken);
                    return;
                }
                server.Log.LogInformation(
                    "Room {Room} opened for {Size} players on worker {Worker}",
                    LogText.Of(name),
                    options.MaxPlayers,
                    room.Worker.Number
                );
                MoveTo(room.Worker, () => Join(room, nickName, Notice.JoinFailed));
            },
            () =>
            {
                server.Budget.Give(MemoryBudget.PerRoom);
                Refuse(Notice.JoinFailed, JoinFailure.Unavailable);
            }
        );
    }

    /// <summary>Goes to the room whose seat the directory reserved, on the worker that runs it.</summary>
    private void Enter(
        RoomListing? listing,
        JoinFailure failure,
        string nickName,
        Notice failed,
        RoomRedirect? elsewhere
    )
    {
        if (listing is null)
        {
            Refuse(failed, failure);
            return;
        }
        if (server.Find(version!, listing.Name) is not { } room)
        {
            // Listed by another server that shares the directory.
            if (SendOn(listing, elsewhere, failed))
                return;
            Directory.ReleaseSeatAsync(version!, listing.Name).Watch(server.Log);
            Refuse(failed, JoinFailure.NoSuchRoom);
            return;
        }
        MoveTo(room.Worker, () => Join(room, nickName, failed));
    }

    /// <summary>On the room's worker, with a seat reserved, which is given back if the room cannot be entered.</summary>
    private void Join(HostedRoom room, string nickName, Notice failed)
    {
        if (room.IsClosed)
            Refuse(failed, JoinFailure.NoSuchRoom);
        else if (HasEnded || room.IsFull)
        {
            Directory.ReleaseSeatAsync(version!, room.Name).Watch(server.Log);
            if (room.PlayerCount == 0)
                room.Abandon();
            if (!HasEnded)
                Refuse(failed, JoinFailure.RoomFull);
        }
        else
        {
            room.Add(this, nickName);
            SetPresence(room.Name);
            if (ConnectionWorker is { } serving && serving != room.Worker)
            {
                server.CountHandOver();
                server.Log.LogInformation(
                    "{Address} plays in room {Room} on worker {Worker} through its connection on worker {Serving}",
                    peer.Address,
                    LogText.Of(room.Name),
                    room.Worker.Number,
                    serving.Number
                );
            }
        }
    }

    private void MoveTo(Worker to, Action then)
    {
        if (to == worker)
            then();
        else
            (isWaiting, move) = (true, (to, then));
    }

    /// <summary>
    /// Goes on with the answer on this session's worker, at once if the directory answered at once. A directory that
    /// cannot be reached has <paramref name="unavailable"/> answer instead, if given.
    /// </summary>
    private void Await<T>(ValueTask<T> call, Action<T> then, Action? unavailable = null)
    {
        if (call.IsCompleted)
        {
            Answer(call.AsTask(), then, unavailable);
            return;
        }
        isWaiting = true;
        var waitsOn = worker;
        call.AsTask()
            .ContinueWith(
                answer =>
                    waitsOn.Post(() =>
                    {
                        isWaiting = false;
                        Guarded(() => Answer(answer, then, unavailable));
                        Call();
                    }),
                TaskScheduler.Default
            );
    }

    private static void Answer<T>(Task<T> answer, Action<T> then, Action? unavailable)
    {
        if (answer.Exception?.InnerException is DirectoryUnavailableException)
            unavailable?.Invoke();
        else
            then(answer.Result);
    }

    private void HandleInRoom(Request request, Member member)
    {
        switch (request)
        {
            case Request.Relay:
                var message = RoomMessage.Read(reader, ref lastTime);
                var sentTime = Math.Clamp(message.SentTime, Time - MaxMessageAge, Time + MaxMessageLead);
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

    private void Refuse(Notice notice, JoinFailure failure) => Outbox.Begin(notice).WriteInt((int)failure);

    /// <summary>A packet in a pooled buffer, or with none, the end of the connection and why.</summary>
    private readonly record struct Arrival(byte[]? Buffer, int Length, DisconnectReason? Reason, long At = 0);
}
