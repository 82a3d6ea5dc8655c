/*
 * Checks the network service with no server behind it. Calls and events in an offline room take
 * effect inside the sending statement, while endings and failures are reported only when the
 * engine next steps, so the tests look at Heard before and after a step.
 */
namespace Quillmarch.Engine.Tests.Networking;

public sealed class OfflineTests
{
    [Fact]
    public void An_offline_room_runs_everything_at_once_and_reports_its_end_in_a_later_frame()
    {
        using var test = TestEngine.Create(Party.Content);
        var network = test.Engine.Network;
        network.IsOffline = true;
        network.CreateRoom("SOLO");
        Assert.True(network is { IsInRoom: true, IsMaster: true, IsConnected: true });
        network.LoadScene("Arena");
        test.Step();

        var door = network.Door;
        network.EventReceived.Add(raised => door.Heard.Add($"event {raised.Code} from {raised.SenderId}"));
        door.Send(RpcTarget.MasterClient, door.RPC_FromMaster);
        door.Send(door.View.Authority, door.RPC_FromAuthority);
        door.Send(RpcTarget.Others, door.RPC_Say, "unheard");
        network.RaiseEvent(3, []);
        network.Disconnect();
        // No step has run since the calls, so they were delivered at once. The call to Others
        // reached nobody, and the disconnection is not reported yet.
        Assert.Equal(["master", "authority", "event 3 from 0"], door.Heard);

        test.Step();
        Assert.Equal("ByClient", door.Heard[^1]);
    }

    [Fact]
    public void Without_a_server_a_connection_and_a_fetch_both_fail_in_a_later_frame()
    {
        using var test = TestEngine.Create(Party.Content);
        var probe = test.Spawn("Thing").Require<NetProbe>();
        test.Engine.Network.IsOffline = true;
        test.Engine.Network.Connect("1", regionCode: 2);
        test.Engine.Network.FetchConfiguration(text => probe.Heard.Add(text ?? "no configuration"));
        // Neither failure may call back from within the request itself; both appear after the
        // step, in the order asked.
        Assert.Empty(probe.Heard);

        test.Step();
        Assert.Equal(["Unreachable", "no configuration"], probe.Heard);
    }
}
