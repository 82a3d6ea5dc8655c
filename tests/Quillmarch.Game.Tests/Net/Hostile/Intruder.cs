using System.Reflection;
using Quillmarch.Rooms.Client;
using Quillmarch.Rooms.Protocol;

namespace Quillmarch.Game.Tests;

/// <summary>A member of the room that runs no game, and so can say whatever the protocol can carry.</summary>
internal sealed class Intruder : IRoomListener
{
    /// <summary>Bytes a frame, which keeps it under the rates at which the server would throw it out.</summary>
    private const int Pace = 3000;
    private const int MessageOverhead = 40;

    private static readonly MethodInfo WriteValue = typeof(WireType).GetMethod(nameof(WireType.Write))!;

    private readonly PacketWriter writer = new();
    private readonly GameEngine witness;
    private int lastSerial;
    private int bytesThisFrame;

    /// <param name="witness">A member of the room, over whose shoulder it looks.</param>
    public Intruder(Simulation simulation, Player witness)
    {
        this.witness = witness.Engine;
        PassFrame = () => simulation.Step();
        Client = new RoomClient(this);
        simulation.Stepped += Poll;
        string version = witness.Get(() => GameManager.Instance!.settings.multiplayer.version.ToString());
        Client.Connect(simulation.Network.AddClient(), "", version);
        simulation.RunUntil(() => Client.State == ConnectionState.InLobby);
        Client.JoinRoom(this.witness.Network.Room!.Name);
        simulation.Run(1);
    }

    public RoomClient Client { get; }

    /// <summary>Lets what it has sent so far arrive.</summary>
    public Action PassFrame { get; set; }

    public void Poll()
    {
        Client.Receive();
        Client.EnterScene();
        Client.Flush();
        bytesThisFrame = 0;
    }

    public void Call(int view, RemoteTarget target, params object?[] arguments)
    {
        writer.Clear();
        writer.WriteInt(target.Place);
        writer.WriteInt(target.Index);
        foreach (var (parameter, argument) in target.Method.GetParameters().Zip(arguments))
            WriteValue.MakeGenericMethod(parameter.ParameterType).Invoke(null, [writer, argument]);
        Send(MessageKind.Call, view, writer.Written);
    }

    public int Create(MessageKind kind, Template template, Vector3 position, Quaternion rotation, params object?[] data)
    {
        writer.Clear();
        writer.WriteString(template.Name);
        WireType.Write(writer, position);
        WireType.Write(writer, rotation);
        NetworkValues.Write(writer, data);
        int view = ViewIds.Of(Client.LocalPlayer.ActorNumber, ++lastSerial);
        Send(kind, view, writer.Written);
        return view;
    }

    public void Raise(byte code, params object?[] content)
    {
        writer.Clear();
        writer.WriteInt(code);
        NetworkValues.Write(writer, content);
        Send(MessageKind.Event, 0, writer.Written);
    }

    public void Send(MessageKind kind, int view, ReadOnlyMemory<byte> payload = default)
    {
        // The server holds the time to a window around its own, so these reach both ends of that.
        double time = witness.Network.NetworkTime + (bytesThisFrame % 3 - 1) * 1e6;
        Client.Send(new RoomMessage(kind, view, payload, time));
        if ((bytesThisFrame += payload.Length + MessageOverhead) < Pace)
            return;
        for (int frames = bytesThisFrame / Pace; frames > 0; frames--)
            PassFrame();
    }

    public void OnDisconnected(DisconnectReason reason) => Assert.Fail($"The intruder was thrown out: {reason}");
}

/// <summary>A remote call of some component of a view, with the two numbers that name it on the wire.</summary>
internal sealed record RemoteTarget(Type Component, MethodInfo Method, int Place, int Index)
{
    public Sender From => Method.GetCustomAttribute<RemoteCallAttribute>()!.From;

    public string Name => $"{Component.Name}.{Method.Name}";

    /// <param name="view">In the room, or the prototype of a template.</param>
    public static List<RemoteTarget> AllOf(NetworkView view) =>
        [
            .. view.GetAllInChildren<NetworkComponent>(includeInactive: true)
                .Where(component => component.GetInParent<NetworkView>() == view)
                .SelectMany((component, place) => AllOf(component.GetType(), place)),
        ];

    public static IEnumerable<RemoteTarget> AllOf(Type component, int place = 0) =>
        RemoteMethod
            .AllOf(component)
            .Select((remote, index) => new RemoteTarget(component, remote.Method, place, index));
}
