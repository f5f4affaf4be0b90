using System.ComponentModel;
using System.Diagnostics;
using Wallwarden.Engine.Diagnostics;

namespace Wallwarden.Game.Platform;

/// <summary>
/// Shows a notification through the desktop's notification service (the freedesktop
/// <c>notify-send</c> tool) when the machine has one; otherwise the notification goes to the log.
/// </summary>
public static class DesktopNotifier
{
    private const string Tool = "notify-send";

    public static void Show(LocalNotification n)
    {
        var tool = FindTool();
        if (tool is null)
        {
            Log.Info($"Notification (no desktop notification service): {n.Title} - {n.Text}");
            return;
        }
        // An argument list, never a shell line: the texts reach the tool exactly as written.
        var start = new ProcessStartInfo(tool) { UseShellExecute = false };
        start.ArgumentList.Add("--app-name=Wallwarden");
        start.ArgumentList.Add("--urgency=normal");
        start.ArgumentList.Add(n.Title);
        start.ArgumentList.Add(n.Text);
        try
        {
            using var p = Process.Start(start);
            Log.Info($"Notification shown: {n.Title}");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Error($"Notification '{n.Title}' could not be shown ({e.Message}): {n.Text}");
        }
    }

    private static string? FindTool()
    {
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, Tool);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
