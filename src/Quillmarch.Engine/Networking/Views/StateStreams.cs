using System.Runtime.InteropServices;
using Quillmarch.Rooms.Protocol;

namespace Quillmarch.Engine.Networking;

/// <summary>Sends the state of this client's views when it has changed, and applies what the others send.</summary>
internal sealed class StateStreams(NetworkService network)
{
    /// <summary>Unchanged state is still sent this often, to correct a copy that has guessed ahead.</summary>
    private const double RefreshSeconds = 1;

    private readonly List<Source> sources = [];
    private readonly NetworkStream stream = new(network);

    public void Add(NetworkView view)
    {
        if (view.Streamed.Count == 0)
            return;

        // A renewed view may still be listed from its last life, if no round has passed since the room dropped it.
        foreach (var source in sources)
        {
            if (source.View == view)
            {
                source.Reset();
                return;
            }
        }
        sources.Add(new Source(view));
    }

    /// <summary>Has the next round send everything, for a client that has seen none of it.</summary>
    public void ResendAll() => sources.ForEach(static source => source.Forget());

    public void Send(bool isAnyoneListening)
    {
        sources.RemoveAll(static source => source.View.IsGone || source.View.IsDestroyed);
        for (int i = 0; i < sources.Count; i++)
        {
            if (isAnyoneListening && sources[i].View is { IsMine: true, Object.ActiveInHierarchy: true })
                Send(sources[i]);
            else
                sources[i].Forget();
        }
    }

    public void Receive(in RoomMessage message)
    {
        if (network.FindView(message.View) is not { IsMine: false, HasWoken: true } view)
            return;
        stream.BeginReading(message);
        Serialize(view);
    }

    private void Send(Source source)
    {
        stream.BeginWriting();
        if (Serialize(source.View) && source.TakeIfDue(stream.Written.Span, network.NetworkTime))
            network.Client.Send(network.Stamp(MessageKind.Stream, source.View.Id, stream.Written));
    }

    private bool Serialize(NetworkView view)
    {
        foreach (var streamed in view.Streamed)
        {
            try
            {
                streamed.OnSerializeState(stream);
            }
            catch (Exception exception) when (exception is not ProtocolException)
            {
                ((Component)streamed).LogFailure(nameof(IStreamed.OnSerializeState), exception);
                return false;
            }
        }
        return true;
    }

    /// <summary>A streaming view and the state it sent last.</summary>
    private sealed class Source(NetworkView view)
    {
        private readonly List<byte> lastState = [];
        private double refreshAt;

        public NetworkView View => view;

        public void Forget() => refreshAt = 0;

        public void Reset()
        {
            lastState.Clear();
            refreshAt = 0;
        }

        public bool TakeIfDue(ReadOnlySpan<byte> state, double now)
        {
            if (state.IsEmpty || now < refreshAt && state.SequenceEqual(CollectionsMarshal.AsSpan(lastState)))
                return false;
            lastState.Clear();
            lastState.AddRange(state);
            refreshAt = now + RefreshSeconds;
            return true;
        }
    }
}
