/*
 * Turns a handler and its arguments into bytes for other clients, and such bytes back into a
 * method run here. Going out, Begin writes the header, With appends arguments, and SendTo passes
 * the result to Send, which posts it, holds it or runs it locally. Coming in, Receive decodes the
 * header, charges the sender's allowance and goes on to Run, where both paths meet. One writer and
 * one reader serve these steps, so a call must be sent before the next Begin.
 */
using System.Runtime.CompilerServices;
using Quillmarch.Rooms.Protocol;

namespace Quillmarch.Engine.Networking;

/// <summary>
/// Sends remote calls and runs those that arrive. On the wire a call is its component's place on the view, its method's
/// place on the component, and its arguments.
/// </summary>
internal sealed class RemoteCalls(NetworkService network)
{
    private readonly Dictionary<Type, RemoteMethod[]> methods = [];

    // A handler's place among its component's methods, by the code that its delegate points to: asking a delegate for
    // its method makes a new object each time, and a game sends several calls a frame.
    private readonly Dictionary<(Type Type, nint Code), int> places = [];
    private readonly PacketWriter writer = new();
    private readonly PacketReader reader = new();
    private readonly CallAllowance allowance = new();
    private readonly LatestCalls latest = new(network);
    private CallInfo? current;

    /// <summary>The call being run; outside any, one from this client just now, for a handler that is called directly.</summary>
    public CallInfo CurrentFor(NetworkComponent component) => current ?? InfoOfLocalCall(component.View);

    public RemoteMethod[] MethodsOf(NetworkComponent component) => MethodsOf(component.GetType());

    public Outgoing Begin(Delegate handler)
    {
        // A static method has no target, and an unmarked one gives index -1; both are refused
        // before the shared writer is touched.
        if (handler.Target is not NetworkComponent component || IndexOf(component, handler) is not (var index and >= 0))
            throw new InvalidOperationException(
                $"{handler.Method.Name} is not a [RemoteCall] method of a {nameof(NetworkComponent)}."
            );

        // A place of -1 passes for a view with id 0, because Send posts nothing for such a view
        // and a local run skips the header.
        int place = component.View.Receivers.IndexOf(component);
        if (place < 0 && component.View.Id != 0)
            throw new InvalidOperationException(
                $"{component} was added after its view was created, so other clients cannot find it."
            );

        writer.Clear();
        writer.WriteInt(place);
        writer.WriteInt(index);
        return new Outgoing(this, component, MethodsOf(component)[index], writer.Length);
    }

    public void Receive(in RoomMessage message)
    {
        if (network.FindView(message.View) is not { } view)
            return;

        // The header reads stand outside Run's try, so a fault in them goes up to the caller. They
        // leave the reader at the first argument, where Invoke takes over.
        var component = view.Receivers[reader.Open(message.Payload).ReadInt(0, view.Receivers.Count - 1)];
        var known = MethodsOf(component);
        var call = new CallInfo(
            network.PlayerOf(message.Sender),
            message.SentTime,
            message.Rights.HasFlag(SenderRights.Authority),
            message.Rights.HasFlag(SenderRights.Master)
        );
        var method = known[reader.ReadInt(0, known.Length - 1)];
        // Spent before rights and arguments are checked, so calls that Run goes on to refuse count
        // too. Local runs from Send cost nothing.
        if (allowance.TrySpend(message.Sender, component, method, message.SentTime))
            Run(component, method, call);
        else
            network.WarnOnce(
                message.Sender,
                method.Name,
                $"Dropped {method.Name} from player {message.Sender} to {component}: more than "
                    + $"{CallAllowance.CallsPerSecond} a second; more such are dropped without a word"
            );
    }

    /// <summary>Sends the calls that waited for the end of the frame.</summary>
    public void SendLatest() => latest.SendAll();

    public void OnSceneUnloading()
    {
        latest.Clear();
        allowance.Clear();
    }

    private RemoteMethod[] MethodsOf(Type type)
    {
        // The base's list is made first, so that a derived type reuses the same RemoteMethod
        // objects and whatever they have compiled.
        if (!methods.TryGetValue(type, out var known))
            methods[type] = known = RemoteMethod.AllOf(
                type,
                type == typeof(NetworkComponent) ? null : MethodsOf(type.BaseType!)
            );
        return known;
    }

