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
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            try
            {
                _ = Backdrops.Home;
                _ = Logo.Title;
                for (var i = 0; i < WallArt.Segments; i++) _ = WallArt.Segment(0, false, i);
                _ = WallArt.Top(0, false);
            }
            catch (Exception)
            {
                // The art cache keeps the failure: the scene meets it where it asks for that picture.
            }
        }, (object?)null, preferLocal: false);
    }
}
