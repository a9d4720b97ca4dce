/*
 * Pins down the stored byte format of BinarySerializer and what its typed and untyped reads do
 * with good, altered and damaged input. Tests either serialize fixture objects and inspect or
 * re-read the bytes, or build a body by hand with Str and I32 and wrap it with Container. A
 * container is a 14-byte header followed by a body: a type table, a pool of repeated texts, then
 * one root value whose parts each open with a code byte. Patch renames things inside stored bytes,
 * and Collecting gathers reported messages, which separates failures that return null with a
 * message from those that throw.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;
using Vornata.Player;
using Vornata.Tests.Storage.Fixtures;
using Vornata.Tests.Storage.Fixtures.Many;

namespace Vornata.Tests.Storage;

public sealed class BinarySerializerTests
{
    /// <summary>
    /// With no compression the body sits readable from offset 14, so tests can slice it, search it
    /// for text or patch it.
    /// </summary>
    private static readonly SerializeOptions Plain = new() { compression = SerializerCompression.None };

    /// <summary>
    /// The returned list is the one onError appends to, so it must be inspected after the read.
    /// Without a resolver, typeResolver stays null.
    /// </summary>
    private static (DeserializeOptions Options, List<string> Messages) Collecting(Func<string, object?>? resolver = null)
    {
        var messages = new List<string>();
        return (new DeserializeOptions { onError = messages.Add, typeResolver = resolver }, messages);
    }

    /// <summary>A version 2 container with compression 0 around a hand-made body.</summary>
    internal static byte[] Container(params byte[] body)
    {
        // Offsets 0 to 3 hold the signature, 4 the version, 5 the compression, 6 to 9 the body
        // length and 10 to 13 the CRC-32 of the body. Byte 5 is left at zero, which means
        // uncompressed.
        var result = new byte[14 + body.Length];
        "TBSD"u8.CopyTo(result);
        result[4] = 2;
        BinaryPrimitives.WriteInt32LittleEndian(result.AsSpan(6), body.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(10), Crc32.HashToUInt32(body));
        body.CopyTo(result, 14);
        return result;
    }

    /// <summary>
    /// The prefix counts UTF-8 bytes, not characters. Writing it as one byte is right only up to
    /// 127 bytes, because longer texts need a prefix of several bytes, so keep hand-made names
    /// short.
    /// </summary>
    private static byte[] Str(string s) => [(byte)Encoding.UTF8.GetByteCount(s), .. Encoding.UTF8.GetBytes(s)];

    /// <summary>Swaps text inside stored bytes without moving anything.</summary>
    private static byte[] Patch(byte[] bytes, string from, string to)
    {
        // Equal lengths keep the length prefixes and all later offsets valid.
        Assert.Equal(from.Length, to.Length);
        // Latin-1 maps each byte to one character and back, so binary data around the text
        // survives the round trip; UTF-8 decoding would mangle it. The header checksum becomes
        // stale, which the reader tolerates.
        var text = Encoding.Latin1.GetString(bytes);
        // Without this check a misspelt or no longer stored text would leave the bytes unchanged,
        // and the calling test would exercise nothing.
        Assert.Contains(from, text);
        return Encoding.Latin1.GetBytes(text.Replace(from, to));
    }

    private static byte[] I32(int v)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, v);
        return b;
    }

    /// <summary>
    /// Line by line: header with body length 0x58 = 88; one type with its 39-byte name; two
    /// members, "influence" and "name"; a pool of one text, "bg"; a list (FC) of two items; then
    /// the items. Each item is type index 00, F9 with a little-endian float (0000803F is 1.0,
    /// 0000003F is 0.5) and FB 00, pool entry 0. Members are stored in sorted order, not in the
    /// order the initializer sets them.
    /// </summary>
    private const string WorkedExampleHex =
        "54425344" + "0200" + "58000000" + "454E7C7F" + "01000000" +
        "27" + "566F726E6174612E506C617965722E5363656E6532442B4C617965724465736372697074696F6E" +
        "02" + "09696E666C75656E6365" + "046E616D65" +
        "01000000" + "026267" +
        "FC02000000" +
        "00F90000803FFB00" +
        "00F90000003FFB00";

    [Fact]
    public void Worked_example_is_written_byte_for_byte()
    {
        var layers = new List<Scene2D.LayerDescription>
        {
            new() { name = "bg", influence = 1.0f },
            new() { name = "bg", influence = 0.5f },
        };
        var bytes = BinarySerializer.Serialize(layers, Plain);
        Assert.Equal(WorkedExampleHex, Convert.ToHexString(bytes!));
        Assert.Equal(102, bytes!.Length);
    }

    [Fact]
    public void Worked_example_reads_back_into_two_layers()
    {
        var (options, messages) = Collecting();
        var layers = BinarySerializer.Deserialize<List<Scene2D.LayerDescription>>(Convert.FromHexString(WorkedExampleHex), options);
        Assert.NotNull(layers);
        Assert.Equal(new[] { 1.0f, 0.5f }, layers.Select(l => l.influence));
        Assert.All(layers, l => Assert.Equal("bg", l.name));
        Assert.Empty(messages);
    }

    /// <summary>
    /// Each row is a whole file in hex. Eight bytes are enough to get past the signature check, so
    /// the version rows stop there. The last row declares compression 1 over a two-byte body of
    /// zeros, which does not decompress.
    /// </summary>
    public static TheoryData<string, string> ContainerErrors => new()
    {
        { "54425344020000", "unsupported format" },          // seven bytes
        { "5442534502000000", "unsupported format" },        // last signature letter changed
        { "5442534400000000", "unsupported version 0" },
        { "5442534403000000", "unsupported version 3" },
        { "544253440209000000000000000000", "unsupported compression 9" },
        { "54425344020100000000000000000000", "unable to decompress data" },
    };

    [Theory]
    [MemberData(nameof(ContainerErrors))]
    public void Container_errors_give_null_and_their_message(string hex, string message)
    {
        var (options, messages) = Collecting();
        Assert.Null(BinarySerializer.Deserialize<Sample>(Convert.FromHexString(hex), options));
        Assert.Null(BinarySerializer.Deserialize(Convert.FromHexString(hex), options));
        // One message per call: the typed and the untyped read must each report the same text
        // exactly once.
        Assert.Equal(new[] { message, message }, messages);
    }

    [Fact]
    public void Null_bytes_give_null_without_message()
    {
        var (options, messages) = Collecting();
        Assert.Null(BinarySerializer.Deserialize<Sample>(null, options));
        Assert.Empty(messages);
    }

    [Fact]
    public void Version_1_and_wrong_header_fields_still_read()
    {
        // Version 1 has no compression, length or checksum fields: the same body follows the
        // version byte directly, at offset 5.
        var body = BinarySerializer.Serialize(new Sample { text = "v1" }, Plain)![14..];
        byte[] v1 = [.. "TBSD"u8, 1, .. body];
        Assert.Equal("v1", BinarySerializer.Deserialize<Sample>(v1)!.text);

        var v2 = BinarySerializer.Serialize(new Sample { text = "v2" }, Plain)!;
        // XOR with a non-zero value is certain to change the byte. Offset 6 is in the length field
        // and offset 11 in the checksum, so this read succeeds only while the reader does not
        // enforce either.
        v2[6] ^= 0x55;
        v2[11] ^= 0x55;
        Assert.Equal("v2", BinarySerializer.Deserialize<Sample>(v2)!.text);
    }

    [Theory]
    [InlineData(SerializerCompression.None)]
    [InlineData(SerializerCompression.Zlib)]
    [InlineData(SerializerCompression.Deflate)]
    public void Every_compression_round_trips_with_the_plain_body_length_and_checksum(SerializerCompression compression)
    {
        var value = NewSample();
        var plain = BinarySerializer.Serialize(value, Plain)!;
        var bytes = BinarySerializer.Serialize(value, new SerializeOptions { compression = compression })!;

        Assert.Equal((byte)compression, bytes[5]);
        // Bytes 6 to 13 are the length and checksum. They describe the body before compression, so
        // they must match the uncompressed file whichever method is used.
        Assert.Equal(plain.AsSpan(6, 8).ToArray(), bytes.AsSpan(6, 8).ToArray());
        Assert.Equal(plain.Length - 14, BinaryPrimitives.ReadInt32LittleEndian(plain.AsSpan(6)));
        Assert.Equal(Crc32.HashToUInt32(plain.AsSpan(14)), BinaryPrimitives.ReadUInt32LittleEndian(plain.AsSpan(10)));

        var (options, messages) = Collecting();
        AssertSampleEqual(value, BinarySerializer.Deserialize<Sample>(bytes, options)!);
        Assert.Empty(messages);
    }

    [Theory]
    [InlineData(100_000)]
    [InlineData(300_001)]
    [InlineData(17 * 1024)] // just over one piece
    [InlineData(7 * 16 * 1024)] // a whole number of pieces
    [InlineData(7 * 16 * 1024 + 1)]
    public void A_large_zlib_body_is_one_stream_any_zlib_reader_inflates_to_the_plain_body(int bodyLength)
    {
        // The text takes what the rest of the body leaves (its length prefix is three bytes at every size here).
        var overhead = BinarySerializer.Serialize(LongSample(50_000), Plain)!.Length - 14 - 50_000;
        var value = LongSample(bodyLength - overhead);
        var plain = BinarySerializer.Serialize(value, Plain)!;
        // Guards the arithmetic above. If the overhead were off by one, the cases meant to hit an
        // exact piece boundary would silently miss it.
        Assert.Equal(bodyLength, plain.Length - 14);
        var bytes = BinarySerializer.Serialize(value, new SerializeOptions { compression = SerializerCompression.Zlib })!;

        // ZLibStream checks the trailing Adler-32 and throws on a mismatch or a block after the last one.
        using var inflated = new MemoryStream();
        using (var zlib = new System.IO.Compression.ZLibStream(new MemoryStream(bytes, 14, bytes.Length - 14), System.IO.Compression.CompressionMode.Decompress))
            zlib.CopyTo(inflated);
        Assert.Equal(plain.AsSpan(14).ToArray(), inflated.ToArray());
        // Computes Adler-32 independently: a starts at 1 and sums the bytes, b sums the successive
        // values of a, both modulo 65521. The zlib trailer stores b in the high half and a in the
        // low half, big-endian, as the last four bytes.
        uint a = 1, b = 0;
        foreach (var x in plain.AsSpan(14)) { a = (a + x) % 65521; b = (b + a) % 65521; }
        Assert.Equal(b << 16 | a, BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(bytes.Length - 4)));
        // Eight equally likely letters carry about 3 bits per 8-bit character, so real compression
        // lands near 3/8 of the plain size. Stored, uncompressed blocks would fail here.
        Assert.True(bytes.Length < plain.Length / 2);
        Assert.Equal(value.text, BinarySerializer.Deserialize<Sample>(bytes)!.text);
    }

    private static Sample LongSample(int length)
    {
        // The fixed seed makes the text repeatable, so the overhead probe and the size limit give
        // the same result on each run.
        var random = new Random(7);
        var text = string.Create(length, random, (chars, r) => { for (var i = 0; i < chars.Length; i++) chars[i] = (char)('a' + r.Next(8)); });
        return new Sample { text = text, names = ["first", "second"] };
    }

    /// <summary>
    /// An undefined compression value makes Serialize return null, whereas an unsupported member
    /// type makes it throw.
    /// </summary>
    [Fact]
    public void Unknown_compression_value_gives_null() =>
        Assert.Null(BinarySerializer.Serialize(new Sample(), new SerializeOptions { compression = (SerializerCompression)3 }));

    [Fact]
    public void More_than_127_record_types_are_refused_on_write_and_read()
    {
        // Each link of the chain is a different closed generic type, so 127 links need 127 table
        // entries, the most the writer accepts.
        Assert.NotNull(BinarySerializer.Serialize(Chain(127), Plain));
        Assert.Null(BinarySerializer.Serialize(Chain(128), Plain));

        // A hand-made table of 128 entries: refused by the typed read, accepted by the untyped one.
        var body = new List<byte>(I32(128));
        // Each entry is a name followed by a zero member count. The table is well formed, so its
        // size is the only reason for refusal; the root after it is the integer 7 (code F8).
        for (var i = 0; i < 128; i++) { body.AddRange(Str("T" + i)); body.Add(0); }
        body.AddRange(I32(0));
        body.Add(0xF8);
        body.AddRange(I32(7));
        var bytes = Container(body.ToArray());
        var (options, messages) = Collecting();
        Assert.Null(BinarySerializer.Deserialize<Sample>(bytes, options));
        Assert.Equal(new[] { "unimplemented extended types 128 > 127\n" }, messages);
        Assert.Equal(7, BinarySerializer.Deserialize(bytes));
    }

    /// <summary>
    /// Builds a linked chain from the tail up and returns the last cell made, so serializing it
    /// visits each type once. The pair (i / 12, i % 12) differs for each i below 144, for example
    /// 127 gives M10 and M7. Longer chains would need more marker types.
    /// </summary>
    private static object Chain(int types)
    {
        object? next = null;
        for (var i = 0; i < types; i++)
        {
            var cell = typeof(Cell<,>).MakeGenericType(MarkerType(i / 12), MarkerType(i % 12));
            var obj = Activator.CreateInstance(cell)!;
            cell.GetField("next")!.SetValue(obj, next);
            next = obj;
        }
        return next!;
    }

    private static Type MarkerType(int i) => typeof(M0).Assembly.GetType($"Vornata.Tests.Storage.Fixtures.Many.M{i}")!;

    [Fact]
    public void Text_used_once_is_inline_and_used_twice_is_pooled()
    {
        var once = BinarySerializer.Serialize(new List<string> { "x" }, Plain)!;
        // Type count 0, pool count 0, a list of one item, then FA with the length and text in
        // place. In the second case the pool holds "x" once and both items are FB with index 0.
        Assert.Equal("00000000" + "00000000" + "FC01000000" + "FA0178", Convert.ToHexString(once[14..]));

        var twice = BinarySerializer.Serialize(new List<string> { "x", "x" }, Plain)!;
        Assert.Equal("00000000" + "01000000" + "0178" + "FC02000000" + "FB00FB00", Convert.ToHexString(twice[14..]));
    }

    [Theory]
    [InlineData(255, 1)]
    [InlineData(256, 2)]
    [InlineData(65536, 4)]
    public void Pool_index_width_follows_the_pool_size(int texts, int width)
    {
        // Each text appears twice, which is what puts it in the pool, so the pool size equals the
        // texts parameter.
        var list = Enumerable.Range(0, texts).SelectMany(i => new[] { "s" + i, "s" + i }).ToList();
        var bytes = BinarySerializer.Serialize(list, Plain)!;
        // Header, type count, pool count, then a one-byte length plus ASCII text for each pool
        // entry. After that come 5 bytes for the list code and count, and a code byte plus the
        // index for each item. The width goes by the pool's size, not its highest index: 256
        // entries already take two bytes, although index 255 would fit in one.
        var poolEnd = 14 + 4 + 4 + list.Distinct().Sum(s => 1 + s.Length);
        Assert.Equal(poolEnd + 5 + list.Count * (1 + width), bytes.Length);
        Assert.Equal(list, BinarySerializer.Deserialize<List<string>>(bytes));
    }

    [Fact]
    public void Booleans_are_stored_as_integers_and_read_as_greater_than_zero()
    {
        var bytes = BinarySerializer.Serialize(new Bools { on = true }, Plain)!;
        Assert.Contains("F801000000", Convert.ToHexString(bytes));
        Assert.True(BinarySerializer.Deserialize<Bools>(bytes)!.on);

        // Stored names and values: on = -5 must read false.
        byte[] body = [.. I32(1), .. Str("Vornata.Tests.Storage.Fixtures.Bools"), 1, .. Str("on"), .. I32(0), 0, 0xF8, .. I32(-5)];
        Assert.False(BinarySerializer.Deserialize<Bools>(Container(body))!.on);
    }

    /// <summary>
    /// The negative case tells truncation from flooring: -2.9 must become -2, not -3.
    /// </summary>
    [Theory]
    [InlineData(2.9f, 2)]
    [InlineData(-2.9f, -2)]
    public void Float_read_into_an_integer_member_truncates(float stored, int expected)
    {
        var body = new List<byte>();
        body.AddRange(I32(1));
        body.AddRange(Str("Vornata.Tests.Storage.Fixtures.Bools"));
        body.Add(1);
        body.AddRange(Str("whole"));
        body.AddRange(I32(0));
        body.Add(0);
        body.Add(0xF9);
        body.AddRange(BitConverter.GetBytes(stored));
        Assert.Equal(expected, BinarySerializer.Deserialize<Bools>(Container(body.ToArray()))!.whole);
    }

    [Fact]
    public void Enumerations_read_back_as_numbers_and_as_names_in_any_case()
    {
        var value = new Sample { mood = Mood.Sleepy, marks = Marks.Red | Marks.Blue };
        Assert.Equal(Mood.Sleepy, BinarySerializer.Deserialize<Sample>(BinarySerializer.Serialize(value))!.mood);

        var asNames = BinarySerializer.Serialize(value, new SerializeOptions { enumsAsStrings = true, compression = SerializerCompression.None })!;
        Assert.Contains("Sleepy", Encoding.UTF8.GetString(asNames));
        // Only the case of the letters changes, so the length prefix still holds and the name must
        // be matched without regard to case. The combined Marks value also has to survive being
        // stored as text.
        var lower = Patch(asNames, "Sleepy", "sLEEPY");
        var read = BinarySerializer.Deserialize<Sample>(lower)!;
        Assert.Equal(Mood.Sleepy, read.mood);
        Assert.Equal(Marks.Red | Marks.Blue, read.marks);
    }

    [Fact]
    public void Null_members_are_written_as_null_code_and_read_back_null()
    {
        var bytes = BinarySerializer.Serialize(new Holder(), Plain)!;
        // The root is type index 00 followed by one FF for each of the three members; null members
        // are still written, which keeps values lined up with the member table.
        Assert.EndsWith("00FFFFFF", Convert.ToHexString(bytes));
        var read = BinarySerializer.Deserialize<Holder>(bytes)!;
        Assert.Null(read.items);
        Assert.Null(read.list);
        Assert.Null(read.single);
    }

    [Fact]
    public void Arrays_and_lists_keep_subtypes_of_their_element_type()
    {
        var value = new Holder
        {
            items = [new Derived { baseName = "d", extra = 3 }, new Base { baseName = "b" }, null!],
            list = [new Derived { extra = 4 }],
            single = new Derived { extra = 5 },
        };
        var read = BinarySerializer.Deserialize<Holder>(BinarySerializer.Serialize(value))!;
        // IsType demands the exact class, so an element rebuilt as its declared type Base would
        // fail even if its shared fields were right. The null element must also keep its place in
        // the array.
        Assert.Equal(3, Assert.IsType<Derived>(read.items![0]).extra);
        Assert.Equal("b", Assert.IsType<Base>(read.items[1]).baseName);
        Assert.Null(read.items[2]);
        Assert.Equal(4, Assert.IsType<Derived>(Assert.Single(read.list!)).extra);
        Assert.Equal(5, Assert.IsType<Derived>(read.single).extra);
    }

    [Fact]
    public void Records_written_and_read_past_the_accessor_compile_count_keep_every_value()
    {
        // Reflection serves the first uses of each member, compiled accessors the rest: both within one call.
        var count = RecordMember.CompileAfter * 3;
        var value = Enumerable.Range(0, count).Select(i => new Tiered { number = i, text = "t" + i, mood = (Mood)(i % 3), Negative = -i }).ToList();
        var read = BinarySerializer.Deserialize<List<Tiered>>(BinarySerializer.Serialize(value))!;
        Assert.Equal(
            value.Select(v => (v.number, v.text, v.mood, v.Negative)),
            read.Select(v => (v.number, v.text, v.mood, v.Negative)));
    }

    [Fact]
    public void Member_missing_from_the_type_is_dropped_and_the_rest_still_read()
    {
        // "gone" is stored first; the resolver's record lacks it.
        var bytes = BinarySerializer.Serialize(new Shifted { gone = 9, kept = "yes" }, Plain)!;
        var (options, messages) = Collecting(_ => new ShiftedAfter());
        // The new name has the same length and belongs to no fixture type, so the record has to
        // come from the resolver. The value of "gone" must still be consumed, or "kept" would be
        // read from the wrong position. A dropped member produces no message.
        var read = BinarySerializer.Deserialize<ShiftedAfter>(Patch(bytes, "Fixtures.Shifted", "Fixtures.Unknown"), options)!;
        Assert.Equal("yes", read.kept);
        Assert.Empty(messages);
    }

    [Fact]
    public void Unknown_type_without_resolver_is_skipped_member_by_member()
    {
        var value = new Holder { items = [new Base { baseName = "a" }, new Derived { baseName = "b", extra = 1 }], single = new Base { baseName = "c" } };
        var bytes = BinarySerializer.Serialize(value, Plain)!;
        var renamed = Patch(bytes, "Fixtures.Derived", "Fixtures.Missing");
        var (options, messages) = Collecting();
        var read = BinarySerializer.Deserialize<Holder>(renamed, options)!;
        Assert.Equal("a", read.items![0].baseName);
        Assert.Null(read.items[1]);
        // This member is stored after the skipped record, so it reads correctly only if the skip
        // consumed exactly that record's bytes. The unknown element itself becomes null in its
        // slot.
        Assert.Equal("c", read.single!.baseName);
        Assert.Equal(new[] { "type not found: Vornata.Tests.Storage.Fixtures.Missing" }, messages);
    }

    [Fact]
    public void Types_outside_the_system_assemblies_are_never_built_from_a_file()
    {
        // This class exists in the runtime, yet naming it in the type table must give null and a
        // message rather than an instance, even when the caller asks for object.
        byte[] body = [.. I32(1), .. Str("System.Text.StringBuilder"), 0, .. I32(0), 0];
        var (options, messages) = Collecting();
        Assert.Null(BinarySerializer.Deserialize<object>(Container(body), options));
        Assert.Equal(new[] { "type not found: System.Text.StringBuilder" }, messages);
    }

    [Fact]
    public void List_read_into_a_record_member_is_refused_and_the_member_set_null()
    {
        var bytes = BinarySerializer.Serialize(new ListOnly { list = [new Base()], after = 3 }, Plain)!;
        // Rename the stored list member so its value lands in the record member.
        var (options, messages) = Collecting();
        var patched = Patch(Patch(bytes, "\u0004sing", "\u0004xxxx"), "\u0004list", "\u0004sing");
        var read = BinarySerializer.Deserialize<ListOnly>(patched, options)!;
        Assert.Null(read.sing);
        // The refused list must still be consumed in full for this later value to be read
        // correctly.
        Assert.Equal(3, read.after);
        Assert.Contains("Array deserialisation failed: Base is not an array nor list", messages);
    }

    [Fact]
    public void Repeated_map_key_keeps_the_first_pair_and_reports_the_second()
    {
        byte[] body =
        [
            .. I32(0), .. I32(0),
            0xFD, .. I32(2),
            0xFA, .. Str("k"), 0xFA, .. Str("first"),
            0xFA, .. Str("k"), 0xFA, .. Str("second"),
        ];
        var (options, messages) = Collecting();
        var map = BinarySerializer.Deserialize<Dictionary<string, string>>(Container(body), options)!;
        Assert.Equal("first", map["k"]);
        Assert.Equal(new[] { "Invalid cast: String to String in dictionary" }, messages);
    }

    [Fact]
    public void Static_fields_are_stored_but_never_assigned_on_read()
    {
        // The field is shared by the whole process, so it is set before writing and changed before
        // reading; a read that assigned it would bring "before" back.
        WithStatic.shared = "before";
        var bytes = BinarySerializer.Serialize(new WithStatic { own = "o" }, Plain)!;
        Assert.Contains("before", Encoding.UTF8.GetString(bytes));
        WithStatic.shared = "after";
        var read = BinarySerializer.Deserialize<WithStatic>(bytes)!;
        Assert.Equal("o", read.own);
        Assert.Equal("after", WithStatic.shared);
    }

    [Fact]
    public void Members_are_ordered_fields_then_properties_each_culture_aware()
    {
        var bytes = BinarySerializer.Serialize(new Letters(), Plain)!;
        // Reads the type table directly from the body: type count, type name, member count byte,
        // then the member names. Enumerable.Range takes the count first and ToArray then pulls the
        // names in order.
        var reader = new SerializerReader(bytes, 14, bytes.Length - 14);
        Assert.Equal(1, reader.ReadInt32());
        reader.ReadString();
        var names = Enumerable.Range(0, reader.ReadByte()).Select(_ => reader.ReadString()).ToArray();
        // Ordinal sorting would put "A" before "_z" and "Zeta" before "alpha". Changing the order
        // changes the stored bytes, including the worked example.
        Assert.Equal(new[] { "_z", "a", "A", "b", "alpha", "Zeta" }, names);
    }

    [Fact]
    public void Unsupported_member_type_and_lone_surrogate_raise_on_write()
    {
        var ex = Assert.Throws<NotSupportedException>(() => BinarySerializer.Serialize(new WithLong()));
        Assert.Equal("BinarySerializer: unsupported type System.Int64", ex.Message);
        // A lone surrogate has no UTF-8 form, so the encoder has to throw rather than put in a
        // replacement character. ThrowsAny accepts classes derived from ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => BinarySerializer.Serialize(new Sample { text = "a\uD800b" }));
    }

    [Fact]
    public void Root_of_another_type_gives_null_and_the_cast_message()
    {
        var (options, messages) = Collecting();
        Assert.Null(BinarySerializer.Deserialize<Holder>(BinarySerializer.Serialize(new Sample()), options));
        Assert.Equal(new[] { "Invalid cast: Sample to Holder" }, messages);
    }

    [Fact]
    public void Enum_and_number_members_store_their_32_bit_numbers_from_fields_and_properties()
    {
        var tree = Assert.IsType<Dictionary<string, object?>>(BinarySerializer.Deserialize(BinarySerializer.Serialize(new Numbers())));
        Assert.Equal(0x2345_6789, tree["huge"]); // the low 32 bits of the ulong
        Assert.Equal(-1, tree["tiny"]);
        // The stored bits come back as a signed number, so 0xFFFFFFF0 reads as -16. The constant
        // exceeds int.MaxValue, so the cast needs unchecked.
        Assert.Equal(unchecked((int)0xFFFF_FFF0), tree["wide"]);
        Assert.Equal(-7, tree["Count"]);
        Assert.Equal(2.5f, tree["Speed"]);
        Assert.Equal((int)Mood.Sleepy, tree["Mood"]);
    }

    [Fact]
    public void Untyped_read_gives_maps_with_type_names()
    {
        var bytes = BinarySerializer.Serialize(new Holder { items = [new Derived { baseName = "n", extra = 2 }], list = [] })!;
        var root = Assert.IsType<Dictionary<string, object?>>(BinarySerializer.Deserialize(bytes));
        Assert.Equal("Vornata.Tests.Storage.Fixtures.Holder", root["$type"]);
        // The untyped read has three container shapes: records become string-keyed maps with an
        // added "$type" entry, arrays and lists become List<object?>, and stored maps become
        // Dictionary<object, object?> with keys of their own type, here a boxed int.
        var item = Assert.IsType<Dictionary<string, object?>>(Assert.Single(Assert.IsType<List<object?>>(root["items"])));
        Assert.Equal("Vornata.Tests.Storage.Fixtures.Derived", item["$type"]);
        Assert.Equal("n", item["baseName"]);
        Assert.Equal(2, item["extra"]);
        Assert.Empty(Assert.IsType<List<object?>>(root["list"]));
        Assert.Null(root["single"]);

        var map = Assert.IsType<Dictionary<object, object?>>(BinarySerializer.Deserialize(BinarySerializer.Serialize(new Dictionary<int, string> { [1] = "a" })));
        Assert.Equal("a", map[1]);
    }

    /// <summary>
    /// Counts and lengths far larger than the data must end as EndOfStreamException. The text
    /// length FF FF FF 7F is 268,435,455 in seven-bit groups. The last row is complete data, 5,000
    /// one-item lists around a null, so it can fail only on depth; unbounded recursion would risk a
    /// stack overflow, which cannot be caught.
    /// </summary>
    public static TheoryData<string, byte[], Type> BadBodies => new()
    {
        { "header ends early", Convert.FromHexString("5442534402000000"), typeof(EndOfStreamException) },
        { "type count beyond data", Container(I32(int.MaxValue)), typeof(EndOfStreamException) },
        { "pool count beyond data", Container([.. I32(0), .. I32(1 << 30)]), typeof(EndOfStreamException) },
        { "string length beyond data", Container([.. I32(0), .. I32(0), 0xFA, 0xFF, 0xFF, 0xFF, 0x7F]), typeof(EndOfStreamException) },
        { "list count beyond data", Container([.. I32(0), .. I32(0), 0xFC, .. I32(100_000_000)]), typeof(EndOfStreamException) },
        { "map count beyond data", Container([.. I32(0), .. I32(0), 0xFD, .. I32(int.MaxValue)]), typeof(EndOfStreamException) },
        { "body ends inside a value", Container([.. I32(0), .. I32(0), 0xF8, 1, 2]), typeof(EndOfStreamException) },
        { "no root", Container([.. I32(0), .. I32(0)]), typeof(EndOfStreamException) },
        { "pool index beyond pool", Container([.. I32(0), .. I32(0), 0xFB, 0]), typeof(InvalidDataException) },
        { "nesting too deep", Container([.. I32(0), .. I32(0), .. Enumerable.Range(0, 5000).SelectMany(_ => new byte[] { 0xFC, 1, 0, 0, 0 }), 0xFF]), typeof(InvalidDataException) },
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public void Bad_bodies_raise_their_error_and_nothing_else(string name, byte[] bytes, Type error)
    {
        Assert.NotNull(name);
        // IsType needs the exact exception class, so a derived class, or no exception at all,
        // fails the case. Both read paths have to agree.
        Assert.IsType(error, Record.Exception(() => BinarySerializer.Deserialize<List<object>>(bytes)));
        Assert.IsType(error, Record.Exception(() => BinarySerializer.Deserialize(bytes)));
    }

    [Fact]
    public void Enum_text_that_names_no_value_fails_the_read()
    {
        var bytes = BinarySerializer.Serialize(new Sample { mood = Mood.Angry }, new SerializeOptions { enumsAsStrings = true, compression = SerializerCompression.None })!;
        // The bytes stay well formed and only the name is wrong. Unlike an unknown type or member,
        // this stops the whole read with an exception.
        var broken = Patch(bytes, "Angry", "Amgry");
        Assert.Throws<InvalidDataException>(() => BinarySerializer.Deserialize<Sample>(broken));
    }

    /// <summary>
    /// Covers the value kinds in one object: "Русский" is 7 characters but 14 UTF-8 bytes, "a"
    /// occurs twice in names and so goes through the pool, and child nests a record of the same
    /// type.
    /// </summary>
    private static Sample NewSample() => new()
    {
        count = -42,
        speed = 1.25f,
        flag = true,
        text = "Русский",
        mood = Mood.Angry,
        marks = Marks.Blue,
        names = ["a", "b", "a"],
        tags = ["t"],
        vars = new() { ["x"] = "1", ["y"] = "" },
        byNumber = new() { [3] = "three" },
        child = new Sample { text = "inner", Label = "L" },
        Label = "label",
    };

    /// <summary>
    /// Compares member by member, with the child checked by its text and Label. A member added to
    /// Sample is covered by the round-trip test only once it is set in NewSample and compared here.
    /// </summary>
    private static void AssertSampleEqual(Sample expected, Sample actual)
    {
        Assert.Equal(expected.count, actual.count);
        Assert.Equal(expected.speed, actual.speed);
        Assert.Equal(expected.flag, actual.flag);
        Assert.Equal(expected.text, actual.text);
        Assert.Equal(expected.mood, actual.mood);
        Assert.Equal(expected.marks, actual.marks);
        Assert.Equal(expected.names, actual.names);
        Assert.Equal(expected.tags, actual.tags);
        Assert.Equal(expected.vars, actual.vars);
        Assert.Equal(expected.byNumber, actual.byNumber);
        Assert.Equal(expected.Label, actual.Label);
        Assert.Equal(expected.child?.text, actual.child?.text);
        Assert.Equal(expected.child?.Label, actual.child?.Label);
    }
}
