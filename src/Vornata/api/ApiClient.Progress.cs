using Vornata.Api;

namespace Vornata.Player;

public sealed partial class ApiClient
{
    /// <summary>Uploads the progress, the nickname and the volume settings in one request.</summary>
    public void SaveGameProgress(ProgressPoint progress, string? nickname, float systemVolume, float appVolume,
        Action<SaveProgressMessages.Response> onResult, Action<string>? onError)
    {
        var envelope = new SaveProgressMessages.Envelope();
        envelope.SetDramaId(progress.dramaId);
        envelope.SetEpisodeId(progress.episodeId);
        envelope.SetChapterId(progress.chapterId);
        envelope.SetStoryId(progress.storyId);
        envelope.SetCommandId(progress.commandId);
        envelope.SetSaveSlot(progress.saveSlot);
        envelope.SetData(progress.data);
        envelope.SetNickname(nickname);
        envelope.SetSystemVolume(systemVolume);
        envelope.SetAppVolume(appVolume);
        SendRequest(FillHeaders(SaveProgressMessages.HeaderList, null, null, null, null), envelope, onResult, onError);
    }

    /// <summary>Sends a chapter position and fetches the saved records, nicknames and local products.</summary>
    public void LoadGameProgress(int dramaId, int episodeId, int chapter, int saveSlot,
        Action<LoadProgressMessages.Response> onResult, Action<string>? onError)
    {
        var envelope = new LoadProgressMessages.Envelope();
        envelope.SetDramaId(dramaId);
        envelope.SetEpisodeId(episodeId);
        envelope.SetChapterId(chapter);
        envelope.SetSaveSlot(saveSlot);
        SendRequest(FillHeaders(LoadProgressMessages.HeaderList, null, null, null, null), envelope, onResult, onError);
    }

    /// <summary>The chapter-position call on its own, answered with the saved records.</summary>
    public void Send050008(int dramaId, int episodeId, int chapter, int saveSlot,
        Action<Api050008Messages.Response> onResult, Action<string>? onError)
    {
        var envelope = new Api050008Messages.Envelope();
        envelope.SetDramaId(dramaId);
        envelope.SetEpisodeId(episodeId);
        envelope.SetChapterId(chapter);
        envelope.SetSaveSlot(saveSlot);
        SendRequest(FillHeaders(Api050008Messages.HeaderList, null, null, null, null), envelope, onResult, onError);
    }

    /// <summary>Reports the end of a chapter, saving the progress with it; the reply carries the chapter's bonus.</summary>
    public void EndChapter(ProgressPoint progress, Action<Api050017Response> onResult, Action<string>? onError)
    {
        var request = new Api050017Request();
        request.SetDramaId(progress.dramaId);
        request.SetEpisodeId(progress.episodeId);
        request.SetChapterId(progress.chapterId);
        request.SetStoryId(progress.storyId);
        request.SetCommandId(progress.commandId);
        request.SetSaveSlot(progress.saveSlot);
        request.SetData(progress.data);
        SendRequest(FillHeaders(EndChapterMessages.HeaderList, null, null, null, null), request, onResult, onError);
    }

    public void JumpToChapter(int dramaId, int episodeId, int chapter, int saveSlot,
        Action<Api050019Response> onResult, Action<string>? onError)
    {
        var request = new Api050019Request();
        request.SetDramaId(dramaId);
        request.SetEpisodeId(episodeId);
        request.SetChapterId(chapter);
        request.SetSaveSlot(saveSlot);
        SendRequest(FillHeaders(JumpToChapterMessages.HeaderList, null, null, null, null), request, onResult, onError);
    }

    public void RestartChapter(int dramaId, int episodeId, int chapter, int saveSlot,
        Action<Api050009Response> onResult, Action<string>? onError)
    {
        var request = new Api050009Request();
        request.SetDramaId(dramaId);
        request.SetEpisodeId(episodeId);
        request.SetChapterId(chapter);
        request.SetSaveSlot(saveSlot);
        SendRequest(FillHeaders(Api050009Messages.HeaderList, null, null, null, null), request, onResult, onError);
    }
}
