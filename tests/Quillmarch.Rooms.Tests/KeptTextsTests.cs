/*
 * Checks the table that lets a packet reader return an existing string for bytes it has read
 * before. Each test builds a packet from raw bytes and reads it with the table, mostly comparing
 * the result with a plain read, and looks at string identity or the table's count to see what was
 * kept.
 */
using System.Text;
using Quillmarch.Rooms.Protocol;

namespace Quillmarch.Rooms.Tests;

public sealed class KeptTextsTests
{
    /// <summary>
    /// xUnit creates the class anew for each case, so the table starts empty every time.
    /// </summary>
    private readonly KeptTexts kept = new();

    [Theory]
    [InlineData("ScatterGun", 32)]
    [InlineData("", 32)]
    [InlineData("Ünïcödé ✓", 32)]
    [InlineData("a name that is longer than the sixty-four bytes that are kept, read all the same", 128)]
    public void A_text_reads_as_it_does_without_the_table_and_a_short_one_is_the_same_string_again(string text, int max)
    {
        var bytes = Packet(Encoding.UTF8.GetBytes(text));
        var first = new PacketReader().Open(bytes).ReadString(max, kept);
        var again = new PacketReader().Open(bytes).ReadString(max, kept);

        Assert.Equal(new PacketReader().Open(bytes).ReadString(max), first);
        Assert.Equal(again, first);
        // The same string comes back only for texts of up to 64 bytes in UTF-8; bytes count here,
        // not characters. The longest case goes over that and is decoded afresh each time.
        Assert.Equal(Encoding.UTF8.GetByteCount(text) <= 64, ReferenceEquals(first, again));
    }

    [Fact]
    public void Bytes_that_are_not_text_decode_as_they_do_without_the_table()
    {
        var bytes = Packet([0x41, 0xff, 0xc3, 0x28, 0xe2, 0x82]);
        Assert.Equal(
            new PacketReader().Open(bytes).ReadString(16),
            new PacketReader().Open(bytes).ReadString(16, kept)
        );
    }

    [Theory]
    [InlineData(5)]
    [InlineData(100)]
    public void A_text_over_the_limit_is_refused(int length)
    {
        var bytes = Packet(Encoding.UTF8.GetBytes(new string('x', length)));
        // The limit is one less than the length. The two lengths lie on either side of the 64
        // bytes that are kept, so both ways of reading must refuse, and neither may leave an entry
        // behind.
        Assert.Throws<ProtocolException>(() => new PacketReader().Open(bytes).ReadString(length - 1, kept));
        Assert.Equal(0, kept.Count);
    }

    [Fact]
    public void A_flood_of_different_texts_fills_the_table_only_so_far()
    {
        for (int i = 0; i < 5000; i++)
        {
            var text = $"name {i}";
            Assert.Equal(text, new PacketReader().Open(Packet(Encoding.UTF8.GetBytes(text))).ReadString(32, kept));
        }
        // Of 5,000 different names at most 1,024 may be held, yet each was read correctly above,
        // whether it was kept or not.
        Assert.InRange(kept.Count, 1, 1024);
    }

    private static ReadOnlyMemory<byte> Packet(ReadOnlySpan<byte> utf8)
    {
        // Writes bytes rather than a string, so that a packet can also carry what is not valid
        // UTF-8.
        var writer = new PacketWriter();
        writer.WriteBytes(utf8);
        return writer.Written.ToArray();
    }
}
