using System.Net;

namespace Quillmarch.Rooms.Server;

/// <summary>
/// Holds each address to a number of connections at once and a rate of new ones, so that one machine cannot take the
/// server's every place. Any thread may use it.
/// </summary>
internal sealed class AddressLimits(int perAddress, double perSecond)
{
    /// <summary>Idle addresses are forgotten once this many are known, so that the table stays small.</summary>
    private const int SweepAt = 4096;

    private readonly Dictionary<IPAddress, State> addresses = [];

    /// <summary>Null if the address may connect, and otherwise why not.</summary>
    public string? TryAdmit(IPAddress address, double now)
    {
        lock (addresses)
        {
            if (addresses.Count >= SweepAt)
                Sweep(now);
            if (!addresses.TryGetValue(address, out var state))
                addresses[address] = state = new State(perSecond);
            if (state.Connections >= perAddress)
                return $"{perAddress} connections from one address at most";
            if (!state.NewConnections.TrySpend(1, now))
                return "too many new connections from one address";
            state.Connections++;
            return null;
        }
    }

    public void Release(IPAddress address)
    {
        lock (addresses)
        {
            if (addresses.TryGetValue(address, out var state) && state.Connections > 0)
                state.Connections--;
        }
    }

    private void Sweep(double now)
    {
        foreach (var (address, state) in addresses)
        {
            if (state.Connections == 0 && state.NewConnections.IsIdle(now))
                addresses.Remove(address);
        }
    }

    private sealed class State(double perSecond)
    {
        public int Connections;
        public Allowance NewConnections = new(perSecond);
    }
}
