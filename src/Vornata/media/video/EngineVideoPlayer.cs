/*
 * Plays a video through an actor that carries a VideoTexturePlayer and a PrepareWatcher. A load
 * that is accepted ends in Open, which builds the actor, clears the ready flag and starts opening;
 * the watcher later calls back to store the texture and set the flag. NativeVideoPlayer polls for
 * both in its own frame step, and Release takes the actor down again.
 */
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Runtime.Video;

namespace Vornata.Player;

/// <summary>
/// The back-end over the runtime's own video player, on an object of its own. It opens only ".mp4"
/// files and addresses; other local files are copied to a temporary ".mp4" named by their digest.
/// </summary>
public sealed class EngineVideoPlayer(VideoDecoders? decoders = null) : NativeVideoPlayer.IImplementation
{
    public const string Mp4 = ".mp4";

    /// <summary>
    /// True before Open and again after a failed preparation, so it does not promise a texture.
    /// </summary>
    private bool ready = true;
    private Actor? playerObject;
    private VideoTexturePlayer? videoPlayer;
    private Texture? texture;

    public static bool IsAvailable() => true;

    internal Actor? PlayerObject => playerObject;

    public Texture? GetTexture() => texture;

    public bool LoadLocal(string path, bool loop)
    {
        if (IsMp4(path))
        {
            Open(path, loop);
            return true;
        }
        try
        {
            if (!File.Exists(path)) return false;
            // The copy is named by the MD5 of its content, so equal videos share one file and an
            // intact copy is not rewritten. An exception in these steps ends as false.
            var content = File.ReadAllBytes(path);
            var name = NativeVideoPlayer.Md5Hex(content);
            var temporary = NativeVideoPlayer.TemporaryVideoPath(name);
            NativeVideoPlayer.WriteUnlessSame(temporary, content, name);
            Open(temporary, loop);
            return true;
        }
        catch (Exception ex)
        {
            Log.Error("EngineVideoPlayer: unable to copy video" + ex.Message);
            return false;
        }
    }

    public bool LoadUrl(string url, bool loop)
    {
        if (!IsMp4(url)) return false;
        Open(url, loop);
        return true;
    }

    /// <summary>
    /// Refusing makes NativeVideoPlayer.Load write the bytes to a temporary ".mp4" and open that by
    /// path.
    /// </summary>
    public bool LoadData(byte[] bytes, bool loop) => false;

    public bool IsReady() => ready;

    public void SetVolume(float volume) => videoPlayer?.SetTrackVolume(0, volume);

    public void Play() => videoPlayer?.Play();

    public void Pause() => videoPlayer?.Pause();

    public void Stop()
    {
        // Keeps the player and its actor, so Play can still follow.
        videoPlayer?.Pause();
        videoPlayer?.Rewind();
    }

    public void Update() { }

    public void Release()
    {
        if (videoPlayer is not null)
        {
            videoPlayer.Stop();
            videoPlayer = null;
        }
        if (playerObject is not null)
        {
            // The actor may already have been destroyed elsewhere; it is touched only while alive.
            if (!playerObject.IsDestroyed)
            {
                playerObject.SetActive(false);
                playerObject.Destroy();
            }
            playerObject = null;
        }
        texture = null;
    }

    /// <summary>The text after the last dot, dot included, compared exactly.</summary>
    public static bool IsMp4(string path)
    {
        // "clip.mp4" passes; "clip.MP4", "clip" and "clip.mp4?x=1" do not, the last because the
        // query counts as part of the ending.
        var dot = path.LastIndexOf('.');
        return dot >= 0 && string.Equals(path[dot..], Mp4, StringComparison.Ordinal);
    }

    private void Open(string url, bool loop)
    {
        ready = false;
        playerObject = new Actor("VideoPlayer");
        videoPlayer = playerObject.AddBehavior(new VideoTexturePlayer { Decoders = decoders ?? VideoDecoders.Platform });
        playerObject.AddBehavior(new PrepareWatcher
        {
            onPrepared = () =>
            {
                // Runs after a failure too: ready must still turn true, or NativeVideoPlayer would
                // go on waiting with its callback pending.
                texture = videoPlayer?.Texture;
                ready = true;
            },
        });
        videoPlayer.Source = url;
        videoPlayer.Loop = loop;
        videoPlayer.Open();
    }

    /// <summary>Waits on the player of its object and reports when it is prepared or failed.</summary>
    public sealed class PrepareWatcher : Behavior
    {
        public Action? onPrepared;
        public VideoTexturePlayer? videoPlayer;
        private bool subscribed;

        protected override void OnFrame()
        {
            if (videoPlayer is null)
            {
                videoPlayer = Actor.GetBehavior<VideoTexturePlayer>();
                if (videoPlayer is null) return;
                videoPlayer.Failed += OnError;
                subscribed = true;
                // A failure raised before this first frame is not raised again.
                if (videoPlayer.Error is { } earlier)
                {
                    OnError(videoPlayer, earlier);
                    return;
                }
            }
            if (!videoPlayer.IsReady) return;
            // Cleared before the call so that it cannot run again from here; a failure raised
            // later in playback is then only logged.
            var callback = onPrepared;
            onPrepared = null;
            callback?.Invoke();
            Enabled = false;
        }

        private void OnError(VideoTexturePlayer source, string message)
        {
            Log.Error("WaitForPrepare " + message);
            if (subscribed) source.Failed -= OnError;
            subscribed = false;
            onPrepared?.Invoke();
        }
    }
}