    private void Send(in Outgoing call, Recipient to)
    {
        var view = call.Component.View;
        if (view.IsGone)
            return;

        var player = to.Group == RpcTarget.MasterClient && network.IsMaster ? network.LocalPlayer : to.Player;
        bool isForSelf = player is { IsLocal: true };
        if (!isForSelf && view.Id != 0)
        {
            var kind = to.Group is RpcTarget.AllBuffered or RpcTarget.OthersBuffered
                ? MessageKind.KeptCall
                : MessageKind.Call;
            // All goes out as Others, because the sender's own run follows below. MasterClient
            // gets here when another client is the master.
            int receiver =
                player?.ActorNumber ?? (to.Group == RpcTarget.MasterClient ? Receivers.Master : Receivers.Others);
            // Hold copies the bytes, since the next Begin clears the writer. The local run below
            // does not wait for the end of the frame.
            if (call.Method.IsLatest)
                latest.Hold(kind, call.Component, call.Method, receiver, writer.Written.Span);
            else
                network.Client.Send(network.Stamp(kind, view.Id, writer.Written), receiver);
        }

        // The sender reads its own bytes back, so that it accepts and refuses exactly what the others do.
        if (isForSelf || to.Group is RpcTarget.All or RpcTarget.AllBuffered)
        {
            // Comes after the posting, because the handler may send calls of its own and so
            // overwrite the writer.
            reader.Open(writer.Written[call.ArgumentsStart..]);
            Run(call.Component, call.Method, InfoOfLocalCall(view));
        }
    }

    private void Run(NetworkComponent component, RemoteMethod method, in CallInfo call)
    {
        if (component.IsDestroyed)
            return;

        // Runs can nest: if a handler for player 3's call sends to All, the inner run shows the
        // local player as the sender, and player 3 must be back when it returns. Both catches fall
        // through to that last step.
        var outer = current;
        current = call;
        try
        {
            if (!method.Accepts(call))
                throw new ProtocolException("the sender has no right to it");
            method.Invoke(component, reader, network);
        }
        catch (ProtocolException fault)
        {
            network.WarnOnce(
                call.Sender.ActorNumber,
                method.Name,
                $"Dropped {method.Name} from player {call.Sender.ActorNumber} to {component}: {fault.Message}; "
                    + "more such are dropped without a word"
            );
        }
        catch (Exception exception)
        {
            component.LogFailure(method.Name, exception);
        }
        current = outer;
    }

    private CallInfo InfoOfLocalCall(NetworkView view) =>
        new(network.LocalPlayer, network.NetworkTime, view.IsMine, network.IsMaster);

    private int IndexOf(NetworkComponent component, Delegate handler)
    {
        // The type is part of the key because a derived type can shift places: if a base has Fire
        // at 0 and a subclass adds Aim, the subclass has Aim at 0 and Fire at 1.
        var key = (component.GetType(), CodeOf(handler));
        if (places.TryGetValue(key, out int index))
            return index;
        index = IndexOf(component, handler.Method.Name);
        if (index >= 0)
            places[key] = index;
        return index;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_methodPtr")]
    private static extern ref nint CodeOf(Delegate handler);

    private int IndexOf(NetworkComponent component, string name)
    {
        var known = MethodsOf(component);
        for (int i = 0; i < known.Length; i++)
        {
            if (known[i].Name == name)
                return i;
        }
        return -1;
    }

    /// <summary>A call whose arguments are being written.</summary>
    public readonly record struct Outgoing(
        RemoteCalls Calls,
        NetworkComponent Component,
        RemoteMethod Method,
        int ArgumentsStart
    )
    {
        /// <summary>
        /// Arguments must be added in the order of the handler's parameters, since Invoke reads
        /// them back in that order.
        /// </summary>
        public Outgoing With<T>(T argument)
        {
            WireType.Write(Calls.writer, argument);
            return this;
        }

        public void SendTo(Recipient to) => Calls.Send(this, to);
    }
}
