/*
 * Plays the desktop program from the language picker into the second chapter in one long test and
 * tells from colours which coat the ferryman wears. Start gets through the menus to the first
 * story line; the test then takes three screenshots: one before the paid choice, one after it and
 * one at sea. Each goes to CoatPixels, which projects the box from TomasBounds onto the screen and
 * counts the pixels that match the storm coat's trim. The steps depend on each other, since every
 * wait expects the screen that the previous click opened.
 */
using System.Numerics;
using Vornata.Player;
using Vornata.Player.Kestrin;
using Vornata.Player.UI;
using Vornata.Runtime.Render;
using Vornata.WindowTests.Playthrough;
using Xunit.Abstractions;

namespace Vornata.WindowTests.DragonBones;

/// <summary>
/// The ferryman in his storm coat, in the desktop program with the demo story, played by clicks: once he
/// puts it on after the paid choice, and again when he rows out in the second chapter.
/// </summary>
[Collection("Window")]
public sealed class TomasCoatWindowTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(4);

    /// <summary>
    /// A new folder name for each instance keeps saved state from another run out; Start relies on
    /// first-run screens such as the name question.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "vornata-coat-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;
    private readonly Deadline _deadline = new(Limit);
    private readonly PlayerStart _player;

    public TomasCoatWindowTests(ITestOutputHelper output)
    {
        _output = output;
        _player = new PlayerStart(_root, _deadline, new Screens(output.WriteLine));
    }

    public void Dispose()
    {
        // The player goes first because files it still holds open could block the delete. An
        // IOException, which includes a missing folder, is swallowed so that cleanup does not fail
        // the test.
        _player.Dispose();
        PlayerStart.RestoreWindow();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private PlayerStart P => _player;
    /// <summary>
    /// Read afresh on each use, so it follows the current app; it needs App to exist, which is why
    /// early waits go through the null-tolerant P.Composition.App?. instead.
    /// </summary>
    private MainMenuController Menu => P.Composition.App!.MainMenu;
    private GameUIView Story => P.StoryScreen!;

    private string? ShownText => P.ShownText;
    private static Vector2 Sky => PlayerStart.Sky;

    [Fact]
    public void Tomas_is_drawn_in_his_storm_coat_on_the_pier_and_in_the_storm()
    {
        Start();
        P.ReadUntil(() => ShownText?.EndsWith("(Tap Tomas to wave back.)", StringComparison.Ordinal) == true, "Tomas's greeting");
        var wool = CoatPixels(P.Shot("coat-wool"));
        // This baseline gives the later counts their meaning: the colour test must hardly respond
        // to the wool coat before more than 200 matches can prove the storm coat.
        Assert.True(wool.Storm < 20, $"before the choice Tomas already shows {wool.Storm} storm-coat pixels");
        var bounds = TomasBounds();
        // Extents is half the size, so 0.4 of it above the centre lies 70% of the way up the box.
        var chest = P.Composition.Story!.Stage._mainCamera!.WorldToScreenPoint(bounds.Center + new Vector3(0, bounds.Extents.Y * 0.4f, 0));
        P.User.TapScreen(new Vector2(chest.X, chest.Y));
        P.Until(() => ShownText == "Ha! Waving at an old man. I'll take it.", "Tomas waving back");

        P.ReadUntil(() => Story.Questions is { Actor.ActiveInHierarchy: true, Choices.Count: 2 }, "the choice");
        P.Until(() => ShownText is not null, "the line over the choice");
        P.Click(Story.Questions!.Choices[1].Actor, "the paid choice");
        P.Until(() => ShownText == "For the keeper? Of course. Let me get my oilskin on.", "the ferryman's answer");
        // The answer's text can be up before the picture has settled, so the shot waits a little
        // longer.
        P.Wait(0.5);
        var pier = CoatPixels(P.Shot("coat-storm-pier"));
        Assert.True(pier.Storm > 200, $"on the pier Tomas shows {pier.Storm} storm-coat pixels ({pier.Drawn} drawn)");

        // The rest of the first chapter: the bellows, the lit lamp, the chapter's end.
        P.ReadUntil(() => ShownText?.StartsWith("I'm the light.", StringComparison.Ordinal) == true, "the bellows");
        // Nothing is checked between these taps; the popup awaited next is the proof that they
        // were enough.
        for (var i = 0; i < 9; i++) P.User.TapScreen(Sky);
        P.Until(() => Story.Modal!.messageView.visible, "the popup of the lit lamp", 10);
        P.Click(Screens.Find(Story.Modal!.messageView.Actor, "BtnOK")!, "OK under the popup");
        // The bonus popup may or may not come before the chapter's end, so either one stops the
        // reading, and the popup is closed only if it is there.
        P.ReadUntil(() => Menu.menu.Modal._prizeRuby.visible || Story.Modal!._chapterEnd!.visible, "the chapter's end");
        if (Menu.menu.Modal._prizeRuby.visible) P.Click(Screens.Find(Menu.menu.Modal._prizeRuby.Actor, "BtnOK")!, "OK under the bonus");
        P.Until(() => Story.Modal!._chapterEnd!.visible, "the chapter-end dialog");
        P.Frames(10);
        P.Click(Story.Modal!._chapterEnd!._continue.Actor, "the continue button");
        // The advert is optional too: a story line appearing first also ends the wait.
        P.Until(() => P.Find("Advert") is not null || ShownText is not null, "the chapter-start advert", 60);
        if (P.Find("Advert") is { } advert)
        {
            P.Frames(10);
            P.Click(Screens.Find(advert, "Close")!, "the advert's close button");
        }

        P.ReadUntil(() => ShownText == "Ilse! I've got him! Keep that light burning!", "Tomas in the storm");
        P.Wait(0.5);
        var storm = CoatPixels(P.Shot("coat-storm-sea"));
        Assert.True(storm.Storm > 200, $"in the storm Tomas shows {storm.Storm} storm-coat pixels ({storm.Drawn} drawn)");
        // Looks at the log of the whole run, so a skeleton image message from either chapter fails
        // the test.
        Assert.DoesNotContain(P.LogLines, l => l.Contains("DragonBones", StringComparison.Ordinal) && l.Contains("image", StringComparison.Ordinal));
    }

    private void Start()
    {
        P.PickLanguage(0, "English");
        P.Until(() => P.Composition.App?.MainMenu.menu.Modal._prizeRuby.visible == true, "the login bonus", 60);
        P.Frames(5);
        P.Click(Screens.Find(Menu.menu.Modal._prizeRuby.Actor, "BtnOK")!, "OK under the login bonus");
        // The list can be visible while a popup still covers it, so the click on the card also
        // waits until no modal is left.
        P.Until(() => P.Composition.App?.MainMenu.menu._seasonSelection.Visible == true && !Menu.menu.Modal.HasModals(), "the season list", 60);
        P.Frames(10);
        P.Click(Menu.menu._seasonSelection.Entries[0].item.Actor, "the first season's card");
        P.Until(() => Menu.menu.Modal._input.visible, "the name question", 60);
        // The storm line that the test later matches exactly begins with this name, so change both
        // together.
        P.TypeName("Ilse");
        P.Click(Screens.Find(Menu.menu.Modal._input.Actor, "BtnOK")!, "OK under the name");
        P.Until(() => ShownText is not null, "the first line", 60);
    }

    private Bounds TomasBounds()
    {
        var tomas = P.Composition.Story!.Stage.FindObject("tomas") ?? throw new InvalidOperationException("Tomas is not on the stage.");
        Assert.True(tomas.root.TryGetBounds(out var bounds), "Tomas has no drawn part");
        return bounds;
    }

    /// <summary>
    /// In Tomas's box on screen: pixels of the storm coat's brass trim (the wool coat's is buff), and all pixels.
    /// </summary>
    private (int Storm, int Drawn) CoatPixels(PixelImage shot)
    {
        // The box is read now, not when the shot was taken, so call this straight after the shot,
        // before he can move.
        var b = TomasBounds();
        var cam = P.Composition.Story!.Stage._mainCamera!;
        var lo = cam.WorldToScreenPoint(b.Min);
        var hi = cam.WorldToScreenPoint(b.Max);
        // Projection may swap the corners, hence Min and Max. Clamping keeps the loops inside the
        // picture: -30 to 200 becomes 0 to 200, and a box wholly off screen gives no pixels.
        int x0 = Math.Clamp((int)Math.Min(lo.X, hi.X), 0, shot.Width), x1 = Math.Clamp((int)Math.Max(lo.X, hi.X), 0, shot.Width);
        int y0 = Math.Clamp((int)Math.Min(lo.Y, hi.Y), 0, shot.Height), y1 = Math.Clamp((int)Math.Max(lo.Y, hi.Y), 0, shot.Height);
        // For example, (200, 150, 40) counts, with differences of 160 and 110 over blue; (200,
        // 170, 120) does not, as red leads blue by only 80.
        var storm = 0;
        var drawn = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                // Screen y grows upwards but picture rows count from the top, so y = 0 reads the
                // last row.
                var (r, g, bl, _) = shot.GetPixelBytes(x, shot.Height - 1 - y);
                // Counts the whole box, background included; zero in a failure message means the
                // box was off screen.
                drawn++;
                // The storm coat's brass trim; the wool coat's buff trim and the scenes' sunset and sea stay below it.
                if (r > 150 && g > 120 && r - bl > 120 && g - bl > 90) storm++;
            }
        _output.WriteLine($"Tomas's box ({x0}, {y0})-({x1}, {y1}): {storm} storm-coat pixels of {drawn}");
        return (storm, drawn);
    }
}
