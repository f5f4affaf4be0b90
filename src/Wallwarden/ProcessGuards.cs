using System.Runtime.InteropServices;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Platform;
using Wallwarden.Engine.Storage;

namespace Wallwarden;

/// <summary>
/// While a game runs: Ctrl+C and SIGTERM ask it to quit (so every OnDestroy runs and the
/// save is written), and failures on other threads are logged with the save flushed.
/// </summary>
internal sealed class ProcessGuards : IDisposable
{
    /// <summary>How long the crash path waits for a write the main thread has under way.</summary>
    private static readonly TimeSpan CrashSaveWait = TimeSpan.FromSeconds(5);

    private readonly PosixSignalRegistration? _term;

    public ProcessGuards()
    {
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

    private static void OnCancelKeyPress(object? sender, ConsoleCancelEventArgs e)
    {
        // A second Ctrl+C while the first is still being handled kills the process as usual.
        if (Application.QuitRequested) return;
        e.Cancel = true;
        Log.Info("Ctrl+C: quitting after this frame.");
        Application.Quit();
    }

    private static void OnTerminate(PosixSignalContext context)
    {
        context.Cancel = true;
        Log.Info($"{context.Signal}: quitting after this frame.");
        Application.Quit();
    }

    private static void OnUnhandledException(object sender, UnhandledExceptionEventArgs e)
    {
        Log.Error($"Unhandled exception on thread {Environment.CurrentManagedThreadId}: {e.ExceptionObject}");
        try
        {
            // The process is going down; the store's lock keeps this write apart from one the main thread may be making.
            if (!Prefs.Store.TrySave(CrashSaveWait)) Log.Error("Could not save while crashing: the preferences stayed busy or could not be written.");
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
