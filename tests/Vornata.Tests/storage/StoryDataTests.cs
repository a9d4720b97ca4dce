using Vornata.Player;
using Vornata.Player.Drama;
using Vornata.Player.Kestrin;

namespace Vornata.Tests.Storage
{
    using Fakes;

    public sealed class StoryDataTests : IDisposable
    {
        private sealed class BytesProvider : ResourceProvider
        {
            public readonly Dictionary<string, byte[]> Files = new();
            public int Disposed;

            protected override void LoadDataImplementation(string name, Action<byte[]?> onData) =>
                onData(Files.TryGetValue(name, out var d) ? d : null);

            // Lends the bytes inside a longer buffer whose tail is stale, as the package provider does.
            protected override void LoadDataImplementation(string name, Action<byte[]?, int, Action?> onData)
            {
                if (!Files.TryGetValue(name, out var d)) { onData(null, 0, null); return; }
                var lent = new byte[d.Length + 100];
                Array.Fill(lent, (byte)0xAB);
                d.CopyTo(lent, 0);
                onData(lent, d.Length, () => Disposed++);
            }
        }

        private readonly BytesProvider _provider = new();
        private readonly StorageTestContext _ctx = new();

        public StoryDataTests() => ResourceProvider.provider = _provider;

        public void Dispose() => _ctx.Dispose();

        private static IEnumerable<Type> CommandTypes() =>
            typeof(Command).Assembly.GetTypes()
                .Where(t => t.IsSubclassOf(typeof(Command)) && !t.IsAbstract && t.Namespace?.StartsWith("Vornata.Player.Commands", StringComparison.Ordinal) == true)
                .OrderBy(t => t.FullName, StringComparer.Ordinal);

        [Theory]
        [InlineData(SerializerCompression.None)]
        [InlineData(SerializerCompression.Zlib)]
        [InlineData(SerializerCompression.Deflate)]
        public void Chapter_with_every_command_type_round_trips(SerializerCompression compression)
        {
            var types = CommandTypes().ToList();
            Assert.True(types.Count >= 50, "expected the whole command vocabulary");
            var commands = types.Select((t, i) => (Command)RecordFiller.Fill(Activator.CreateInstance(t)!, i)).ToArray();
            var chapter = new Chapter
            {
                states =
                [
                    new Chapter.CommandState { commands = commands },
                    new Chapter.CommandState { commands = [] },
                ],
            };
            _provider.Files["ch.bin"] = BinarySerializer.Serialize(chapter, new SerializeOptions { compression = compression })!;

            Chapter? read = null;
            var calls = 0;
            DramaDataLoader.LoadChapter("ch.bin", c => { read = c; calls++; });
            Assert.Equal(1, calls);
            Assert.Equal(1, _provider.Disposed);
            RecordFiller.AssertSame(chapter, read);
        }

        [Fact]
        public void Scene_data_round_trips_with_node_subtypes_and_the_old_root_name()
        {
            var scene = new Scene2DData
            {
                width = 1920,
                height = 1080,
                layers = [new Scene2D.LayerDescription { name = "bg", influence = 0.5f }, new Scene2D.LayerDescription { name = "fg" }],
                descriptions =
                [
                    new FakeImageDescription { id = "img", path = "a.png", alpha = 0.5f },
                    new FakeGroupDescription { id = "grp", children = [new FakeImageDescription { id = "child", path = "b.png" }] },
                ],
            };
            var bytes = BinarySerializer.Serialize(scene)!;
            RecordFiller.AssertSame(scene, DramaDataLoader.LoadScene2DData(bytes));

            var old = BinarySerializer.Serialize(scene, new SerializeOptions { compression = SerializerCompression.None })!;
            var renamed = RenameTypes(old, new() { ["Vornata.Player.Drama.Scene2DData"] = "Vornata.Player.Kestrin.Scene2DData" });
            RecordFiller.AssertSame(scene, DramaDataLoader.LoadScene2DData(renamed));
        }

        [Fact]
        public void Catalogue_records_round_trip_and_get_fresh_ids()
        {
            var drama = new DramaData
            {
                package = "pkg",
                lang = "ru",
                defaultPlayerName = "Ann",
                orientation = Orientation.Landscape,
                episodes =
                [
                    new DramaData.Episode
                    {
                        name = "E1",
                        thumbnail = "t.png",
                        chapters = [new DramaData.Chapter { path = "c1", modules = new() { ["Scene2D"] = "s1" }, assets = ["a", "b"] }],
                    },
                ],
            };
            var cached = new Data.DramaData
            {
                hash = "h",
                drama = drama,
                assets = new() { ["x"] = "y" },
                choiceMetrics = new() { ["c1"] = new() { ["m"] = "1" } },
            };
            RecordFiller.AssertSame(cached, BinarySerializer.Deserialize<Data.DramaData>(BinarySerializer.Serialize(cached, new SerializeOptions { compression = SerializerCompression.Deflate })));

            Assert.NotEqual(new DramaData().id, new DramaData().id);
            Assert.NotEqual(new DramaData.Episode().id, new DramaData.Episode().id);
            Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", new DramaData.Chapter().id);
        }

