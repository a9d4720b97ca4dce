using System.Security;
using System.Text;
using Vornata.Player;
using Vornata.Player.Commands.UI;
using Vornata.Player.Drama;

namespace Vornata.DemoStory;

/// <summary>The built story package: its files by package path, the manifest that ties them together, and the catalogue.</summary>
public sealed class DemoPackage
{
    public const string DataFile = "story/drama.bin";

    public required SortedDictionary<string, byte[]> Files { get; init; }
    public required string ManifestXml { get; init; }
    public required DramaData Story { get; init; }
    public required string Title { get; init; }
    public required string Version { get; init; }

    /// <summary>Chapter count of each episode, in story order.</summary>
    public IReadOnlyList<int> Episodes => Story.episodes!.Select(e => e.chapters!.Length).ToList();

    internal static byte[] Bin<T>(T value) =>
        BinarySerializer.Serialize(value, new SerializeOptions { compression = SerializerCompression.Deflate })!;

    public static DemoPackage Build()
    {
        var chapter = new Chapter
        {
            id = "c1",
            states = [new Chapter.CommandState { id = "s1", commands = [new Text { id = "t1", text = "The lighthouse keeper's daughter." }, new WaitInput { id = "w1" }, new ChapterEnd { id = "end" }] }],
        };
        var scene = new Scene2DData { width = 1280, height = 720, layers = [new Scene2D.LayerDescription { name = "bg" }], descriptions = [] };
        var story = new DramaData
        {
            id = "demo", package = DemoStory.Package, defaultPlayerName = "Reader",
            episodes = [new DramaData.Episode { id = "e1", name = "Season 1", chapters = [new DramaData.Chapter { id = "c1", path = "ep1/c1.bin", modules = new() { ["Scene2D"] = "ep1/c1.scene.bin" }, assets = ["ep1/c1.bin", "ep1/c1.scene.bin"] }] }],
        };
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            [DataFile] = Bin(story), ["ep1/c1.bin"] = Bin(chapter), ["ep1/c1.scene.bin"] = Bin(scene),
        };
        return new DemoPackage { Files = files, Story = story, ManifestXml = Manifest(story, files), Title = "The Lamp at Gull Point", Version = "1" };
    }

    private static string Manifest(DramaData story, SortedDictionary<string, byte[]> files)
    {
        string Asset(string path) => $"<asset hash=\"{Hash(files[path])}\" path=\"{SecurityElement.Escape(path)}\"/>";
        var xml = new StringBuilder("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n");
        xml.Append($"<manifest data=\"{DataFile}\"><episodes>\n");
        foreach (var episode in story.episodes!)
        {
            xml.Append("<episode><assets>").Append(Asset(DataFile)).Append("</assets><chapters>\n");
            foreach (var chapter in episode.chapters!)
            {
                xml.Append($"<chapter path=\"{chapter.path}\"><assets>");
                foreach (var asset in chapter.assets!) xml.Append(Asset(asset));
                xml.Append("</assets></chapter>\n");
            }
            xml.Append("</chapters></episode>\n");
        }
        return xml.Append("</episodes></manifest>\n").ToString();
    }

    /// <summary>The content hash the server stores and serves a file under.</summary>
    public static string Hash(byte[] content) => Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(content));
}
