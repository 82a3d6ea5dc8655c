using System.Collections.Concurrent;
using System.Reflection;
using LiteNetLib;

namespace Quillmarch.Rooms.Transport;

/// <summary>What the two ends of a UDP connection agree on.</summary>
public static class UdpSettings
{
    public const int DefaultPort = 7420;

    /// <summary>After this much silence the other end counts as gone.</summary>
    public const int TimeoutSeconds = 6;

    /// <summary>
    /// Names the protocol and its revision; a server refuses any other. The third revision adds the route byte to each
    /// datagram that a client sends.
    /// </summary>
    internal const string Protocol = ProtocolName + "3";

    internal const string ProtocolName = "quillmarch-rooms/";

    static UdpSettings() => NetDebug.Logger = new Silence();

    internal static NetManager CreateManager(
        INetEventListener listener,
        LiteNetLib.Layers.PacketLayerBase? layer = null
    )
    {
        var manager = new NetManager(listener, layer)
        {
            AutoRecycle = true,
            IPv6Enabled = false,
            DisconnectTimeout = TimeoutSeconds * 1000,
            ReconnectDelay = 250,
            MaxConnectAttempts = 20,
            MaxFragmentsCount = 256,
        };
        TimeRequests.Lighten(manager);
        return manager;
    }

    /// <summary>Milliseconds between two updates, capped so that a stall of our own does not time the other end out.</summary>
    internal static float Elapsed(double from, double to) => (float)Math.Min(to - from, 0.5) * 1000;

    /// <summary>The library would print a line for every stray datagram. Failures reach us as results instead.</summary>
    private sealed class Silence : INetLogger
    {
        public void WriteNet(NetLogLevel level, string str, params object[] args) { }
    }

    /// <summary>
    /// The manager asks its table of clock requests, which we never make, whether it is empty at every update and every
    /// datagram, and the runtime's table takes a lock for each core of the machine to answer: on fifteen cores that was
    /// a twentieth of what the load test's clients cost, and a server's workers ask it as often. A table of one lock
    /// answers the same for little.
    /// </summary>
    private static class TimeRequests
    {
        private static readonly FieldInfo? Field = typeof(NetManager).GetField(
            "_ntpRequests",
            BindingFlags.Instance | BindingFlags.NonPublic
        );

        public static void Lighten(NetManager manager)
        {
            if (
                Field?.FieldType is not { IsGenericType: true } type
                || type.GetGenericTypeDefinition() != typeof(ConcurrentDictionary<,>)
            )
                return;
            Field.SetValue(manager, Activator.CreateInstance(type, 1, 1));
        }
    }
}
