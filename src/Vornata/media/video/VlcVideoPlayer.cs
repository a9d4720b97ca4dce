/*
 * Plays a local file by letting libVLC write decoded pictures into one unmanaged buffer that the
 * main thread copies to a texture. LoadLocal creates the instance and player, registers the
 * callbacks and starts playback. On libVLC's threads, OnFormat sizes the buffer, then OnLock and
 * OnUnlock bracket the writing of a picture and set frameReady. Update, called repeatedly, picks
 * up the newest picture, creates the texture from the first one and then pauses until Play is
 * called. The buffer, its dimensions and the flag are shared between threads under frameLock.
 */
using System.Runtime.InteropServices;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Player;

/// <summary>
/// A back-end over libVLC for local files: libVLC decodes into a buffer through its video callbacks
/// and the main thread copies the newest picture into an RGB texture. Its availability check answers
/// false, so the back-end choice never selects it.
/// </summary>
public sealed unsafe class VlcVideoPlayer : NativeVideoPlayer.IImplementation
{
    public const string libraryName = "libvlc";
    /// <summary>
    /// Matches the 24-bit chroma requested in OnFormat and the RGB24 texture; the three have to
    /// change together.
    /// </summary>
    private const int BytesPerPixel = 3;

    private IntPtr vlcInstance;
    private IntPtr mediaPlayer;
    /// <summary>
    /// Created by LoadLocal before the callbacks are registered, and null again after Release,
    /// which makes Update return at once.
    /// </summary>
    private object? frameLock;
    private IntPtr frameBuffer;
    private int frameWidth;
    private int frameHeight;
    private bool frameReady;
    /// <summary>
    /// Null until the first picture arrives, so it also serves as the ready state that IsReady,
    /// Play, Pause and Stop test.
    /// </summary>
    private Texture? texture;
    private float volume = 1f;
    /// <summary>
    /// Managed staging array between frameBuffer and the texture, reused while the frame size stays
    /// the same.
    /// </summary>
    private byte[]? copy;

    // Kept here so that the collector leaves them alone while libVLC may call them.
    private VlcNative.LockCallback? lockCallback;
    private VlcNative.UnlockCallback? unlockCallback;
    private VlcNative.DisplayCallback? displayCallback;
    private VlcNative.FormatCallback? formatCallback;
    private VlcNative.CleanupCallback? cleanupCallback;

    public static bool IsAvailable() => false;

    /// <summary>The libVLC options of an open: the repeat count only for a looping video.</summary>
    public static string[] Options(bool loop) => loop
        ? ["--no-xlib", "--no-video-title-show", "--video-filter=transform{type=vflip}", "--input-repeat=65545"]
        : ["--no-xlib", "--no-video-title-show", "--video-filter=transform{type=vflip}"];

    public Texture? GetTexture() => texture;

    public bool LoadLocal(string path, bool loop)
    {
        VlcNative api;
        try
        {
            api = VlcNative.Get();
            vlcInstance = api.New(Options(loop));
        }
        catch (DllNotFoundException ex)
        {
            Log.Warning("NativeVideoPlayer_VLC Library not found: " + ex.Message);
            return false;
        }
        catch (EntryPointNotFoundException ex)
        {
            Log.Warning("NativeVideoPlayer_VLC: required function not found in NativeVideoPlayer library: " + ex.Message);
            return false;
        }
        if (vlcInstance == IntPtr.Zero) return false;
        var media = api.MediaNewPath(vlcInstance, path);
        if (media == IntPtr.Zero) return false;
        mediaPlayer = api.MediaPlayerNewFromMedia(media);
        // The player holds its own reference to the media, so this one can be given up whether or
        // not the player was created.
        api.MediaRelease(media);
        if (mediaPlayer == IntPtr.Zero)
        {
            api.Release(vlcInstance);
            vlcInstance = IntPtr.Zero;
            return false;
        }
        // The callbacks take this lock, so it must exist before playback can trigger them.
        frameLock = new object();
        lockCallback = OnLock;
        unlockCallback = OnUnlock;
        // Nothing to do at display time: Update polls frameReady instead.
        displayCallback = (_, _) => { };
        formatCallback = OnFormat;
        // The buffer is freed by the next OnFormat or by FreeFrame, so cleanup has no work.
        cleanupCallback = _ => { };
        api.VideoSetCallbacks(mediaPlayer, Marshal.GetFunctionPointerForDelegate(lockCallback),
            Marshal.GetFunctionPointerForDelegate(unlockCallback), Marshal.GetFunctionPointerForDelegate(displayCallback), IntPtr.Zero);
        api.VideoSetFormatCallbacks(mediaPlayer, Marshal.GetFunctionPointerForDelegate(formatCallback),
            Marshal.GetFunctionPointerForDelegate(cleanupCallback));
        // Applies a volume that was set before the player existed.
        SetVolume(volume);
        // Playback starts here even without a call to Play, because the first picture is needed to
        // learn the size and create the texture.
        api.MediaPlayerPlay(mediaPlayer);
        return true;
    }

    public bool LoadUrl(string url, bool loop) => false;

    public bool LoadData(byte[] bytes, bool loop) => false;

    public bool IsReady() => texture is not null;

