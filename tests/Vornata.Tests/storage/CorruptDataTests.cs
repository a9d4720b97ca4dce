/*
 * Damages a serialized chapter at random and requires the readers either to succeed or to throw
 * EndOfStreamException or InvalidDataException. SampleChapter builds the good image once,
 * uncompressed and with enums as strings, so changed bytes reach the body without a decompressor
 * in between. Each round spoils its own clone and hands it to four readers, typed, untyped and two
 * DramaDataLoader entry points. The seed is fixed, so a reported round number can be replayed.
 */
using Vornata.Player;

namespace Vornata.Tests.Storage;

public sealed class CorruptDataTests
{
    private static byte[] SampleChapter()
    {
        var commands = new Command[]
        {
            new Vornata.Player.Commands.UI.Text { speaker = "Mira", text = "Hello" },
            new Vornata.Player.Commands.UI.Choice { text = "Go", purchaseID = "p1", nextID = "n" },
            new Vornata.Player.Commands.Scene2D.SetObjectVars { objectID = "o", variables = new() { ["a"] = "b" } },
            new Vornata.Player.Commands.Scene2D.MoveObjectXY { objectID = "o", x = 3, easing = (Timeline.Easing)5 },
            new Vornata.Player.Commands.QTE.Rythm { frames = ["f1", "f2"] },
        };
        var chapter = new Chapter { states = [new Chapter.CommandState { commands = commands }] };
        return BinarySerializer.Serialize(chapter, new SerializeOptions { compression = SerializerCompression.None, enumsAsStrings = true })!;
    }

    [Fact]
    public void Mutated_and_cut_bodies_only_ever_raise_the_format_errors()
    {
        var good = SampleChapter();
        var random = new Random(1234);
        for (var round = 0; round < 1000; round++)
        {
            var bytes = (byte[])good.Clone();
            if (round % 3 == 0)
            {
                // The cut keeps at least the first 14 bytes and drops at least one, because the
                // upper bound of Next is exclusive.
                bytes = bytes[..random.Next(14, bytes.Length)];
            }
            else
            {
                // One to four writes, by round % 4. A write may repeat an index or the old value,
                // so an undamaged result is possible and a null error passes.
                for (var k = 0; k < 1 + round % 4; k++)
                    bytes[random.Next(14, bytes.Length)] = (byte)random.Next(256);
            }

            foreach (var read in new Func<object?>[]
            {
                () => BinarySerializer.Deserialize<Chapter>(bytes, new DeserializeOptions { onError = _ => { } }),
                () => BinarySerializer.Deserialize(bytes),
                () => DramaDataLoader.LoadChapter(bytes),
                () => DramaDataLoader.LoadScene2DData(bytes),
            })
            {
                var error = Record.Exception(read);
                Assert.True(error is null or EndOfStreamException or InvalidDataException, $"round {round}: {error}");
            }
        }
    }
}
