using System.Text;
using Vornata.Player;

namespace Vornata.Tests.Storage;

public sealed class ResourceProviderTests : IDisposable
{
    private sealed class MapProvider : ResourceProvider
    {
        public Dictionary<string, byte[]> Files { get; } = new();
        public string[]? Names { get; set; }

        protected override void LoadDataImplementation(string name, Action<byte[]?> onData) =>
            onData(Files.TryGetValue(name, out var data) ? data : null);

        protected override bool ListImplementation(string? subPath, Action<string[]?> onList)
        {
            onList(Names is null ? null : (string[])Names.Clone());
            return Names is not null;
        }
    }

    /// <summary>Lends one shared buffer longer than the resource, as the package provider does.</summary>
    private sealed class LendingProvider : ResourceProvider
    {
        public readonly byte[] Shared = new byte[64];
        public int Disposed;

        protected override void LoadDataImplementation(string name, Action<byte[]?> onData) =>
            throw new InvalidOperationException("sized form only");

        protected override void LoadDataImplementation(string name, Action<byte[]?, int, Action?> onData)
        {
            Array.Fill(Shared, (byte)'x');
            var size = Encoding.UTF8.GetBytes(name, Shared);
            onData(Shared, size, () => Disposed++);
        }
    }

    public ResourceProviderTests() => ResourceProvider.provider = null;
    public void Dispose() => ResourceProvider.provider = null;

    [Fact]
    public void Without_provider_every_form_calls_back_absent_before_returning()
    {
        var calls = new List<string>();
        ResourceProvider.LoadText("a.txt", t => calls.Add("text:" + (t ?? "null")));
        ResourceProvider.LoadData("a.txt", (byte[]? d) => calls.Add("bytes:" + (d is null)));
        ResourceProvider.LoadData("a.txt", (d, size, dispose) => calls.Add($"sized:{d is null},{size},{dispose is null}"));
        var listed = ResourceProvider.List("x", n => calls.Add("list:" + (n is null)), true);
        var found = ResourceProvider.TryGetFilePath("a.txt", out var path);

        Assert.Equal(new[] { "text:null", "bytes:True", "sized:True,0,True", "list:True" }, calls);
        Assert.False(listed);
        Assert.False(found);
        Assert.Null(path);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Absent_or_empty_name_fails_without_asking_the_provider(string? name)
    {
        var p = new MapProvider();
        p.Files[""] = new byte[] { 1 };
        ResourceProvider.provider = p;
        (byte[]? Data, int Size, Action? Dispose)? got = null;
        ResourceProvider.LoadData(name, (d, s, x) => got = (d, s, x));
        Assert.Equal((null, 0, null), got);
    }

    [Fact]
    public void Base_sized_form_passes_whole_array_and_no_dispose()
    {
        var p = new MapProvider();
        p.Files["a"] = new byte[] { 1, 2, 3 };
        (byte[]? Data, int Size, Action? Dispose)? got = null;
        ResourceProvider.LoadData(p, "a", (d, s, x) => got = (d, s, x));
        Assert.Same(p.Files["a"], got!.Value.Data);
        Assert.Equal(3, got.Value.Size);
        Assert.Null(got.Value.Dispose);
    }

    [Fact]
    public void LoadText_reads_only_the_lent_size_and_releases_the_buffer()
    {
        var p = new LendingProvider();
        ResourceProvider.provider = p;
        string? text = null;
        ResourceProvider.LoadText("héllo", t => text = t);
        Assert.Equal("héllo", text);
        Assert.Equal(1, p.Disposed);
    }

    [Fact]
    public void Byte_form_hands_over_the_lent_buffer_unchanged_and_never_disposes()
    {
        var p = new LendingProvider();
        byte[]? got = null;
        ResourceProvider.LoadData(p, "ab", (byte[]? d) => got = d);
        Assert.Same(p.Shared, got);
        Assert.Equal(0, p.Disposed);
    }

    public static TheoryData<byte[], int, string?> DecodeCases => new()
    {
        { new byte[] { 0, 0, 0 }, 3, "" },
        { new byte[] { 0xEF, 0xBB, 0xBF }, 3, "" },
        { new byte[] { 0xFE, 0xFF, 0x00, 0x41 }, 4, "A" },
        { new byte[] { 0x41, 0x42 }, 100, "AB" },
        { new byte[] { 0x41, 0x42, 0x43 }, 2, "AB" },
        { new byte[] { 0x41, 0, 0 }, 3, "A" },
        { new byte[] { 0xEF, 0xBB, 0xBF, 0x41, 0 }, 5, "A" },
        // Zeros go before the mark is looked at, so UTF-16 little-endian loses half of its last unit.
        { new byte[] { 0xFF, 0xFE, 0x41, 0x00, 0x42, 0x00 }, 6, "A\uFFFD" },
        { new byte[] { 0xC3, 0x28 }, 2, "\uFFFD(" },
        { new byte[] { 0x41 }, -1, "" },
    };

    [Theory]
    [MemberData(nameof(DecodeCases))]
    public void DecodeText_follows_byte_order_marks_and_drops_trailing_zeros(byte[] bytes, int size, string? expected) =>
        Assert.Equal(expected, ResourceProvider.DecodeText(bytes, size));

    [Fact]
    public void DecodeText_of_absent_bytes_is_absent() => Assert.Null(ResourceProvider.DecodeText(null, 4));

    [Theory]
    [InlineData(true, "a", "a/b.png")]
    [InlineData(true, "a/", "a/b.png")]
    [InlineData(false, "a", "b.png")]
    [InlineData(true, "", "b.png")]
    public void List_prepends_the_sub_path_when_asked(bool prepend, string subPath, string expected)
    {
        ResourceProvider.provider = new MapProvider { Names = new[] { "b.png" } };
        string[]? got = null;
        Assert.True(ResourceProvider.List(subPath, n => got = n, prepend));
        Assert.Equal(new[] { expected }, got);
    }

    [Fact]
    public void List_keeps_rooted_names_and_passes_absent_on()
    {
        ResourceProvider.provider = new MapProvider { Names = new[] { "/abs/c.png" } };
        string[]? got = null;
        ResourceProvider.List("a", n => got = n, true);
        Assert.Equal(new[] { "/abs/c.png" }, got);

        ResourceProvider.provider = new MapProvider();
        var called = false;
        Assert.False(ResourceProvider.List("a", n => { called = true; Assert.Null(n); }, true));
        Assert.True(called);
    }

    [Fact]
    public void TryGetFilePath_of_base_behaviour_is_false_with_absent_path()
    {
        ResourceProvider.provider = new MapProvider();
        Assert.False(ResourceProvider.TryGetFilePath("a", out var path));
        Assert.Null(path);
    }
}
