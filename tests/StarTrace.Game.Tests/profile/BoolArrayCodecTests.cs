/*
 * Checks how BoolArrayCodec stores flags as Base64 text in the settings and what it reads back
 * from whole, odd and damaged text. The block is a type tag byte, a four-byte little-endian count,
 * then the flags packed eight to a byte, lowest bit first. Most tests go through Write and Read on
 * in-memory settings, while the random-damage test calls Encode and Decode on the text itself.
 * Reading gets a Log with a MemoryLogSink attached, so the tests can compare both the flags and
 * the reported lines.
 */
using CsCheck;
using StarTrace.Game.Profile;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime;
using StarTrace.Runtime.Storage;
using StarTrace.Tests.Shared;

namespace StarTrace.Game.Tests.Profile;

public sealed class BoolArrayCodecTests
{
    private const string Key = "StoreObject";

    private static byte[] Hex(string hex) => hex.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(h => Convert.ToByte(h, 16)).ToArray();

    /// <summary>
    /// Flag i is bit i % 8 of flag byte i / 8, after the five header bytes. Flags 7, 8 and 19
    /// therefore give 80, 01 and 08 in hex, and the count 20 is 14 in hex.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 3 }, "02 14 00 00 00 09 00 00")]
    [InlineData(new[] { 7, 8, 19 }, "02 14 00 00 00 80 01 08")]
    [InlineData(new int[0], "02 14 00 00 00 00 00 00")]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19 }, "02 14 00 00 00 FF FF 0F")]
    public void Twenty_flags_are_written_as_the_documented_block_and_read_back(int[] owned, string block)
    {
        var settings = StoredSettings.InMemory();
        var flags = new bool[20];
        foreach (var i in owned) flags[i] = true;

        BoolArrayCodec.Write(settings, Key, flags);

        var text = settings.GetString(Key);
        // Five header bytes and three flag bytes make eight, which Base64 pads to 12 characters.
        Assert.Equal(12, text.Length);
        Assert.Equal(Hex(block), Convert.FromBase64String(text));
        Assert.Equal(flags, BoolArrayCodec.Read(settings, Key, new Log(), 20));
    }

    /// <summary>
    /// A null list of true entries expects an empty result, whereas an empty list expects twenty
    /// false flags. With count 21 the last byte, 18 in hex, sets flags 19 and 20, and flag 20 is
    /// dropped because twenty were asked for.
    /// </summary>
    public static TheoryData<string, byte[]?, string?, int[]?, string?> StoredValues => new()
    {
        // case, stored block (null: the raw text below), raw text, entries read as true (null: none at all), error line
        { "too short", Hex("02 14 00 00"), null, null, "Corrupt preference file for StoreObject" },
        { "empty text", null, "", null, "Corrupt preference file for StoreObject" },
        { "wrong type tag", Hex("01 14 00 00 00 09 00 00"), null, null, "StoreObject is not a boolean array" },
        { "not Base64", null, "this is *not* base64!", null, "Corrupt preference file for StoreObject" },
        { "count 0", Hex("02 00 00 00 00"), null, null, null },
        { "negative count", Hex("02 FF FF FF FF 09 00 00"), null, null, "Corrupt preference file for StoreObject" },
        { "count 19 is padded with unowned prizes", Hex("02 13 00 00 00 FF FF FF"), null, Enumerable.Range(0, 19).ToArray(), null },
        { "count 21 is cut to the shop", Hex("02 15 00 00 00 01 00 18"), null, new[] { 0, 19 }, null },
        { "bits missing read as false, and said", Hex("02 14 00 00 00 05"), null, new[] { 0, 2 }, "Corrupt preference file for StoreObject: 20 entries stored, 8 present" },
        { "a huge count reads only the bits present", Hex("02 FF FF FF 7F 81"), null, new[] { 0, 7 }, "Corrupt preference file for StoreObject: 2147483647 entries stored, 8 present" },
        { "header only", Hex("02 14 00 00 00"), null, Array.Empty<int>(), "Corrupt preference file for StoreObject: 20 entries stored, 0 present" },
    };

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void Stored_texts_read_as_twenty_flags_or_none_with_the_matching_error_line(string @case, byte[]? block, string? raw, int[]? owned, string? error)
    {
        var settings = StoredSettings.InMemory();
        var text = block != null ? Convert.ToBase64String(block) : raw!;
        settings.SetString(Key, text);
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        var read = BoolArrayCodec.Read(settings, Key, log, 20);

        if (owned == null) Assert.Empty(read);
        else
        {
            var expected = new bool[20];
            foreach (var i in owned) expected[i] = true;
            Assert.Equal(expected, read);
        }
        // The whole error list is compared, so a second line, or an error where none is expected,
        // also fails.
        Assert.Equal(error == null ? Array.Empty<string>() : new[] { error }, sink.Errors());
        Assert.Empty(sink.Infos());
        Assert.True(text == settings.GetString(Key), @case + ": the reader must leave the stored text alone");
    }

    [Fact]
    public void A_missing_key_reads_as_no_entries_without_a_log_line()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        Assert.Empty(BoolArrayCodec.Read(StoredSettings.InMemory(), Key, log, 20));
        Assert.Empty(sink.Entries);
    }

    [Fact]
    public void A_damaged_stored_array_never_throws_and_whatever_it_cannot_read_whole_is_logged_by_key()
    {
        var owned = new bool[20];
        foreach (var i in new[] { 0, 3, 7, 8, 19 }) owned[i] = true;
        // The damage is done to the Base64 characters, not to the decoded block, so it can break
        // the encoding as well as the tag, count or flags.
        var real = System.Text.Encoding.ASCII.GetBytes(BoolArrayCodec.Encode(owned));
        Mutations.Of(real).Sample(damaged =>
        {
            var text = System.Text.Encoding.UTF8.GetString(damaged);
            var log = new Log();
            var sink = new MemoryLogSink();
            log.AddSink(sink);

            var read = BoolArrayCodec.Decode(text, Key, log, owned.Length);

            Assert.True(read.Length is 0 or 20, $"{read.Length} entries read");
            if (sink.Errors().Any(e => e.Contains(Key, StringComparison.Ordinal))) return;
            // Read without a word: then it was a whole block, every entry the shop asks for present.
            var block = Convert.FromBase64String(text);
            Assert.Equal(BoolArrayCodec.BooleanArrayTag, block[0]);
            int count = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(block.AsSpan(1, 4));
            // A silent read must have had enough flag bytes for the entries asked for. For count
            // 20 that is 5 + (20 + 7) / 8 = 8 bytes; a larger count needs no more, and count 0
            // needs none.
            Assert.True(count == 0 || block.Length >= 5 + (Math.Min(count, owned.Length) + 7) / 8);
        }, iter: 3000);
    }
}
