namespace Vornata.Player;

/// <summary>
/// Decisions that leave the running chapter: recording the reading position, letting a choice be
/// taken, ending a chapter, hiding the in-story menus.
/// </summary>
public interface StoryHost
{
    /// <summary>The reader tapped past a wait; the story goes on at <paramref name="nextCommandId"/>, the new reading position.</summary>
    void OnInput(string nextCommandId);

    /// <summary>A choice was picked; false refuses it and the choices stay up.</summary>
    bool OnChoice(string? commandId, string nextCommandId, string? purchaseId);

    void OnChapterEnd(string? commandId);

    void OnJumpToChapter(string? commandId, string? nextChapterId);

    void OnEpisodeEnd(string? commandId);

    /// <summary>The story interface is being hidden (true) or shown again (false).</summary>
    void Pause(bool paused);
}
