namespace Quillmarch.Rooms.Tests;

/// <summary>Where new connections and rooms go as a crowd arrives, one client after another.</summary>
public sealed class PlacementTests
{
    /// <summary>
    /// Each worker fills to its share in turn, then to a quarter share more, and so on: the workers stay within a
    /// quarter share of each other, and the one that takes newcomers changes only when it reaches its level, as a room's players
    /// arriving together should share a worker.
    /// </summary>
    [Fact]
    public void A_crowd_fills_one_worker_at_a_time_and_the_workers_stay_near_each_other()
    {
        var server = new RoomServer(new ServerOptions { Workers = 4, ConnectionsPerWorker = 4 });
        var chosen = new List<int>();
        for (var i = 0; i < 48; i++)
        {
            var worker = server.ForNew();
            worker.Count(1);
            chosen.Add(worker.Number);
        }
        int[] expected =
        [
            .. Enumerable.Repeat(0, 4),
            .. Enumerable.Repeat(1, 4),
            .. Enumerable.Repeat(2, 4),
            .. Enumerable.Repeat(3, 4),
            .. Enumerable.Range(0, 32).Select(round => round % 4),
        ];
        Assert.Equal(expected, chosen);
        Assert.Equal([12, 12, 12, 12], server.Workers.Select(worker => worker.SessionCount));
    }

    [Theory]
    [InlineData(new[] { 1, 0 }, 0, 0)] // the creator's worker has room
    [InlineData(new[] { 4, 0 }, 0, 0)] // the creator is its share's last
    [InlineData(new[] { 5, 0 }, 0, 1)] // past its share, while another is below it
    [InlineData(new[] { 5, 4 }, 0, 0)] // past its share, but within the next step
    [InlineData(new[] { 7, 4 }, 0, 1)]
    public void A_room_goes_to_its_creators_worker_while_that_one_is_within_its_level(
        int[] sessions,
        int creator,
        int expected
    )
    {
        var server = new RoomServer(new ServerOptions { Workers = 2, ConnectionsPerWorker = 4 });
        for (var i = 0; i < sessions.Length; i++)
            server.Workers[i].Count(sessions[i]);
        Assert.Equal(expected, server.ForRoom(server.Workers[creator]).Number);
    }
}
