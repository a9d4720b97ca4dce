/*
 * Pins down the chapter record types and the conversion of old records. A table of stored type
 * names and member lists is compared with the real types through reflection, so a renamed, added
 * or retyped public member fails a row. Further tests fix default values, enum numbers, id format
 * and base types. The rest covers LegacyCommandConverter.Convert, which replaces each Content with
 * a Text and a WaitInput, links the waits by id and runs LegacyFix on older records.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Vornata.Player;
using Vornata.Player.Commands;
using Content = Vornata.Player.Commands.Content;
using Vornata.Player.Commands.Scene2D;
using Vornata.Player.Commands.UI;

namespace Vornata.Tests.Engine;

public class CommandRecordTests
{
    // Stored type name -> "field:type" list (own and inherited public fields, then read-write properties).
    public static TheoryData<string, string> StoredRecords => new()
    {
        { "Vornata.Player.Commands.Jump", "id:String startTime:Single nextID:String" },
        { "Vornata.Player.Commands.Expression", "id:String startTime:Single expression:String" },
        { "Vornata.Player.Commands.Condition", "id:String startTime:Single condition:String elseID:String nextID:String" },
        { "Vornata.Player.Commands.Content", "id:String startTime:Single speaker:String text:String" },
        { "Vornata.Player.Commands.UI.Text", "id:String startTime:Single disableTyping:Boolean speaker:String text:String" },
        { "Vornata.Player.Commands.UI.HideText", "id:String startTime:Single" },
        { "Vornata.Player.Commands.UI.WaitInput", "id:String startTime:Single nextID:String" },
        { "Vornata.Player.Commands.UI.Choice", "id:String startTime:Single condition:String nextID:String | purchaseID:String text:String" },
        { "Vornata.Player.Commands.UI.PremiumChoice", "id:String startTime:Single condition:String nextID:String | purchaseID:String text:String" },
        { "Vornata.Player.Commands.UI.Popup", "id:String startTime:Single text:String title:String" },
        { "Vornata.Player.Commands.UI.PopupYesNo", "id:String startTime:Single nextNoID:String nextYesID:String text:String title:String" },
        { "Vornata.Player.Commands.UI.ChapterEnd", "id:String startTime:Single" },
        { "Vornata.Player.Commands.UI.JumpToChapter", "id:String startTime:Single chapterId:String" },
        { "Vornata.Player.Commands.UI.EpisodeEnd", "id:String startTime:Single" },
        { "Vornata.Player.Commands.SceneTransition.TransitionCommand", "id:String startTime:Single easing:Easing time:Single" },
        { "Vornata.Player.Commands.SceneTransition.Fade", "id:String startTime:Single b:Single easing:Easing g:Single r:Single time:Single" },
        { "Vornata.Player.Commands.SceneTransition.Blend", "id:String startTime:Single easing:Easing time:Single" },
        { "Vornata.Player.Commands.SceneTransition.Mask", "id:String startTime:Single easing:Easing maskTexture:String soft:Single time:Single" },
        { "Vornata.Player.Commands.SceneTransition.PageCurl", "id:String startTime:Single easing:Easing time:Single" },
        { "Vornata.Player.Commands.SceneTransition.WaterDrop", "id:String startTime:Single easing:Easing time:Single" },
        { "Vornata.Player.Commands.SceneTransition.Zoom", "id:String startTime:Single easing:Easing time:Single" },
        { "Vornata.Player.Commands.SceneTransition.Shader", "id:String startTime:Single easing:Easing name:String time:Single" },
        { "Vornata.Player.Commands.Scene2D.AddObject", "id:String startTime:Single condition:String descriptionID:String objectID:String" },
        { "Vornata.Player.Commands.Scene2D.RemoveObject", "id:String startTime:Single objectID:String" },
        { "Vornata.Player.Commands.Scene2D.MoveObjectXY", "id:String startTime:Single easing:Easing objectID:String scale:Single time:Single x:Single y:Single" },
        { "Vornata.Player.Commands.Scene2D.MoveObjectID", "id:String startTime:Single anchor:String easing:Easing objectID:String targetID:String time:Single" },
        { "Vornata.Player.Commands.Scene2D.FollowObject", "id:String startTime:Single anchor:String objectID:String targetID:String time:Single" },
        { "Vornata.Player.Commands.Scene2D.AnimateObject", "id:String startTime:Single animation:String objectID:String time:Single" },
        { "Vornata.Player.Commands.Scene2D.SetObjectVars", "id:String startTime:Single objectID:String variables:Dictionary`2" },
        { "Vornata.Player.Commands.Scene2D.SetObjectColor", "id:String startTime:Single b:Single g:Single objectID:String r:Single saturation:Single time:Single" },
        { "Vornata.Player.Commands.Scene2D.FlipObject", "id:String startTime:Single objectID:String" },
        { "Vornata.Player.Commands.Scene2D.PushObjectFront", "id:String startTime:Single objectID:String" },
        { "Vornata.Player.Commands.Scene2D.ObjectTransition", "id:String startTime:Single objectID:String outTransition:Boolean time:Single type:Type" },
        { "Vornata.Player.Commands.Scene2D.SetObjectClickable", "id:String startTime:Single nextID:String objectID:String" },
        { "Vornata.Player.Commands.Scene2D.MoveCameraXY", "id:String startTime:Single easing:Easing scale:Single time:Single x:Single y:Single" },
        { "Vornata.Player.Commands.Scene2D.MoveCameraID", "id:String startTime:Single anchor:String easing:Easing targetID:String time:Single" },
        { "Vornata.Player.Commands.Scene2D.MoveCameraIDS", "id:String startTime:Single anchor:String easing:Easing scale:Single targetID:String time:Single" },
        { "Vornata.Player.Commands.Scene2D.CameraFollow", "id:String startTime:Single anchor:String targetID:String time:Single" },
        { "Vornata.Player.Commands.Scene2D.ShakeCamera", "id:String startTime:Single amountX:Single amountY:Single layers:List`1 time:Single" },
        { "Vornata.Player.Commands.Scene2D.CameraColor", "id:String startTime:Single b:Single g:Single layers:List`1 r:Single saturation:Single time:Single" },
        { "Vornata.Player.Commands.Scene2D.Particles", "id:String startTime:Single atlasPath:String emitter:String layer:String path:String rotation:Single scale:Single x:Single y:Single" },
        { "Vornata.Player.Commands.Scene2D.Video", "id:String startTime:Single layer:String path:String" },
        { "Vornata.Player.Commands.QTE.Count", "id:String startTime:Single count:Int32 failID:String nextID:String time:Single" },
        { "Vornata.Player.Commands.QTE.Rythm", "id:String startTime:Single bkgImg:String failID:String frameColor:Color frameFailColor:Color framePassColor:Color frames:List`1 height:Single markImg:String markX:Single nextID:String speed:Single width:Single" },
        { "Vornata.Player.Commands.QTE.Rythm+Color", "a:Single b:Single g:Single r:Single" },
        { "Vornata.Player.Commands.Experimental.TextBoxLeftMargin", "id:String startTime:Single value:Single" },
        { "Vornata.Player.Commands.Audio.PlayAmbient", "id:String startTime:Single fadeTime:Single name:String" },
        { "Vornata.Player.Commands.Audio.StopAmbient", "id:String startTime:Single fadeTime:Single" },
        { "Vornata.Player.Commands.Audio.PlayBGM", "id:String startTime:Single fadeTime:Single name:String" },
        { "Vornata.Player.Commands.Audio.StopBGM", "id:String startTime:Single fadeTime:Single" },
        { "Vornata.Player.Commands.Audio.PlaySFX", "id:String startTime:Single name:String" },
        { "Vornata.Player.Commands.Audio.StopAllSFX", "id:String startTime:Single name:String" },
        { "Vornata.Player.Commands.Audio.PlayVoice", "id:String startTime:Single name:String" },
        { "Vornata.Player.Commands.Audio.StopAllVoices", "id:String startTime:Single name:String" },
        { "Vornata.Player.Chapter", "id:String states:CommandState[]" },
        { "Vornata.Player.Chapter+CommandState", "id:String commands:Command[]" },
    };

    /// <summary>
    /// Builds a signature for the type and compares it with the table row. Fields come first, with
    /// id and startTime leading and the rest in ordinal order, then a bar and the read-write
    /// properties. Choice, for example, gives "id:String startTime:Single condition:String
    /// nextID:String | purchaseID:String text:String".
    /// </summary>
    [Theory]
    [MemberData(nameof(StoredRecords))]
    public void StoredTypeNameAndMembersMatchTheChapterFormat(string storedName, string members)
    {
        // The lookup is case-sensitive and returns null for an unknown name, which the next
        // assertion reports. Nested types are written with a plus sign, as in
        // "Chapter+CommandState".
        var type = typeof(Command).Assembly.GetType(storedName);
        Assert.NotNull(type);
        // An abstract type could not be created from a stored name.
        Assert.False(type!.IsAbstract);
        // The position in this array is the sort rank: id is 0, startTime is 1 and any other field
        // gets 2. Types without these fields, such as Rythm+Color, simply sort by name.
        var baseFields = new[] { "id", "startTime" };
        // Reflection promises no order, so the fields are sorted before comparing. The short type
        // name is used, so a list shows as "List`1" and a change of its element type would not
        // fail the row.
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .OrderBy(f => baseFields.Contains(f.Name) ? Array.IndexOf(baseFields, f.Name) : 2)
            .ThenBy(f => f.Name, StringComparer.Ordinal)
            .Select(f => $"{f.Name}:{f.FieldType.Name}");
        // Read-only properties are skipped, so a computed one can be added without touching the
        // table. CanWrite is also true for a setter that isn't public, so such a property does
        // need to be listed.
        var props = type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.CanRead && p.CanWrite)
            .OrderBy(p => p.Name, StringComparer.Ordinal)
            .Select(p => $"{p.Name}:{p.PropertyType.Name}").ToList();
        // The bar is added only when there are properties, so rows for types with fields alone end
        // after the last field.
        var actual = string.Join(" ", fields) + (props.Count > 0 ? " | " + string.Join(" ", props) : "");
        Assert.Equal(members, actual);
        // The loader constructs records without arguments.
        Assert.NotNull(Activator.CreateInstance(type));
    }

    [Fact]
    public void DefaultsAreThoseOfTheFormat()
    {
        // A float field without an initializer starts at 0, so these types must set scale to 1
        // themselves.
        Assert.Equal(1f, new MoveObjectXY().scale);
        Assert.Equal(1f, new MoveCameraIDS().scale);
        Assert.Equal(1f, new Particles().scale);
        var color = new SetObjectColor();
        // Red, green, blue and saturation start at 1 but time at 0, so the initial values differ
        // inside one record.
        Assert.Equal((1f, 1f, 1f, 1f, 0f), (color.r, color.g, color.b, color.saturation, color.time));
        // Assert.Empty fails on null, so the dictionary must exist right after construction.
        Assert.Empty(new SetObjectVars().variables);
        Assert.Equal(ObjectTransition.Type.Fade, new ObjectTransition().type);
        var rythm = new Vornata.Player.Commands.QTE.Rythm();
        // The colours need separate instances; with a shared one, changing frameColor would change
        // framePassColor too.
        Assert.NotSame(rythm.frameColor, rythm.framePassColor);
        Assert.Equal((1f, 1f, 1f, 1f), (rythm.frameFailColor.r, rythm.frameFailColor.g, rythm.frameFailColor.b, rythm.frameFailColor.a));
        // The numbers of the enum members are part of the format. A member inserted ahead of
        // WipeRight without explicit numbers would push it to 11 and fail here.
        Assert.Equal(10, (int)ObjectTransition.Type.WipeRight);
        Assert.Equal(22, (int)Timeline.Easing.Spring);
        // Together with Spring at 22 this pins the count: a member appended after Spring leaves 22
        // intact but makes the length 24.
        Assert.Equal(23, Enum.GetValues<Timeline.Easing>().Length);
    }

    [Fact]
    public void NewRecordsHaveDistinctWellFormedIds()
    {
        // Each id comes from a separate call or constructor, so a value stored once and reused
        // would fail the distinct check.
        var ids = new[] { new Jump().id, new Text().id, new Chapter().id, new Chapter.CommandState().id, Command.NewId() };
        // Lower-case hexadecimal digits in groups of 8, 4, 4, 4 and 12, the default text form of a
        // Guid. Upper case or braces would not match.
        foreach (var id in ids) Assert.Matches(new Regex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$"), id);
        Assert.Equal(ids.Length, ids.Distinct().Count());
    }

    [Fact]
    public void IsATestsKeepTheirMeaning()
    {
        // Code that tests a record with "is" depends on these base types, so moving a class to
        // another base changes behaviour even when its fields stay the same.
        Assert.IsAssignableFrom<Choice>(new PremiumChoice());
        Assert.IsAssignableFrom<UICommand>(new Vornata.Player.Commands.QTE.Rythm());
        Assert.IsAssignableFrom<MetaCommand>(new Content());
        Assert.IsAssignableFrom<LegacyCommand>(new ObjectTransition());
        // Text lives in the UI namespace but is not a UICommand, so the namespace says nothing
        // about the base type.
        Assert.False(typeof(UICommand).IsAssignableFrom(typeof(Text)));
    }

    /// <summary>
    /// FadeIn and FadeOut both become Fade, and the direction moves to outTransition. FadeOut sets
    /// the flag to true, while FadeIn leaves it as stored, so FadeIn with true stays true. Other
    /// types, such as Blur and WipeLeft, pass through with both values unchanged.
    /// </summary>
    [Theory]
    [InlineData(ObjectTransition.Type.FadeIn, false, ObjectTransition.Type.Fade, false)]
    [InlineData(ObjectTransition.Type.FadeIn, true, ObjectTransition.Type.Fade, true)]
    [InlineData(ObjectTransition.Type.FadeOut, false, ObjectTransition.Type.Fade, true)]
    [InlineData(ObjectTransition.Type.Blur, false, ObjectTransition.Type.Blur, false)]
    [InlineData(ObjectTransition.Type.WipeLeft, true, ObjectTransition.Type.WipeLeft, true)]
    public void ObjectTransitionLegacyFixMovesDirectionOutOfType(ObjectTransition.Type stored, bool storedOut, ObjectTransition.Type type, bool outTransition)
    {
        var t = new ObjectTransition { type = stored, outTransition = storedOut };
        // The fix changes the record in place and returns that same object, so a caller holding
        // the old reference sees the new values.
        Assert.Same(t, t.LegacyFix());
        Assert.Equal((type, outTransition), (t.type, t.outTransition));
    }

    [Fact]
    public void ConvertKeepsNoneAndEmpty()
    {
        // Null stays null and an empty array stays empty; the end id is not used to make up a
        // record in either case.
        Assert.Null(LegacyCommandConverter.Convert(null, "S2"));
        Assert.Empty(LegacyCommandConverter.Convert([], "S2")!);
    }

    [Fact]
    public void LoneContentBecomesTextAndWaitToTheEndId()
    {
        var c = new Content { speaker = "Ann", text = "Hi", startTime = 2 };
        // The second argument is the id that the last wait leads to when no record follows the
        // Content.
        var r = LegacyCommandConverter.Convert([c], "S2")!;
        Assert.Equal(2, r.Length);
        var text = Assert.IsType<Text>(r[0]);
        Assert.Equal(("Ann", "Hi", false, 2f), (text.speaker, text.text, text.disableTyping, text.startTime));
        // The Content's id passes to the WaitInput and the Text gets a new one. Whatever referred
        // to the old id therefore now reaches the wait, and no id occurs twice.
        Assert.NotEqual(c.id, text.id);
        var wait = Assert.IsType<WaitInput>(r[1]);
        Assert.Equal((c.id, 2f, "S2"), (wait.id, wait.startTime, wait.nextID));
    }

    [Fact]
    public void ContentWithoutEarlierWaitShowsWithTheFirstRecord()
    {
        // No WaitInput comes before the Content, so its Text goes to index 0 and takes the time of
        // the record that stood there, 0 from a. The WaitInput fills the Content's old place with
        // its time of 2 and leads to c, the record after it.
        Command a = new Jump { startTime = 0 }, b = new Jump { startTime = 1 }, c = new Jump { startTime = 3 };
        var content = new Content { startTime = 2 };
        // A null end id does no harm to the link here, since the Content is not last and the wait
        // gets its target from c.
        var r = LegacyCommandConverter.Convert([a, b, content, c], null)!;
        Assert.Equal(5, r.Length);
        Assert.Equal(0f, Assert.IsType<Text>(r[0]).startTime);
        // Untouched records are passed on as the same objects in the same order, only shifted by
        // the inserted Text.
        Assert.Same(a, r[1]);
        Assert.Same(b, r[2]);
        var wait = Assert.IsType<WaitInput>(r[3]);
        Assert.Equal((content.id, 2f, c.id), (wait.id, wait.startTime, wait.nextID));
        Assert.Same(c, r[4]);
    }

    [Fact]
    public void ConsecutiveContentsChainTheirWaits()
    {
        var w = new WaitInput { startTime = 1 };
        var c1 = new Content { startTime = 4, text = "one" };
        var c2 = new Content { startTime = 5, text = "two" };
        // Traced: c1's Text goes right after w, at index 1, and c1's wait follows at index 2. That
        // new wait is now the latest one, so c2's Text goes to index 3 and its wait to index 4.
        // Three records become five.
        var r = LegacyCommandConverter.Convert([w, c1, c2], "END")!;
        Assert.Equal(5, r.Length);
        Assert.Same(w, r[0]);
        // The record at the insertion point is c1 itself, so the Text takes its time of 4 and not
        // the 1 of the wait before it.
        Assert.Equal(("one", 4f), (Assert.IsType<Text>(r[1]).text, r[1].startTime));
        var w1 = Assert.IsType<WaitInput>(r[2]);
        Assert.Equal((c1.id, 4f), (w1.id, w1.startTime));
        // The second text takes the time of the record at the insertion point: the second Content itself.
        Assert.Equal(("two", 5f), (Assert.IsType<Text>(r[3]).text, r[3].startTime));
        var w2 = Assert.IsType<WaitInput>(r[4]);
        Assert.Equal((c2.id, 5f, "END"), (w2.id, w2.startTime, w2.nextID));
        // The first wait was linked to c2's id, and the second wait takes over that id, so the
        // link still holds after c2 is replaced. It names the wait, not the Text in front of it.
        Assert.Equal(w2.id, w1.nextID);
    }

    /// <summary>
    /// The array is left alone but the records in it are not: t is changed in place by its
    /// LegacyFix, while slot 1 of the input still holds the Content. Callers that need the old
    /// values must copy the records first.
    /// </summary>
    [Fact]
    public void ConvertAppliesLegacyFixesAndLeavesTheInputArray()
    {
        var t = new ObjectTransition { type = ObjectTransition.Type.FadeOut };
        var input = new Command[] { t, new Content() };
        var r = LegacyCommandConverter.Convert(input, null)!;
        Assert.Equal(ObjectTransition.Type.Fade, t.type);
        Assert.True(t.outTransition);
        // With no earlier wait the Text goes to the front, which moves t from index 0 to 1.
        Assert.IsType<Text>(r[0]);
        Assert.Same(t, r[1]);
        Assert.IsType<Content>(input[1]);
    }
}
