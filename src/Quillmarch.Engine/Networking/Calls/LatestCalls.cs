using Quillmarch.Rooms.Protocol;

namespace Quillmarch.Engine.Networking;

/// <summary>
/// Calls marked <see cref="RemoteCallAttribute.Latest"/> that wait for the end of the frame: one for each component,
/// method and receivers, with the latest arguments. They leave in the order of their last sends, after the frame's
/// other calls, so a value that depends on another of them (a health on its maximum) still arrives after it.
/// </summary>
internal sealed class LatestCalls(NetworkService network)
{
    private readonly List<Waiting> waiting = [];
    private readonly Stack<Waiting> spare = [];

    public void Hold(
        MessageKind kind,
        NetworkComponent component,
        RemoteMethod method,
        int receiver,
        ReadOnlySpan<byte> payload
    )
    {
        Waiting? call = null;
        for (int i = 0; i < waiting.Count; i++)
        {
            var each = waiting[i];
            if (each.Component == component && each.Method == method && each.Receiver == receiver && each.Kind == kind)
            {
                call = each;
                waiting.RemoveAt(i);
                break;
            }
        }
        call ??= spare.Count > 0 ? spare.Pop() : new Waiting();
        call.Set(kind, component, method, receiver, payload);
        waiting.Add(call);
    }

    public void SendAll()
    {
        foreach (var call in waiting)
        {
            var view = call.Component.View;
            if (!view.IsGone)
                network.Client.Send(network.Stamp(call.Kind, view.Id, call.Payload), call.Receiver);
            call.Component = null!;
            spare.Push(call);
        }
        waiting.Clear();
    }

    /// <summary>Nothing meant for one scene may reach the next.</summary>
    public void Clear()
    {
        foreach (var call in waiting)
            spare.Push(call);
        waiting.Clear();
    }

    private sealed class Waiting
    {
        private byte[] bytes = new byte[32];
        private int length;

        public MessageKind Kind { get; private set; }
        public NetworkComponent Component { get; set; } = null!;
        public RemoteMethod Method { get; private set; } = null!;
        public int Receiver { get; private set; }
        public ReadOnlyMemory<byte> Payload => bytes.AsMemory(0, length);

        public void Set(
            MessageKind kind,
            NetworkComponent component,
            RemoteMethod method,
            int receiver,
            ReadOnlySpan<byte> payload
        )
        {
            (Kind, Component, Method, Receiver) = (kind, component, method, receiver);
            if (payload.Length > bytes.Length)
                bytes = new byte[payload.Length];
            payload.CopyTo(bytes);
            length = payload.Length;
        }
    }
}
