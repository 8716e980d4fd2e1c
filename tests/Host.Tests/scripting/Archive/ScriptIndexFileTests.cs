using MavScript;

namespace Host.Tests.scripting.Archive;

public class ScriptIndexFileTests
{
    // Two entries: key 1 at offset 0, length 5; key 0x01020304 at offset 16, length 300.
    private static readonly byte[] TwoEntries =
    [
        0x02, 0x00, 0x00, 0x00,
        0x01, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x05, 0x00, 0x00, 0x00,
        0x04, 0x03, 0x02, 0x01, 0x10, 0x00, 0x00, 0x00, 0x2C, 0x01, 0x00, 0x00,
    ];

    [Fact]
    public void A_record_is_the_offset_then_the_length_little_endian()
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
            new ScriptFileInfo(16, 300).Write(writer);

        Assert.Equal(new byte[] { 0x10, 0x00, 0x00, 0x00, 0x2C, 0x01, 0x00, 0x00 }, stream.ToArray());
    }

    [Fact]
    public void The_hand_made_index_reads_into_its_entries_and_writes_back_to_the_same_bytes()
    {
        var index = ScriptIndexFile.Read(TwoEntries);

        Assert.Equal(2, index.Count);
        Assert.Equal((0, 5), (index[1].offset, index[1].length));
        Assert.Equal((16, 300), (index[0x01020304].offset, index[0x01020304].length));
        Assert.Equal(TwoEntries, ScriptIndexFile.Serialize(index));
    }

    [Fact]
    public void An_empty_index_is_four_zero_bytes()
    {
        Assert.Equal(new byte[4], ScriptIndexFile.Serialize(new Dictionary<uint, ScriptFileInfo>()));
        Assert.Empty(ScriptIndexFile.Read(new byte[4]));
    }

    [Fact]
    public void A_repeated_key_keeps_the_later_entry_and_bytes_after_the_last_entry_are_ignored()
    {
        byte[] data =
        [
            0x02, 0x00, 0x00, 0x00,
            0x07, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x01, 0x00, 0x00, 0x00,
            0x07, 0x00, 0x00, 0x00, 0x08, 0x00, 0x00, 0x00, 0x02, 0x00, 0x00, 0x00,
            0xFF, 0xFF,
        ];

        var entry = Assert.Single(ScriptIndexFile.Read(data));

        Assert.Equal((7u, 8, 2), (entry.Key, entry.Value.offset, entry.Value.length));
    }

    [Theory]
    [InlineData(new byte[] { 0x01, 0x00 }, "no entry count")]
    [InlineData(new byte[] { 0x02, 0x00, 0x00, 0x00, 0x01, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x05, 0x00, 0x00, 0x00, 0x01 }, "after 1 of 2 entries")]
    public void A_truncated_index_fails_with_what_is_missing(byte[] data, string message)
    {
        var error = Assert.Throws<EndOfStreamException>(() => ScriptIndexFile.Read(data));

        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void A_negative_count_fails()
    {
        Assert.Throws<InvalidDataException>(() => ScriptIndexFile.Read([0xFF, 0xFF, 0xFF, 0xFF]));
    }
}
