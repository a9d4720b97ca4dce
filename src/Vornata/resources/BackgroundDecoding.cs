using Vornata.Runtime.Core;

namespace Vornata.Player;

/// <summary>
/// Decoding off the main thread, for a run that draws while it loads: pictures decode on the pool and go up
/// within a frame budget, chapter data and sounds decode on the pool and report at a later frame's start.
/// Providers that have it load this way; the others decode and report before they return.
/// </summary>
public sealed class BackgroundDecoding(FrameLoop loop)
{
    public TextureUploadQueue Textures { get; } = new(loop);
    public PoolResultQueue Results { get; } = new(loop);
}
