/*
 * Checks the file store through real files in a temporary data root that StorageTestContext sets
 * up for each test. An image is a 12-byte header, with the body length at 0, the content length at
 * 4 and a checksum at 8, followed by the body. Writing over a readable file turns it into
 * name.backup, and reading falls back to that backup when the main file is missing or damaged.
 * Tests therefore often write twice with different texts, so the text read back tells which of the
 * two files it came from.
 */
using System.Buffers.Binary;
using System.Text;
using Vornata.Player;

namespace Vornata.Tests.Storage;

public sealed class LocalFileStoreTests : IDisposable
{
    private readonly StorageTestContext _ctx = new();

    public void Dispose() => _ctx.Dispose();

    private static byte[] Bytes(string s) => Encoding.UTF8.GetBytes(s);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(70_000)]
    public void Encode_then_decode_gives_the_content_back(int length)
    {
        // A repeating pattern of the values 0 to 250. At 70,000 items i * 7 stays below 490,000,
        // far from overflow.
        var content = Enumerable.Range(0, length).Select(i => (byte)(i * 7 % 251)).ToArray();
        var image = LocalFileStore.EncodeFile(content);
        Assert.Equal(image.Length - 12, BinaryPrimitives.ReadInt32LittleEndian(image));
        Assert.Equal(length, BinaryPrimitives.ReadInt32LittleEndian(image.AsSpan(4)));
        Assert.Equal(content, LocalFileStore.DecodeFile(image));
    }

    [Fact]
    public void Empty_content_and_empty_text_are_valid_files()
    {
        // Null is stored as empty content, so it reads back as an empty array or string. Null from
        // a read is kept for a file that is absent or unreadable.
        Assert.True(LocalFileStore.WriteBytes("a.dat", null));
        Assert.Equal(Array.Empty<byte>(), LocalFileStore.ReadBytes("a.dat"));
        Assert.True(LocalFileStore.WriteText("b.txt", null));
        Assert.Equal("", LocalFileStore.ReadText("b.txt"));
        // The checksum field at offset 8 is zero for empty content.
        Assert.Equal(0u, BinaryPrimitives.ReadUInt32LittleEndian(File.ReadAllBytes(_ctx.StorePath("a.dat")).AsSpan(8)));
    }

    [Fact]
    public void Second_write_keeps_the_first_as_backup()
    {
        Assert.True(LocalFileStore.WriteText("ru/backlog", "one"));
        // The first write has no earlier version to keep, so no backup may appear yet.
        Assert.False(File.Exists(_ctx.StorePath("ru/backlog.backup")));
        Assert.True(LocalFileStore.WriteText("ru/backlog", "two"));
        Assert.Equal("two", LocalFileStore.ReadText("ru/backlog"));
        Assert.Equal(Bytes("one"), LocalFileStore.DecodeFile(File.ReadAllBytes(_ctx.StorePath("ru/backlog.backup"))));
    }

    /// <summary>
    /// Each entry takes a valid image and returns a spoiled one, cloning before it changes a byte.
    /// The cases aim at one header field or the body: offset 0 claims more body than the file has,
    /// offset 4 gets -1, int.MaxValue or 2 as content length, offset 9 lies in the checksum and
    /// offset 14 is the third body byte. The corrupt deflate case leaves the header whole and
    /// replaces only the body.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "truncated halfway", image => image[..(image.Length / 2)] },
        { "shorter than the header", image => image[..7] },
        { "body length beyond the file", image => { var c = (byte[])image.Clone(); BinaryPrimitives.WriteInt32LittleEndian(c, image.Length); return c; } },
        { "negative raw length", image => { var c = (byte[])image.Clone(); BinaryPrimitives.WriteInt32LittleEndian(c.AsSpan(4), -1); return c; } },
        { "huge raw length", image => { var c = (byte[])image.Clone(); BinaryPrimitives.WriteInt32LittleEndian(c.AsSpan(4), int.MaxValue); return c; } },
        { "raw length too small", image => { var c = (byte[])image.Clone(); BinaryPrimitives.WriteInt32LittleEndian(c.AsSpan(4), 2); return c; } },
        { "one checksum bit flipped", image => { var c = (byte[])image.Clone(); c[9] ^= 0x10; return c; } },
        { "one body bit flipped", image => { var c = (byte[])image.Clone(); c[14] ^= 0x01; return c; } },
        { "corrupt deflate", image => [.. image[..12], .. Enumerable.Repeat((byte)0xFF, image.Length - 12)] },
        { "empty file", _ => [] },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damaged_main_file_is_read_from_the_backup(string damage, Func<byte[], byte[]> spoil)
    {
        // The name only labels the case in the test report; this line gives the parameter a use.
        Assert.NotNull(damage);
        // 540 characters, distinct from the later "second", so a match proves the backup was read.
        var content = string.Concat(Enumerable.Repeat("first version of the file, ", 20));
        LocalFileStore.WriteText("cfg.dat", content);
        LocalFileStore.WriteText("cfg.dat", "second");
        var main = _ctx.StorePath("cfg.dat");
        File.WriteAllBytes(main, spoil(File.ReadAllBytes(main)));

        // Without the backup the read must give null, which shows the damage is noticed and not
        // returned as content.
        Assert.Null(LocalFileStore.ReadFile("cfg.dat", useBackup: false));
        Assert.Equal(content, LocalFileStore.ReadText("cfg.dat"));
    }

    [Fact]
    public void Write_torn_halfway_leaves_the_previous_version_readable()
    {
        LocalFileStore.WriteText("save.data", "kept");
        LocalFileStore.WriteText("save.data", "current");
        // The wrapper swaps the output stream for one that fails midway. The write must report
        // false and leave both the main file and the temporary one as if it had not begun.
        Assert.False(LocalFileStore.WriteFile("save.data", Bytes("never whole " + new string('x', 1000)), keepBackup: true, s => new TearingStream(s)));

        Assert.Equal("current", LocalFileStore.ReadText("save.data"));
        Assert.False(File.Exists(_ctx.StorePath("save.data.tmp")));
    }

    [Fact]
    public void Writing_over_a_damaged_main_file_keeps_the_older_backup()
    {
        LocalFileStore.WriteText("x", "old");
        LocalFileStore.WriteText("x", "mid");
        // Three bytes are too few for a header, so this file must not be promoted to backup. "mid"
        // is lost here, and the next write has to keep "old" as the only good earlier version.
        File.WriteAllBytes(_ctx.StorePath("x"), [1, 2, 3]);
        Assert.True(LocalFileStore.WriteText("x", "new"));
        Assert.Equal("new", LocalFileStore.ReadText("x"));
        Assert.Equal(Bytes("old"), LocalFileStore.DecodeFile(File.ReadAllBytes(_ctx.StorePath("x.backup"))));
    }

    [Fact]
    public void Missing_main_file_reads_the_backup_without_copying_it_back()
    {
        LocalFileStore.WriteText("y", "a");
        LocalFileStore.WriteText("y", "b");
        File.Delete(_ctx.StorePath("y"));
        Assert.Equal("a", LocalFileStore.ReadText("y"));
        // Reading has no side effect on disk: the main file stays missing until the next write.
        Assert.False(File.Exists(_ctx.StorePath("y")));
    }

    [Fact]
    public void Extra_bytes_after_the_body_are_ignored()
    {
        LocalFileStore.WriteText("z", "body");
        var main = _ctx.StorePath("z");
        // The body length in the header decides where the body ends, so the tail is not part of
        // the checked content.
        File.WriteAllBytes(main, [.. File.ReadAllBytes(main), 9, 9, 9]);
        Assert.Equal("body", LocalFileStore.ReadText("z"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("/etc/passwd")]
    [InlineData("../escape")]
    [InlineData("ru/../../escape")]
    [InlineData("..\\escape")]
    [InlineData("a\0b")]
    public void Empty_or_escaping_paths_read_absent_and_write_false(string? path)
    {
        // Null, empty, rooted, parent-relative with either slash, and NUL-containing paths are
        // turned away by return value; neither call may throw.
        Assert.False(LocalFileStore.WriteText(path, "x"));
        Assert.Null(LocalFileStore.ReadText(path));
        Assert.False(File.Exists(Path.Combine(_ctx.Root, "escape")));
    }

    [Fact]
    public void Ordinary_names_outside_ascii_keep_working()
    {
        Assert.True(LocalFileStore.WriteText("Русский/backlog", "текст"));
        Assert.Equal("текст", LocalFileStore.ReadText("Русский/backlog"));
    }

    [Fact]
    public void Files_are_private_to_the_user()
    {
        // Unix file modes do not exist on Windows, where GetUnixFileMode throws.
        if (OperatingSystem.IsWindows()) return;
        LocalFileStore.WriteText("ug", "a");
        // The second write creates the backup, so both files can be checked for owner-only read
        // and write.
        LocalFileStore.WriteText("ug", "b");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_ctx.StorePath("ug")));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_ctx.StorePath("ug.backup")));
    }

    /// <summary>Lets some bytes through, then fails as a dying process would.</summary>
    private sealed class TearingStream(Stream inner) : Stream
    {
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // Half of the first buffer reaches the real stream before the exception, so a partial
            // file exists at the moment of failure.
            inner.Write(buffer[..(buffer.Length / 2)]);
            throw new IOException("killed");
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
