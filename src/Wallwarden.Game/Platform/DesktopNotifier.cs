using System.ComponentModel;
using System.Diagnostics;
using System.Text;
using Wallwarden.Engine.Diagnostics;

namespace Wallwarden.Game.Platform;

/// <summary>
/// Shows a notification through the desktop's notification service (freedesktop notifications
/// on the session bus, by <c>notify-send</c> or else <c>gdbus</c>) when the desktop has one;
/// otherwise the notification goes to the log. The tools get an argument list, never a shell
/// line, so the texts reach the service exactly as written, and are looked for only in folders
/// of PATH given in full.
/// </summary>
/// <param name="toolTimeout">How long a tool may take before it is stopped (default <see cref="ToolTimeout"/>).</param>
public sealed class DesktopNotifier(Func<string, string?> environment, TimeSpan? toolTimeout = null)
{
    public const string AppName = "Wallwarden";

    /// <summary>How long a tool may take by default before it is stopped and its outcome no longer waited for.</summary>
    public static readonly TimeSpan ToolTimeout = TimeSpan.FromSeconds(10);

    private readonly TimeSpan _toolTimeout = toolTimeout ?? ToolTimeout;

    /// <summary>The notifier of this machine's own environment.</summary>
    public static DesktopNotifier Machine { get; } = new(Environment.GetEnvironmentVariable);

    /// <summary>Shows through this machine's desktop (the game's default delivery).</summary>
    public static void Show(LocalNotification n) => Machine.Deliver(n);

    /// <summary>Hands the notification to the desktop; false when it could only be logged.</summary>
    public bool Deliver(LocalNotification n)
    {
        var start = Command(n);
        if (start is null)
        {
            Log.Info($"Notification (no desktop notification service): {n.Title} - {n.Text}");
            return false;
        }
        try
        {
            var p = Process.Start(start);
            if (p is null) throw new InvalidOperationException("the tool did not start");
            _ = Watch(p, n, _toolTimeout, SynchronizationContext.Current);
            Log.Info($"Notification handed to the desktop: {n.Title}");
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Error($"Notification '{n.Title}' could not be shown ({e.Message}): {n.Text}");
            return false;
        }
    }

    /// <summary>The tool call that shows the notification, or null when this desktop has no notification service.</summary>
    public ProcessStartInfo? Command(LocalNotification n)
    {
        if (!HasSessionBus()) return null;
        if (FindTool("notify-send") is { } notifySend)
        {
            var s = Start(notifySend);
            s.ArgumentList.Add("--app-name=" + AppName);
            s.ArgumentList.Add("--urgency=normal");
            // The texts are positional: a title starting with "-" is still a title.
            s.ArgumentList.Add("--");
            s.ArgumentList.Add(n.Title);
            s.ArgumentList.Add(n.Text);
            return s;
        }
        if (FindTool("gdbus") is { } gdbus)
        {
            var s = Start(gdbus);
            foreach (var a in (string[])["call", "--session", "--dest", "org.freedesktop.Notifications", "--object-path", "/org/freedesktop/Notifications", "--method", "org.freedesktop.Notifications.Notify"])
                s.ArgumentList.Add(a);
            // gdbus reads each argument as a typed value: the texts go as quoted strings.
            s.ArgumentList.Add(Quoted(AppName));
            s.ArgumentList.Add("uint32 0");
            s.ArgumentList.Add(Quoted(""));
            s.ArgumentList.Add(Quoted(n.Title));
            s.ArgumentList.Add(Quoted(n.Text));
            s.ArgumentList.Add("@as []");
            s.ArgumentList.Add("@a{sv} {}");
            s.ArgumentList.Add("int32 -1");
            return s;
        }
        return null;
    }

    /// <summary>A text as a quoted string of the typed-value notation gdbus reads.</summary>
    public static string Quoted(string text)
    {
        var b = new StringBuilder(text.Length + 2).Append('\'');
        foreach (var c in text)
        {
            if (c is '\\' or '\'') b.Append('\\');
            b.Append(c);
        }
        return b.Append('\'').ToString();
    }

    private bool HasSessionBus()
    {
        if (!string.IsNullOrEmpty(environment("DBUS_SESSION_BUS_ADDRESS"))) return true;
        // Desktops that start the bus with the user session leave only its socket.
        return environment("XDG_RUNTIME_DIR") is { Length: > 0 } runtime && File.Exists(Path.Combine(runtime, "bus"));
    }

    private string? FindTool(string name)
    {
        if (environment("PATH") is not { Length: > 0 } path) return null;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            // A relative folder (".", "bin") is one of the working directory: a tool planted there must not run.
            if (!Path.IsPathFullyQualified(dir)) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private ProcessStartInfo Start(string tool)
    {
        var s = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The tool finds the same bus as the one that was looked for.
        foreach (var key in (string[])["DBUS_SESSION_BUS_ADDRESS", "XDG_RUNTIME_DIR", "DISPLAY", "WAYLAND_DISPLAY"])
            if (environment(key) is { } v) s.Environment[key] = v;
        return s;
    }

    // The outcome is read off the main thread, and what it says is logged back on it.
    private static async Task Watch(Process p, LocalNotification n, TimeSpan limit, SynchronizationContext? main)
    {
        string? trouble = null;
        using (p)
        {
            using var timeout = new CancellationTokenSource(limit);
            try
            {
                var error = p.StandardError.ReadToEndAsync(timeout.Token);
                _ = p.StandardOutput.ReadToEndAsync(timeout.Token);
                await p.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
                if (p.ExitCode != 0) trouble = $"the tool exited with {p.ExitCode}: {(await error.ConfigureAwait(false)).Trim()}";
            }
            catch (OperationCanceledException)
            {
                trouble = $"the tool gave no answer in {limit.TotalSeconds:0.#} s";
                // A hung tool (a bus that never answers) is not left behind, nor what it started.
                try
                {
                    p.Kill(entireProcessTree: true);
                }
                catch (Exception e) when (e is InvalidOperationException or Win32Exception or NotSupportedException)
                {
                    trouble += $"; it could not be stopped ({e.Message})";
                }
            }
        }
        if (trouble is null) return;
        var line = $"Notification '{n.Title}' was not shown ({trouble}): {n.Text}";
        if (main is null) Log.Warn(line);
        else main.Post(static l => Log.Warn((string)l!), line);
    }
}
