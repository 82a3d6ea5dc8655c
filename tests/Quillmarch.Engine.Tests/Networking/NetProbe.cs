/*
 * Gives the network tests a component whose remote calls and callbacks leave a trace that can be
 * compared. Most calls add a word to Heard, in the order in which they run, and each allows a
 * different kind of sender. The state stream carries Level, and values noted at wake and start
 * show what was already known at those moments.
 */
namespace Quillmarch.Engine.Tests.Networking;

public abstract class NetProbeBase : NetworkComponent
{
    public List<string> Heard { get; } = [];

    /// <summary>
    /// The call is private to the base class, so this is how tests send it from a derived probe.
    /// </summary>
    public void Whisper(Recipient to) => Send(to, RPC_Whisper);

    [RemoteCall(From = Sender.Anyone)]
    public virtual void RPC_Say(string word) { }

    [RemoteCall(From = Sender.Anyone)]
    private void RPC_Whisper() => Heard.Add("whisper");
}

/// <summary>Notes the calls and callbacks that it gets, and streams one number.</summary>
public sealed class NetProbe : NetProbeBase, IStreamed
{
    public short Level { get; set; }
    public int StreamReads { get; private set; }
    public CallInfo LastCall { get; private set; }
    public string AtWake { get; private set; } = "";
    /// <summary>
    /// Stays -1 until OnStart has run, which tells "not started" from "started and heard nothing".
    /// </summary>
    public int HeardAtStart { get; private set; } = -1;

    /// <summary>Makes the stream as long as a mech's.</summary>
    public int padding;

    public void OnSerializeState(NetworkStream stream)
    {
        // Writes Level padding + 1 times, so a padding of 3 makes four shorts, or 8 bytes. Both
        // sides need the same padding, or the reader takes more or fewer values than were written.
        for (int i = 0; i <= padding; i++)
        {
            if (stream.IsWriting)
                stream.Write(Level);
            else
                Level = stream.Read<short>();
        }
        StreamReads += stream.IsWriting ? 0 : 1;
    }

    public override void RPC_Say(string word)
    {
        Heard.Add(word);
        // Copied during the call, so that a test can look at it afterwards.
        LastCall = CurrentCall;
    }

    [RemoteCall(From = Sender.Authority, Latest = true)]
    public void RPC_SyncLevel(short level) => Heard.Add($"level {level}");

    [RemoteCall(From = Sender.Authority, Latest = true)]
    public void RPC_SyncName(string name) => Heard.Add(name);

    [RemoteCall(From = Sender.Authority)]
    public void RPC_FromAuthority() => Heard.Add("authority");

    [RemoteCall(From = Sender.Master)]
    public void RPC_FromMaster() => Heard.Add("master");

    [RemoteCall(From = Sender.AuthorityOrMaster)]
    public void RPC_FromEither() => Heard.Add("either");

    [RemoteCall(From = Sender.Anyone)]
    public void RPC_Mixed(DayOfWeek day, Vector3 place, int[] numbers, NetworkPlayer? player, double time) =>
        Heard.Add($"{day} {place} {string.Join('+', numbers)} {player?.ActorNumber} {time}");

    /// <summary>
    /// Does nothing on arrival; its eight shorts and one bool are there for their size on the wire.
    /// </summary>
    [RemoteCall(From = Sender.Authority)]
    public void RPC_Shoot(
        short x,
        short y,
        short z,
        short pitch,
        short yaw,
        short roll,
        short team,
        bool isFirst,
        short power
    ) { }

    public void Unmarked() { }

    /// <summary>
    /// Taken once, at wake, so it shows whether id, owner, creation data and position were set
    /// before OnWake ran.
    /// </summary>
    protected override void OnWake() =>
        AtWake = $"{View.Id} {View.Owner?.ActorNumber} {View.CreationData[0]} {Transform.Position.X}";

    protected override void OnStart() => HeardAtStart = Heard.Count;

    protected internal override void OnOwnershipChanged() => Heard.Add("handed over");

    protected internal override void OnDisconnected(DisconnectReason reason) => Heard.Add(reason.ToString());
}
