/*
 * Checks how a notification is handed to a desktop tool, which arguments the tool receives and
 * what is logged when that fails. Each test writes shell scripts named like the real tools into a
 * temporary folder and builds a DesktopNotifier whose environment lookups are answered by the
 * test. Deliver returns before the tool's outcome is known, so the tests poll for files the
 * scripts write, or step the host until a warning reaches the log. The scripts need a Unix shell,
 * and the check for ended processes reads /proc.
 */
using System.Runtime.Versioning;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Game.Platform;

namespace Wallwarden.Game.Tests.Bank;

/// <summary>
/// Delivery to the desktop through stand-in notification tools: small scripts in a folder of
/// their own that write down the arguments they were given, found on a PATH the test sets.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class DesktopNotifierTests : IDisposable
{
    private const string Bus = "unix:path=/run/user/1000/bus";

    private readonly string _dir = Directory.CreateTempSubdirectory("wallwarden-desktop-").FullName;
    private readonly TestHost _test = new();

    private static readonly LocalNotification s_full = new("bank", "Bank Full", "Collect Your Money", true, 0);

    public void Dispose()
    {
        _test.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>The tool's outcome comes back to the game's main thread: the host steps until it is logged.</summary>
    private bool Warned(string text) => RealIo.StepUntil(_test.Host, () => _test.Log.Any(l => l.Level == LogLevel.Warning && l.Message.Contains(text, StringComparison.Ordinal)));

    /// <summary>
    /// Scripts write to a .part file and rename it, so once this path exists its content is
    /// complete and can be read without a further wait.
    /// </summary>
    private string ArgsFile => Path.Combine(_dir, "args.txt");

    /// <summary>A stand-in tool that writes one argument a line, then exits with <paramref name="exitCode"/>.</summary>
    private void Tool(string name, int exitCode = 0, string? folder = null) => Script(Path.Combine(folder ?? _dir, name), $"""
        for a in "$@"; do printf '%s\n' "$a"; done > '{ArgsFile}.part'
        mv '{ArgsFile}.part' '{ArgsFile}'
        echo "no notification daemon" >&2
        exit {exitCode}
        """);

    /// <summary>
    /// The shebang and the execute permission are both needed for the file to be started as a
    /// program.
    /// </summary>
    private static void Script(string path, string body)
    {
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>
    /// Answers the notifier's environment lookups from the arguments, leaving the real process
    /// environment alone. Any other name reads as unset, and PATH defaults to the test folder, so a
    /// tool is found only if the test put it there.
    /// </summary>
    private DesktopNotifier Notifier(string? bus = Bus, string? runtimeDir = null, string? path = null, TimeSpan? timeout = null)
        => new(name => name switch
        {
            "PATH" => path ?? _dir,
            "DBUS_SESSION_BUS_ADDRESS" => bus,
            "XDG_RUNTIME_DIR" => runtimeDir,
            _ => null,
        }, timeout);

    /// <summary>Gone, or a zombie no one has reaped yet.</summary>
    private static bool Ended(int pid)
    {
        try
        {
            // The process name stands in parentheses and may itself hold spaces or a closing
            // parenthesis, so the state letter is sought after the last one: "12 (notify-send) Z
            // 1" yields Z.
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            return stat[(stat.LastIndexOf(')') + 2)..][0] is 'Z' or 'X';
        }
        catch (IOException)
        {
            // A missing /proc entry means the process has gone.
            return true;
        }
    }

    private string[] ArgumentsPassed()
    {
        Assert.True(SpinWait.SpinUntil(() => File.Exists(ArgsFile), TimeSpan.FromSeconds(20)), "the tool never ran");
        return File.ReadAllLines(ArgsFile);
    }

    [Fact]
    public void Notify_send_gets_the_title_and_text_as_single_arguments_exactly_as_written()
    {
        Tool("notify-send");
        // The title begins with a dash to show why "--" must come before it, and the shell
        // characters must arrive unexpanded. The text ends in a backslash and the letter n, not a
        // line break, so it still fills one line of the arguments file.
        var tricky = s_full with { Title = "-Bank Full; rm -rf ~ $(id) 'x' `y`", Text = "Collect \"Your\" Money\\n" };

        Assert.True(Notifier().Deliver(tricky));

        Assert.Equal(["--app-name=Wallwarden", "--urgency=normal", "--", tricky.Title, tricky.Text], ArgumentsPassed());
    }

    [Fact]
    public void Without_notify_send_gdbus_calls_the_notification_service_with_quoted_texts()
    {
        Tool("gdbus");
        // gdbus parses its parameters as typed values, so a quote or backslash inside a text has
        // to be escaped: C:\Coins is passed as 'C:\\Coins'.
        var quoted = s_full with { Title = "Bank 'Full'", Text = "C:\\Coins" };

        Assert.True(Notifier().Deliver(quoted));

        Assert.Equal(
        [
            "call", "--session", "--dest", "org.freedesktop.Notifications", "--object-path", "/org/freedesktop/Notifications",
            "--method", "org.freedesktop.Notifications.Notify",
            "'Wallwarden'", "uint32 0", "''", "'Bank \\'Full\\''", "'C:\\\\Coins'", "@as []", "@a{sv} {}", "int32 -1",
        ], ArgumentsPassed());
    }

    [Fact]
    public void A_session_bus_found_only_by_its_socket_counts_as_a_desktop()
    {
        Tool("notify-send");
        var runtime = Directory.CreateDirectory(Path.Combine(_dir, "runtime")).FullName;
        // The same folder is tried before and after a file named "bus" appears in it, so that file
        // alone makes the difference; an ordinary empty one is enough.
        Assert.Null(Notifier(bus: null, runtimeDir: runtime).Command(s_full));
        File.WriteAllText(Path.Combine(runtime, "bus"), "");
        Assert.NotNull(Notifier(bus: null, runtimeDir: runtime).Command(s_full));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Without_a_session_bus_or_a_tool_the_notification_goes_to_the_log(bool haveBus, bool haveTool)
    {
        if (haveTool) Tool("notify-send");

        Assert.False(Notifier(bus: haveBus ? Bus : null).Deliver(s_full));

        Assert.Contains(_test.Log, static l => l.Message == "Notification (no desktop notification service): Bank Full - Collect Your Money");
        Assert.False(File.Exists(ArgsFile));
    }

    [Fact]
    public void A_tool_that_fails_is_logged_with_what_it_said()
    {
        Tool("notify-send", exitCode: 3);

        // True says only that a tool was launched. Its exit code and error output come later, as a
        // warning in the log.
        Assert.True(Notifier().Deliver(s_full));

        Assert.True(Warned("was not shown (the tool exited with 3: no notification daemon)"));
    }

    [Fact]
    public void A_tool_in_a_relative_folder_of_path_is_never_run_and_the_search_goes_on_in_full_folders()
    {
        var planted = Directory.CreateDirectory(Path.Combine(_dir, "planted")).FullName;
        Tool("notify-send", folder: planted);
        var relative = Path.GetRelativePath(Environment.CurrentDirectory, planted);
        // Proves that the relative path does lead to the script from the current folder, so the
        // null results below come from a refusal and not from a missing file.
        Assert.True(File.Exists(Path.Combine(relative, "notify-send")));

        Assert.Null(Notifier(path: relative).Command(s_full));
        Assert.Null(Notifier(path: "." + Path.DirectorySeparatorChar + relative).Command(s_full));

        Tool("gdbus");
        Assert.Equal(Path.Combine(_dir, "gdbus"), Notifier(path: relative + Path.PathSeparator + _dir).Command(s_full)!.FileName);
    }

    [Fact]
    public void A_tool_that_hangs_is_stopped_with_what_it_started_and_logged()
    {
        var pids = Path.Combine(_dir, "pids.txt");
        // The script records its own process id and that of the background sleep, then waits on
        // it, so it outlasts the half-second limit by far.
        Script(Path.Combine(_dir, "notify-send"), $"""
            sleep 60 &
            echo "$$ $!" > '{pids}.part'
            mv '{pids}.part' '{pids}'
            wait
            """);

        Assert.True(Notifier(timeout: TimeSpan.FromSeconds(0.5)).Deliver(s_full));

        Assert.True(SpinWait.SpinUntil(() => File.Exists(pids), TimeSpan.FromSeconds(20)), "the tool never ran");
        var started = File.ReadAllText(pids).Split(' ', StringSplitOptions.TrimEntries).Select(int.Parse).ToArray();
        Assert.True(Warned("was not shown (the tool gave no answer in 0.5 s)"));
        // Five seconds is much shorter than the 60-second sleep, so both processes can have ended
        // only by being stopped. Killing the shell alone would leave the sleep running and fail
        // here.
        Assert.True(SpinWait.SpinUntil(() => started.All(Ended), TimeSpan.FromSeconds(5)), "the hung tool was left running");
    }
}
