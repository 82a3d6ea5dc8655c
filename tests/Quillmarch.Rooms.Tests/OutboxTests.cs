using Quillmarch.Rooms.Protocol;

namespace Quillmarch.Rooms.Tests;

public sealed class OutboxTests
{
    /// <summary>
    /// A relayed message is written once for all its receivers but for its time, which each outbox counts from its own
    /// last message: the packets must be those that writing it whole for each receiver makes, byte for byte, across
    /// the packets that a full outbox starts.
    /// </summary>
    [Fact]
    public void A_message_written_once_for_many_outboxes_makes_the_packets_that_writing_it_for_each_makes()
    {
        var (whole, once) = (new List<byte[]>(), new List<byte[]>());
        var wholeBox = new Outbox(packet => whole.Add(packet.ToArray()));
        var onceBox = new Outbox(packet => once.Add(packet.ToArray()));
        var forwarded = new ForwardedMessage();
        var random = new Random(7);
        for (var i = 0; i < 400; i++)
        {
            var message = new RoomMessage(
                (MessageKind)random.Next(0, 5),
                ViewIds.Of(random.Next(0, 20), random.Next(0, 900)),
                new byte[random.Next(0, 400)]
                    .Select(_ => (byte)random.Next())
                    .ToArray(),
                // Times go back as well as forward: senders' clocks disagree.
                1_000 + (i * 0.016) + (random.NextDouble() - 0.5)
            )
            {
                Sender = random.Next(1, 11),
                Rights = (SenderRights)random.Next(0, 4),
            };
            wholeBox.Forward(message);
            onceBox.Forward(forwarded.Of(message));
        }
        wholeBox.Flush();
        onceBox.Flush();

        Assert.True(whole.Count > 2, "the messages should fill more than one packet");
        Assert.Equal(whole, once);
    }
}
