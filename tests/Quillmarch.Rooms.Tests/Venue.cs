/*
 * Keeps an in-memory network and its guests moving in step, so that a test can make a request and
 * look at the result at once. Arrive, Host, Join and Then each finish with Run, which alternates
 * guest steps with advances of the network's clock.
 */
namespace Quillmarch.Rooms.Tests;

/// <summary>A server in memory and its guests.</summary>
internal sealed class Venue(ServerOptions? options = null, Microsoft.Extensions.Logging.ILogger? log = null)
{
    private readonly List<Guest> guests = [];

    public MemoryNetwork Network { get; } = new(seed: 1, options, log);

    public Guest Arrive(string name = "", string version = "1", IConnector? link = null)
    {
        var guest = new Guest(link ?? Network.AddClient(), name, version);
        guests.Add(guest);
        Run();
        return guest;
    }

    public Guest Host(string room, RoomOptions? settings = null, string name = "") =>
        Then(Arrive(name), client => client.CreateRoom(room, settings ?? new()));

    public Guest Join(string room) => Then(Arrive(), client => client.JoinRoom(room));

    public Guest Then(Guest guest, Action<RoomClient> request)
    {
        request(guest.Client);
        Run();
        return guest;
    }

    /// <summary>
    /// Guests found disconnected leave the list only after the loop, so they are stepped until
    /// then.
    /// </summary>
    public void Run(double seconds = 0.1)
    {
        for (double end = Network.Now + seconds; Network.Now < end; Network.Advance(0.02))
            guests.ForEach(guest => guest.Step());
        guests.RemoveAll(guest => guest.Disconnection is not null);
    }
}