    public void SetVolume(float v)
    {
        // Remembered even without a player, so that LoadLocal can apply it.
        volume = v;
        if (mediaPlayer != IntPtr.Zero) VlcNative.Get().AudioSetVolume(mediaPlayer, VolumePercent(v));
    }

    /// <summary>libVLC takes whole percent; the fraction is cut off.</summary>
    public static int VolumePercent(float v) => (int)(v * 100f);

    public void Play()
    {
        if (mediaPlayer != IntPtr.Zero && texture is not null) VlcNative.Get().MediaPlayerPlay(mediaPlayer);
    }

    public void Pause()
    {
        if (mediaPlayer != IntPtr.Zero && texture is not null) VlcNative.Get().MediaPlayerPause(mediaPlayer);
    }

    public void Stop()
    {
        if (mediaPlayer != IntPtr.Zero && texture is not null) VlcNative.Get().MediaPlayerStop(mediaPlayer);
    }

    public void Update()
    {
        // A cheap check without the lock, so calls with no new picture never wait for the decoder.
        if (frameLock is null || !Volatile.Read(ref frameReady)) return;
        var pauseAfter = false;
        lock (frameLock)
        {
            frameReady = false;
            // A 640 by 360 picture takes 640 * 360 * 3 = 691200 bytes.
            var size = frameWidth * frameHeight * BytesPerPixel;
            if (texture is null && frameWidth > 0 && frameHeight > 0 && frameBuffer != IntPtr.Zero)
            {
                texture = Texture.Create(TextureFormat.RGB24, frameWidth, frameHeight);
                pauseAfter = true;
            }
            if (texture is null || frameBuffer == IntPtr.Zero) return;
            if (copy is null || copy.Length != size) copy = new byte[size];
            // Copying under the lock keeps libVLC from writing a new picture midway; the slower
            // upload happens after the lock is released.
            Marshal.Copy(frameBuffer, copy, 0, size);
        }
        // libVLC already turned the picture over (the vflip option), so the rows go up unchanged.
        texture.UploadRaw(copy);
        // Ends the run that LoadLocal started, leaving the first picture on the texture.
        if (pauseAfter) VlcNative.Get().MediaPlayerPause(mediaPlayer);
    }

    /// <summary>
    /// Releases the player before the instance it came from, and both before the buffer its
    /// callbacks write to. The zeroed handles make a second call skip the native releases.
    /// </summary>
    public void Release()
    {
        var api = mediaPlayer != IntPtr.Zero || vlcInstance != IntPtr.Zero ? VlcNative.Get() : null;
        if (mediaPlayer != IntPtr.Zero)
        {
            api!.MediaPlayerRelease(mediaPlayer);
            mediaPlayer = IntPtr.Zero;
        }
        if (vlcInstance != IntPtr.Zero)
        {
            api!.Release(vlcInstance);
            vlcInstance = IntPtr.Zero;
        }
        if (frameLock is not null)
        {
            lock (frameLock) FreeFrame();
            frameLock = null;
        }
        else FreeFrame();
        texture?.Destroy();
        texture = null;
    }

    /// <summary>
    /// Resets the shared frame state; Release calls it under frameLock if a load got far enough to
    /// create one.
    /// </summary>
    private void FreeFrame()
    {
        frameReady = false;
        frameWidth = 0;
        frameHeight = 0;
        if (frameBuffer != IntPtr.Zero) Marshal.FreeHGlobal(frameBuffer);
        frameBuffer = IntPtr.Zero;
    }

    // libVLC's threads from here on.
    private uint OnFormat(IntPtr* opaque, byte* chroma, uint* width, uint* height, uint* pitches, uint* lines)
    {
        lock (frameLock!)
        {
            frameWidth = (int)*width;
            frameHeight = (int)*height;
            // A new format replaces the old buffer; a zero dimension leaves none, and Update then
            // returns without copying.
            if (frameBuffer != IntPtr.Zero) Marshal.FreeHGlobal(frameBuffer);
            frameBuffer = IntPtr.Zero;
            if (frameWidth > 0 && frameHeight > 0) frameBuffer = Marshal.AllocHGlobal(frameWidth * frameHeight * BytesPerPixel);
        }
        chroma[0] = (byte)'R';
        chroma[1] = (byte)'V';
        chroma[2] = (byte)'2';
        chroma[3] = (byte)'4';
        // Rows are packed without padding, 1920 bytes for a width of 640, which is what the size
        // computed in Update relies on.
        pitches[0] = *width * BytesPerPixel;
        lines[0] = *height;
        // One picture buffer, the single frameBuffer.
        return 1;
    }

    private IntPtr OnLock(IntPtr opaque, IntPtr* planes)
    {
        // Held until the unlock callback, which libVLC calls on this same thread.
        Monitor.Enter(frameLock!);
        planes[0] = frameBuffer;
        // The picture identifier can be zero because there is only one buffer to tell apart.
        return IntPtr.Zero;
    }

    private void OnUnlock(IntPtr opaque, IntPtr picture, IntPtr* planes)
    {
        // Set before the lock is released, so Update can only take the lock once the picture is
        // complete.
        frameReady = true;
        Monitor.Exit(frameLock!);
    }
}
