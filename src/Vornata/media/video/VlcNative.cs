/*
 * Binds a small part of libVLC's C interface at run time, so the program starts without the
 * library and a missing one surfaces as an exception from Get. Get loads the first candidate that
 * opens, resolves the functions through Bind and caches the result; later calls return that same
 * object. The instance methods then forward to the resolved function pointers, with New and
 * MediaNewPath also converting managed strings to UTF-8 for the length of the call. The delegate
 * types describe the callbacks that libVLC makes in the other direction.
 */
using System.Runtime.InteropServices;

namespace Vornata.Player;

/// <summary>
/// The libVLC functions the VLC back-end calls, looked up by name in the shared library at first use.
/// Debian installs only the versioned file, so that name is tried first.
/// </summary>
internal sealed unsafe class VlcNative
{
    /// <summary>
    /// Tried in order until one loads, so an earlier name wins when several are installed.
    /// </summary>
    private static readonly string[] s_defaultCandidates = ["libvlc.so.5", VlcVideoPlayer.libraryName, "libvlc.so", "libvlc.dylib", "libvlc.dll"];
    private static string[] s_candidates = s_defaultCandidates;
    private static VlcNative? s_instance;
    /// <summary>
    /// Guards s_instance and s_candidates, so two threads cannot bind at once or read the names
    /// halfway through a change.
    /// </summary>
    private static readonly object s_lock = new();

    /// <summary>
    /// The callback delegates are cdecl because libVLC is a C library; a different convention or
    /// parameter list would corrupt the call.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate IntPtr LockCallback(IntPtr opaque, IntPtr* planes);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate void UnlockCallback(IntPtr opaque, IntPtr picture, IntPtr* planes);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate void DisplayCallback(IntPtr opaque, IntPtr picture);
    /// <summary>
    /// libVLC passes pointers to its proposed format, which the callback overwrites with what it
    /// wants. The return value is the number of picture buffers provided, zero meaning failure.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate uint FormatCallback(IntPtr* opaque, byte* chroma, uint* width, uint* height, uint* pitches, uint* lines);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate void CleanupCallback(IntPtr opaque);

    private readonly IntPtr library;
    /// <summary>
    /// These pointers are null until Bind has run. Each signature must match the C function
    /// exactly, since neither the compiler nor the lookup checks it.
    /// </summary>
    private delegate* unmanaged[Cdecl]<int, IntPtr*, IntPtr> newInstance;
    private delegate* unmanaged[Cdecl]<IntPtr, void> release;
    private delegate* unmanaged[Cdecl]<IntPtr, byte*, IntPtr> mediaNewPath;
    private delegate* unmanaged[Cdecl]<IntPtr, IntPtr> mediaPlayerNewFromMedia;
    private delegate* unmanaged[Cdecl]<IntPtr, void> mediaRelease;
    private delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, IntPtr, IntPtr, void> videoSetCallbacks;
    private delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, void> videoSetFormatCallbacks;
    private delegate* unmanaged[Cdecl]<IntPtr, int, int> audioSetVolume;
    private delegate* unmanaged[Cdecl]<IntPtr, int> mediaPlayerPlay;
    private delegate* unmanaged[Cdecl]<IntPtr, void> mediaPlayerPause;
    private delegate* unmanaged[Cdecl]<IntPtr, void> mediaPlayerStop;
    private delegate* unmanaged[Cdecl]<IntPtr, void> mediaPlayerRelease;

    private VlcNative(IntPtr library) => this.library = library;

    /// <summary>The bound library; throws <see cref="DllNotFoundException"/> when it is missing, <see cref="EntryPointNotFoundException"/> for a missing function.</summary>
    public static VlcNative Get()
    {
        lock (s_lock)
        {
            if (s_instance is not null) return s_instance;
            var lib = IntPtr.Zero;
            // TryLoad leaves lib at zero when a name fails, so zero after the loop means that no
            // candidate could be loaded.
            foreach (var name in s_candidates)
                if (NativeLibrary.TryLoad(name, out lib)) break;
            if (lib == IntPtr.Zero) throw new DllNotFoundException($"Unable to load shared library '{VlcVideoPlayer.libraryName}'.");
            var api = new VlcNative(lib);
            // Binding comes before the object is stored: if a function is missing, the exception
            // leaves s_instance null and the next call starts over.
            api.Bind();
            return s_instance = api;
        }
    }

