using System.Runtime.InteropServices;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Hosting;

namespace Wallwarden;

/// <summary>
/// While a game runs: Ctrl+C and SIGTERM ask it to quit (so every OnDestroy runs and the
/// save is written), and failures on other threads are logged with the save flushed.
/// </summary>
internal sealed class ProcessGuards : IDisposable
{
    /// <summary>How long the crash path waits for a write the main thread has under way.</summary>
    private static readonly TimeSpan CrashSaveWait = TimeSpan.FromSeconds(5);

    private readonly GameHost _host;
    private readonly PosixSignalRegistration? _term;

    public ProcessGuards(GameHost host)
    {
        _host = host;
        Console.CancelKeyPress += OnCancelKeyPress;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
        TaskScheduler.UnobservedTaskException += OnUnobservedTaskException;
        if (!OperatingSystem.IsWindows()) _term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnTerminate);
    }

    public void Dispose()
    {
        Console.CancelKeyPress -= OnCancelKeyPress;
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
        TaskScheduler.UnobservedTaskException -= OnUnobservedTaskException;
        _term?.Dispose();
    }

    // Signals arrive on threads of their own, where no world is current: the host is told directly.
    private void OnCancelKeyPress(object? sender, ConsoleCancelEventArgs e)
    {
        // A second Ctrl+C while the first is still being handled kills the process as usual.
        if (_host.QuitRequested) return;
        e.Cancel = true;
        Log.Info("Ctrl+C: quitting after this frame.");
        _host.RequestQuit();
    }

    private void OnTerminate(PosixSignalContext context)
    {
        context.Cancel = true;
        Log.Info($"{context.Signal}: quitting after this frame.");
        _host.RequestQuit();
    }

    private void OnUnhandledException(object sender, UnhandledExceptionEventArgs e)
    {
        Log.Error($"Unhandled exception on thread {Environment.CurrentManagedThreadId}: {e.ExceptionObject}");
        try
        {
            // The process is going down; the store's lock keeps this write apart from one the main thread may be making.
            if (!_host.World.Prefs.TrySave(CrashSaveWait)) Log.Error("Could not save while crashing: the preferences stayed busy or could not be written.");
        }
        catch (Exception saveError)
        {
            Log.Error($"Could not save while crashing: {saveError.Message}");
        }
    }

    private static void OnUnobservedTaskException(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        Log.Error($"A background task failed and nobody looked: {e.Exception}");
        e.SetObserved();
    }
}
