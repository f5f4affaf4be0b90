using Wallwarden.Game.Art.Sounds;

namespace Wallwarden.Game.Art;

/// <summary>
/// What the first screen shows and plays, started on worker threads before the first scene is
/// built: the window opens and the scene is laid out meanwhile, and the first frame only waits
/// for what is not ready by then. Sounds are never waited for.
/// </summary>
public static class StartupArt
{
    private static int s_begun;

    /// <summary>Starts the work once a process; later calls do nothing.</summary>
    public static void Begin()
    {
        if (Interlocked.Exchange(ref s_begun, 1) == 1) return;
        SoundLibrary.Prepare();
        Queue(static () => _ = Backdrops.Home);
        Queue(static () => _ = Logo.Title);
        Queue(static () =>
        {
            for (var i = 0; i < WallArt.Segments; i++) _ = WallArt.Segment(0, false, i);
            _ = WallArt.Top(0, false);
        });
    }

    private static void Queue(Action paint) => ThreadPool.UnsafeQueueUserWorkItem(static p => p(), paint, preferLocal: false);
}
