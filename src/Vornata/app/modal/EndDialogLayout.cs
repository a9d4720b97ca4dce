using System.Numerics;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>Builds the story screen's chapter-end and game-end panels on a dialog layer, captions as text keys.</summary>
public static class EndDialogLayout
{
    public static ModalChapterEnd BuildChapterEnd(Actor layer, string name = "Chapter End")
    {
        var (panel, view) = ModalLayout.Panel<ModalChapterEnd>(layer, name);
        view._message = Message(panel, "CHAPTER_END_MESSAGE");
        view._restartFree = Button(panel, "BtnRestartFree", "BUTTON_RESTART_FREE", view.OnRestart, -70, 0);
        view._restartTicket = Button(panel, "BtnRestartTicket", "BUTTON_RESTART_TICKET", view.OnRestart, -70, 0);
        view._continue = Button(panel, "BtnContinue", "BUTTON_CONTINUE", view.OnContinue, 70, 0);
        Accent(view._continue);
        view._dramaList = Button(panel, "BtnDramaList", "BUTTON_DRAMA_LIST", view.OnDramaList, 0, 1);
        panel.SetActive(true);
        return view;
    }

    public static ModalGameEnd BuildGameEnd(Actor layer, string name = "Game End")
    {
        var (panel, view) = ModalLayout.Panel<ModalGameEnd>(layer, name);
        view._message = Message(panel, "GAME_END_MESSAGE");
        view._restartChapter = Button(panel, "BtnRestartChapter", "BUTTON_RESTART_CHAPTER", view.OnRestartChapter, -70, 0);
        view._restartEpisode = Button(panel, "BtnRestartEpisode", "BUTTON_RESTART_EPISODE", view.OnRestartEpisode, 70, 0);
        view._selectSeason = Button(panel, "BtnSelectSeason", "BUTTON_SELECT_SEASON", view.OnSelectSeason, -70, 1);
        view._dramaList = Button(panel, "BtnDramaList", "BUTTON_DRAMA_LIST", view.OnDramaList, 70, 1);
        panel.SetActive(true);
        return view;
    }

    /// <summary>The way on through the story stands out from the other choices.</summary>
    private static void Accent(UiButton b)
    {
        b.Actor.GetBehavior<UiImage>()!.Color = UiKit.AccentColor;
        ModalLayout.ButtonText(b).Color = Color.White;
    }

    private static UiLabel Message(Actor panel, string key)
    {
        var message = UiKit.Label(panel, "Message", key, 15, TextAnchor.MiddleCenter, ModalLayout.MessageColor);
        message.Rect.Stretch(14, 96, 14, 14);
        return message;
    }

    private static UiButton Button(Actor panel, string name, string key, Action onClick, float x, int row)
    {
        var b = UiKit.Button(panel, name, key, onClick, new Vector2(130, 32));
        var y = 70 - row * 40;
        b.Rect.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f), new Vector2(x - 65, y - 16), new Vector2(x + 65, y + 16));
        return b;
    }
}
