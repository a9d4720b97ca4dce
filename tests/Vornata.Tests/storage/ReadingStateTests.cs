/*
 * Checks that a ReadingState survives being written to bytes and read back, and that copies are
 * independent. Progress holds the record as saved, while Variables is a separate dictionary that
 * the story changes; Save takes the story values from the latter and leaves out the "player"
 * entry. Load replaces the whole state, or throws and leaves it untouched.
 */
using Vornata.Player;
using Vornata.Player.Kestrin;

namespace Vornata.Tests.Storage;

public sealed class ReadingStateTests
{
    // A save file's record as the player wrote it before the reading state was one object.
    private const string WrittenBefore =
        "VEJTRAICxQAAAAoapG89jksKwjAURV9iETNw4gZcgUWs4AacBD8IgvNn8sBgPiWNFbeeUpCKOrv3njO4HABmW0xY7oNCe8aWhsYLjQnHj4ai1PNLiH5QThZfFMsdNSkaX/7ksVA3rNOgChWcQ6+lFlSbJmiSeuKNuh/RkWgxGrxaaqb/JL1JHABGB4OFDS0By1xVmT/XmdOqg36gHcusyoVHRx307Lss8+fgYvMG";

    [Fact]
    public void ASaveWrittenBeforeLoadsWhole()
    {
        var state = new ReadingState();
        state.Load(Convert.FromBase64String(WrittenBefore));

        Assert.Equal("user-7", state.UserId);
        var p = state.Progress!;
        Assert.Equal(("Mia", "e2", "c3", "w4"), (p.nickName, p.episodeId, p.chapterId, p.commandId));
        Assert.Equal(new Dictionary<string, string> { ["love"] = "3", ["name"] = "Mia" }, p.variables);
        Assert.Equal(new Dictionary<string, string> { ["love"] = "0" }, p.variablesInit);
        // Equal content in two different dictionaries: a change to the live variables must not
        // reach the loaded record.
        Assert.Equal(p.variables, state.Variables);
        Assert.NotSame(p.variables, state.Variables);
    }

    [Fact]
    public void ACopySharesNothingAndASavedStateLoadsAsItWasWithoutThePlayersName()
    {
        var state = new ReadingState("u", new SaveData
        {
            nickName = "Ann", episodeId = "e", chapterId = "c", commandId = "k",
            variables = new() { ["love"] = "1" }, variablesInit = new() { ["player"] = "Ann", ["love"] = "0" },
        });

        var copy = state.Copy();
        // Changes one value at each level of the copy, the record's dictionary, the live
        // dictionary and the record itself, so a shared reference at any of them shows in the
        // original.
        copy.Progress!.variables!["love"] = "9";
        copy.Variables["love"] = "8";
        copy.Progress.commandId = "other";
        Assert.Equal("1", state.Progress!.variables!["love"]);
        Assert.Equal("1", state.Variables["love"]);
        Assert.Equal("k", state.Progress.commandId);

        // The live value now differs from the record's "1", and the loaded state must hold "2" in
        // both places.
        state.Variables["love"] = "2";
        state.Variables["player"] = "Ann";
        // Starts from unrelated data, so a field or the "gone" variable left over after Load would
        // be caught.
        var loaded = new ReadingState("someone else", new SaveData { chapterId = "gone", variables = new() { ["gone"] = "1" } });
        loaded.Load(state.Save()!);
        Assert.Equal("u", loaded.UserId);
        Assert.Equal(new Dictionary<string, string> { ["love"] = "2" }, loaded.Variables);
        Assert.True(loaded.Progress!.Compare(state.Progress));
        Assert.Equal(new Dictionary<string, string> { ["love"] = "2" }, loaded.Progress.variables);
        Assert.Equal(new Dictionary<string, string> { ["love"] = "0" }, loaded.Progress.variablesInit);
    }

    [Fact]
    public void BytesThatHoldNoStateAreRefusedAndTheStateStaysAsItWas()
    {
        var state = new ReadingState("u", new SaveData { commandId = "k", variables = new() { ["love"] = "1" } });
        Assert.ThrowsAny<Exception>(() => state.Load([1, 2, 3, 4]));
        // The failed Load must not have cleared or half replaced the user, the position or the
        // variables.
        Assert.Equal(("u", "k", "1"), (state.UserId, state.CommandId, state.Variables["love"]));
    }
}
