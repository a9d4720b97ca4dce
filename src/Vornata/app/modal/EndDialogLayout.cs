using System.Numerics;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>Builds the story screen's chapter-end and game-end panels on a dialog layer, captions as text keys.</summary>
public static class EndDialogLayout
{
    public static ModalChapterEnd BuildChapterEnd(Actor layer, I18NTable texts, string name = "Chapter End") =>
        ModalLayout.Panel<ModalChapterEnd>(layer, name, (panel, view) =>
        {
            var message = Message(panel, "CHAPTER_END_MESSAGE");
            var restartFree = Button(panel, "BtnRestartFree", "BUTTON_RESTART_FREE", () => view.Made.OnRestart(), -70, 0);
            var restartTicket = Button(panel, "BtnRestartTicket", "BUTTON_RESTART_TICKET", () => view.Made.OnRestart(), -70, 0);
            var next = Button(panel, "BtnContinue", "BUTTON_CONTINUE", () => view.Made.OnContinue(), 70, 0);
            Accent(next);
            var dramaList = Button(panel, "BtnDramaList", "BUTTON_DRAMA_LIST", () => view.Made.OnDramaList(), 0, 1);
            return new ModalChapterEnd
            {
                _message = message, _restartFree = restartFree, _restartTicket = restartTicket, _continue = next, _dramaList = dramaList, _texts = texts,
            };
        });

    public static ModalGameEnd BuildGameEnd(Actor layer, I18NTable texts, string name = "Game End") =>
        ModalLayout.Panel<ModalGameEnd>(layer, name, (panel, view) => new ModalGameEnd
        {
            _texts = texts,
            _message = Message(panel, "GAME_END_MESSAGE"),
            _restartChapter = Button(panel, "BtnRestartChapter", "BUTTON_RESTART_CHAPTER", () => view.Made.OnRestartChapter(), -70, 0),
            _restartEpisode = Button(panel, "BtnRestartEpisode", "BUTTON_RESTART_EPISODE", () => view.Made.OnRestartEpisode(), 70, 0),
            _selectSeason = Button(panel, "BtnSelectSeason", "BUTTON_SELECT_SEASON", () => view.Made.OnSelectSeason(), -70, 1),
            _dramaList = Button(panel, "BtnDramaList", "BUTTON_DRAMA_LIST", () => view.Made.OnDramaList(), 70, 1),
        });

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
