using System.Diagnostics;
using System.Net;
using Quillmarch.Rooms.Client;
using Quillmarch.Rooms.Transport;

namespace Playtest;

/// <summary>
/// A player who asks for a quick game again and again, creating a room when none is found, and notes how soon each
/// refusal came and when it first got into a room.
/// </summary>
internal sealed class RegionProbe : IRoomListener, IDisposable
{
    private const double SecondsBetweenTries = 0.2;

    private readonly UdpConnector connector = new();
    private readonly RoomClient client;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double askedAt = double.NaN;
    private double nextTry;

    public RegionProbe(string address, bool isAsking)
    {
        IsAsking = isAsking;
        client = new RoomClient(this);
        client.LocalPlayer.UserId = client.LocalPlayer.NickName = "Probe";
        client.Connect(connector.From(IPAddress.Parse("127.2.0.1")), address, "load");
    }

    /// <summary>The slowest answer "unavailable", in milliseconds.</summary>
    public double SlowestRefusalMs { get; private set; }

    public int Refusals { get; private set; }

    /// <summary>When it got into a room, on its own clock, or null.</summary>
    public double? JoinedAt { get; private set; }

    public double Now => clock.Elapsed.TotalSeconds;

    public bool IsInLobby => client.State == ConnectionState.InLobby;

    /// <summary>Until set, the probe only stays connected.</summary>
    public bool IsAsking { get; set; }

    public void Step()
    {
        client.Receive();
        if (IsAsking && IsInLobby && double.IsNaN(askedAt) && Now >= nextTry)
        {
            askedAt = Now;
            client.JoinRandomRoom("main", "", MatchmakingMode.Fill);
        }
        client.Flush();
    }

    public void Dispose()
    {
        client.Dispose();
        connector.Dispose();
    }

    void IRoomListener.OnRandomJoinFailed(JoinFailure failure)
    {
        if (failure == JoinFailure.NoMatch)
        {
            client.CreateRoom("", new RoomOptions { Lobby = "main" });
            return;
        }
        Answered(failure);
    }

    void IRoomListener.OnJoinFailed(JoinFailure failure) => Answered(failure);

    void IRoomListener.OnJoinedRoom() => JoinedAt ??= Now;

    private void Answered(JoinFailure failure)
    {
        if (failure == JoinFailure.Unavailable)
        {
            Refusals++;
            SlowestRefusalMs = Math.Max(SlowestRefusalMs, (Now - askedAt) * 1000);
        }
        (askedAt, nextTry) = (double.NaN, Now + SecondsBetweenTries);
    }
}
