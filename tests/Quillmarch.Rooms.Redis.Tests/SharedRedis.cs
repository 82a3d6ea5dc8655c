using StackExchange.Redis;

namespace Quillmarch.Rooms.Redis.Tests;

/// <summary>
/// The Redis that the test script starts, named by <c>QUILLMARCH_REDIS</c>. Each test class takes a database of its own,
/// so that classes running side by side never see each other's servers.
/// </summary>
internal static class SharedRedis
{
    public static string Address =>
        Environment.GetEnvironmentVariable("QUILLMARCH_REDIS") is { Length: > 0 } address
            ? address
            : throw new InvalidOperationException(
                "These tests need Redis: run ./test.sh, or start redis-server and set QUILLMARCH_REDIS=host:port."
            );

    /// <summary>An empty database, for one test class.</summary>
    public static string Database(int number)
    {
        using var redis = ConnectionMultiplexer.Connect($"{Address},allowAdmin=true");
        redis.GetServer(redis.GetEndPoints()[0]).FlushDatabase(number);
        return $"{Address},defaultDatabase={number}";
    }

    public static async Task<RedisRoomDirectory> JoinAsync(string database, string address = "127.0.0.1:7420")
    {
        var directory = await RedisRoomDirectory.ConnectAsync(database, Guid.NewGuid().ToString("N")[..12]);
        await directory.StartAsync(address, () => 0);
        return directory;
    }
}