        [Fact]
        public void Unknown_command_becomes_a_placeholder_and_unknown_other_record_a_null_element()
        {
            var jump = new Vornata.Player.Commands.Jump { id = "keep-me", startTime = 2.5f, nextID = "n" };
            var text = new Vornata.Player.Commands.UI.Text { id = "t", text = "hi" };
            var chapter = new Chapter { states = [new Chapter.CommandState { commands = [jump, text] }] };
            var bytes = BinarySerializer.Serialize(chapter, new SerializeOptions { compression = SerializerCompression.None })!;
            bytes = RenameTypes(bytes, new()
            {
                ["Vornata.Player.Commands.Jump"] = "Vornata.Player.Commands.Flow.Teleport",
                ["Vornata.Player.Commands.UI.Text"] = "Vornata.Player.Legacy.Text",
            });

            var read = DramaDataLoader.LoadChapter(bytes)!;
            var commands = read.states![0].commands!;
            var placeholder = Assert.IsType<PlaceholderCommand>(commands[0]);
            Assert.Equal("keep-me", placeholder.id);
            Assert.Equal(2.5f, placeholder.startTime);
            Assert.Null(commands[1]);
        }

        public static TheoryData<string?, byte[]?> MissingOrBad => new()
        {
            { null, null },
            { "", null },
            { "missing.bin", null },
            { "bad-signature.bin", [0x54, 0x42, 0x53, 0x45, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0] },
            { "truncated.bin", [0x54, 0x42, 0x53, 0x44, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 0] },
            { "empty.bin", [] },
        };

        [Theory]
        [MemberData(nameof(MissingOrBad))]
        public void Missing_or_unreadable_resources_call_back_null_exactly_once(string? path, byte[]? content)
        {
            if (path is not null && content is not null) _provider.Files[path] = content;
            var chapterCalls = new List<Chapter?>();
            var sceneCalls = new List<Scene2DData?>();
            DramaDataLoader.LoadChapter(path, chapterCalls.Add);
            DramaDataLoader.LoadScene2DData(path, sceneCalls.Add);
            Assert.Equal(new Chapter?[] { null }, chapterCalls);
            Assert.Equal(new Scene2DData?[] { null }, sceneCalls);
            Assert.Equal(content is null ? 0 : 2, _provider.Disposed);
        }

        [Fact]
        public void Bad_signature_gives_no_message_anywhere()
        {
            _provider.Files["x"] = [1, 2, 3, 4, 5, 6, 7, 8];
            DramaDataLoader.LoadChapter("x", _ => { });
            Assert.Empty(_ctx.Log.Lines);
        }

        [Fact]
        public void Save_records_and_settings_round_trip()
        {
            var save = RecordFiller.Fill(new Data.LocalSaveData(), 1);
            RecordFiller.AssertSame(save, BinarySerializer.Deserialize<Data.LocalSaveData>(BinarySerializer.Serialize(save)));

            var settings = RecordFiller.Fill(new LocalUserSettings(), 2);
            RecordFiller.AssertSame(settings, BinarySerializer.Deserialize<LocalUserSettings>(BinarySerializer.Serialize(settings)));

            var ug = new Data.UG { u = "a", g = "b" };
            RecordFiller.AssertSame(ug, BinarySerializer.Deserialize<Data.UG>(BinarySerializer.Serialize(ug)));
        }

        /// <summary>Rewrites stored type names of an uncompressed object, as an older or newer build would have written them.</summary>
        internal static byte[] RenameTypes(byte[] bytes, Dictionary<string, string> names)
        {
            Assert.Equal(0, bytes[5]);
            var pos = 14;
            int ReadLen() { var v = 0; var shift = 0; byte b; do { b = bytes[pos++]; v |= (b & 0x7F) << shift; shift += 7; } while ((b & 0x80) != 0); return v; }
            string ReadStr() { var n = ReadLen(); var s = System.Text.Encoding.UTF8.GetString(bytes, pos, n); pos += n; return s; }
            void WriteStr(List<byte> o, string s) { var b = System.Text.Encoding.UTF8.GetBytes(s); var n = (uint)b.Length; while (n >= 0x80) { o.Add((byte)(n | 0x80)); n >>= 7; } o.Add((byte)n); o.AddRange(b); }

            var output = new List<byte>(bytes[..18]);
            var count = BitConverter.ToInt32(bytes, 14);
            pos = 18;
            var renamed = 0;
            for (var i = 0; i < count; i++)
            {
                var name = ReadStr();
                if (names.TryGetValue(name, out var other)) { name = other; renamed++; }
                WriteStr(output, name);
                var members = bytes[pos++];
                output.Add(members);
                for (var m = 0; m < members; m++) WriteStr(output, ReadStr());
            }
            Assert.Equal(names.Count, renamed);
            output.AddRange(bytes[pos..]);
            return output.ToArray();
        }
    }
}

namespace Vornata.Tests.Storage.Fakes
{
    using Vornata.Player;
    using Vornata.Player.Drama;

    public class FakeImageDescription : Scene2D.NodeDescription
    {
        public string? path;
        public float alpha = 1f;
    }

    public class FakeGroupDescription : Scene2D.NodeDescription
    {
        public List<Scene2D.NodeDescription>? children;
    }

    public class FakeCatalogueHolder
    {
        public DramaData? drama;
    }
}