    /// <summary>Binds from these library names at the next use instead (tests); null goes back to the usual ones.</summary>
    internal static void UseLibraries(string[]? names)
    {
        lock (s_lock)
        {
            s_candidates = names ?? s_defaultCandidates;
            // Dropping the cached object makes the next Get load and bind again; without this the
            // new names would have no effect once a library was bound.
            s_instance = null;
        }
    }

    private IntPtr Export(string name) => NativeLibrary.GetExport(library, name);

    /// <summary>
    /// Resolves the functions together, so a library that lacks one fails in Get rather than in the
    /// middle of playback. GetExport throws EntryPointNotFoundException for a name it cannot find.
    /// </summary>
    private void Bind()
    {
        newInstance = (delegate* unmanaged[Cdecl]<int, IntPtr*, IntPtr>)Export("libvlc_new");
        release = (delegate* unmanaged[Cdecl]<IntPtr, void>)Export("libvlc_release");
        mediaNewPath = (delegate* unmanaged[Cdecl]<IntPtr, byte*, IntPtr>)Export("libvlc_media_new_path");
        mediaPlayerNewFromMedia = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)Export("libvlc_media_player_new_from_media");
        mediaRelease = (delegate* unmanaged[Cdecl]<IntPtr, void>)Export("libvlc_media_release");
        videoSetCallbacks = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, IntPtr, IntPtr, void>)Export("libvlc_video_set_callbacks");
        videoSetFormatCallbacks = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, void>)Export("libvlc_video_set_format_callbacks");
        audioSetVolume = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)Export("libvlc_audio_set_volume");
        mediaPlayerPlay = (delegate* unmanaged[Cdecl]<IntPtr, int>)Export("libvlc_media_player_play");
        mediaPlayerPause = (delegate* unmanaged[Cdecl]<IntPtr, void>)Export("libvlc_media_player_pause");
        mediaPlayerStop = (delegate* unmanaged[Cdecl]<IntPtr, void>)Export("libvlc_media_player_stop");
        mediaPlayerRelease = (delegate* unmanaged[Cdecl]<IntPtr, void>)Export("libvlc_media_player_release");
    }

    /// <summary>
    /// Passes the options as a C argument array with its count. The result is the instance handle,
    /// or zero when libVLC could not create one.
    /// </summary>
    public IntPtr New(string[] options)
    {
        var argv = new IntPtr[options.Length];
        try
        {
            for (var i = 0; i < options.Length; i++) argv[i] = Marshal.StringToCoTaskMemUTF8(options[i]);
            fixed (IntPtr* p = argv) return newInstance(options.Length, p);
        }
        finally
        {
            // Runs also when a conversion fails partway; entries not yet filled are zero, which
            // FreeCoTaskMem ignores.
            foreach (var a in argv) Marshal.FreeCoTaskMem(a);
        }
    }

    /// <summary>
    /// Takes a file system path, not a URL, and hands it over as UTF-8. The caller owns the
    /// returned media handle and gives it back through MediaRelease.
    /// </summary>
    public IntPtr MediaNewPath(IntPtr instance, string path)
    {
        var p = Marshal.StringToCoTaskMemUTF8(path);
        try { return mediaNewPath(instance, (byte*)p); }
        finally { Marshal.FreeCoTaskMem(p); }
    }

    public void Release(IntPtr instance) => release(instance);
    public IntPtr MediaPlayerNewFromMedia(IntPtr media) => mediaPlayerNewFromMedia(media);
    public void MediaRelease(IntPtr media) => mediaRelease(media);
    public void VideoSetCallbacks(IntPtr player, IntPtr lockCb, IntPtr unlockCb, IntPtr displayCb, IntPtr opaque) =>
        videoSetCallbacks(player, lockCb, unlockCb, displayCb, opaque);
    public void VideoSetFormatCallbacks(IntPtr player, IntPtr format, IntPtr cleanup) => videoSetFormatCallbacks(player, format, cleanup);
    public void AudioSetVolume(IntPtr player, int percent) => audioSetVolume(player, percent);
    public void MediaPlayerPlay(IntPtr player) => mediaPlayerPlay(player);
    public void MediaPlayerPause(IntPtr player) => mediaPlayerPause(player);
    public void MediaPlayerStop(IntPtr player) => mediaPlayerStop(player);
    public void MediaPlayerRelease(IntPtr player) => mediaPlayerRelease(player);
}
