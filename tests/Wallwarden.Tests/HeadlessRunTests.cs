/*
 * Runs the game without a window and judges it by its exit code, console text and the files left
 * in its data folder. Some tests go through RunMain, which calls Program.Main in this process with
 * the console captured; others call GameRunner.Run with a small scene built from the components at
 * the end, and one starts a child process so it can be killed. In-process tests read
 * Time.FrameCount after the run has returned.
 */
using System.Diagnostics;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Platform;
using Wallwarden.Engine.Storage;
using Wallwarden.Engine.Timing;

namespace Wallwarden.Tests;

public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// Only a name: the folder is not created here, so a test can leave that to the game or prepare
    /// it first. The GUID keeps each test's files apart.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "wallwarden-run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Runs_the_game_for_the_asked_frames_and_shuts_down()
    {
        var shot = Path.Combine(_dir, "shot.png");
        // A screenshot is asked for although nothing is drawn: the run must say so, leave no file
        // and still exit with 0.
        var (code, output, _) = RunMain("--headless", "--frames", "30", "--seed", "7", "--data-dir", _dir, "--screenshot", shot);

        Assert.Equal(0, code);
        Assert.Equal(30, Time.FrameCount);
        Assert.Contains("no screenshot is taken", output);
        Assert.False(File.Exists(shot));
        var log = File.ReadAllText(Path.Combine(_dir, "wallwarden.log"));
        Assert.Contains("seed 7,", log);
        Assert.Contains("Shut down.", log);
    }

    [Theory]
    [InlineData("--frames x --data-dir {dir}", 2, "Usage:")]
    [InlineData("--headless --scene 9 --frames 1 --data-dir {dir}", 2, "Scene 9 is not in the build")]
    [InlineData("--help", 0, "--data-dir DIR")]
    [InlineData("--headless --frames 1 --data-dir {file}", 2, "is a file, not a folder")]
    [InlineData("--headless --frames 1 --data-dir {file}/inside", 2, "cannot be made")]
    public void Exit_codes(string line, int expectedCode, string expectedText)
    {
        // An ordinary file is placed in the folder for the rows that pass a file, or a path
        // beneath one, as the data folder.
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "not a folder");
        var (code, output, errors) = RunMain(line.Replace("{dir}", _dir).Replace("{file}", file).Split(' '));

        Assert.Equal(expectedCode, code);
        // The two streams are joined because a row does not say which of them carries the text.
        Assert.Contains(expectedText, output + errors);
    }

    [Fact]
    public void Without_a_frame_limit_runs_until_the_game_quits()
    {
        // Frames is left unset, so only the component's quit request ends this loop.
        var code = GameRunner.Run(new GameOptions { Headless = true, DataDir = _dir }, host =>
            host.RegisterScene(0, "Quits", () => new GameObject("quitter").AddComponent<QuitAtFrame20>()));

        Assert.Equal(0, code);
        Assert.Equal(20, Time.FrameCount);
    }

    [Fact]
    public void A_crash_in_the_loop_still_runs_OnDestroy_and_saves()
    {
        var code = GameRunner.Run(new GameOptions { Headless = true, Frames = 100, DataDir = _dir }, host =>
        {
            host.RegisterScene(0, "Doomed", () => new GameObject("wallet").AddComponent<SaveOnDestroy>());
            // The hook throws on frame 10, far short of the 100 frame limit. The value 10 in
            // prefs.json can come only from OnDestroy, so it shows that teardown ran and that
            // preferences were written after it.
            FrameHooks.AddEarly(static () =>
            {
                if (Time.FrameCount == 10) throw new InvalidOperationException("boom at frame 10");
            });
        });

        Assert.Equal(1, code);
        Assert.Contains("\"saved\": 10", File.ReadAllText(Path.Combine(_dir, "prefs.json")));
        var log = File.ReadAllText(Path.Combine(_dir, "wallwarden.log"));
        Assert.Contains("The game crashed: System.InvalidOperationException: boom at frame 10", log);
        // The indented word is how a .NET stack trace line begins, so the log must hold the trace
        // as well as the message.
        Assert.Contains("   at ", log);
    }

    [Fact]
    public void A_full_disk_never_crashes_the_game_the_save_stays_as_it_was_and_is_written_when_space_returns()
    {
        // /dev/full is a Linux device: every write to it fails as a full disk does.
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(_dir);
        var prefs = Path.Combine(_dir, "prefs.json");
        // Spaced differently from what the game writes, so any rewrite would change the bytes.
        File.WriteAllText(prefs, "{ \"saved\": 0 }");
        // Log writes fail for the whole run too, not only the saves.
        File.CreateSymbolicLink(Path.Combine(_dir, "wallwarden.log"), "/dev/full");
        var before = File.ReadAllBytes(prefs);
        var unchanged = true;

        var code = GameRunner.Run(new GameOptions { Headless = true, Frames = 60, DataDir = _dir }, host =>
            host.RegisterScene(0, "Busy", () => new GameObject("wallet").AddComponent<SaveEveryFrame>().FullUntil = () =>
            {
                // Checked at each Update, also after space has returned, so the old bytes must
                // stay until the last one. The new value is looked for only after Run returns.
                unchanged &= before.AsSpan().SequenceEqual(File.ReadAllBytes(prefs));
                // The disk stays full until frame 40: every try finds the temporary file's place full again.
                var tmp = prefs + ".tmp";
                // The link is made again whenever it is gone, so a save that clears its temporary
                // file meets a full disk on the next try as well.
                if (Time.FrameCount >= 40) File.Delete(tmp);
                else if (!File.Exists(tmp)) File.CreateSymbolicLink(tmp, "/dev/full");
                return Time.FrameCount < 40;
            }));

        Assert.Equal(0, code);
        Assert.True(unchanged);
        Assert.Equal("{\n  \"saved\": 60\n}", File.ReadAllText(prefs));
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_says_so_and_exits_2()
    {
        Directory.CreateDirectory(_dir);
        // This process plays the first game by holding the lock. The second must be turned away
        // before it opens the log; once the lock is released, the same command succeeds.
        using (DataFolderLock.TryTake(_dir, out _))
        {
            var (code, _, errors) = RunMain("--headless", "--frames", "1", "--data-dir", _dir);
            Assert.Equal(2, code);
            Assert.Contains($"another game is running on the data folder {_dir}", errors);
            Assert.False(File.Exists(Path.Combine(_dir, "wallwarden.log")));
        }
        Assert.Equal(0, RunMain("--headless", "--frames", "1", "--data-dir", _dir).Code);
    }

    [Fact]
    public void A_game_killed_while_it_runs_leaves_no_lock_behind()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in (string[])[typeof(Program).Assembly.Location, "--headless", "--data-dir", _dir]) start.ArgumentList.Add(a);
        using (var game = Process.Start(start)!)
        {
            // The headless line in the log is the sign that the child is up. No frame limit is
            // passed, so it keeps running until killed.
            var log = Path.Combine(_dir, "wallwarden.log");
            var waited = Stopwatch.StartNew();
            while (!(File.Exists(log) && File.ReadAllText(log).Contains("Wallwarden: headless")) && waited.Elapsed < TimeSpan.FromSeconds(30)) game.WaitForExit(50);
            // Proves the child really holds the lock; without this the successful run at the end
            // would show nothing.
            using (DataFolderLock.TryTake(_dir, out var busy)) Assert.Contains("another game is running", busy);
            // SIGKILL: no handler of the game's runs.
            game.Kill();
            // Kill can return before the process is gone, so wait for its end before trying the
            // folder again.
            Assert.True(game.WaitForExit(10_000));
        }

        Assert.Equal(0, RunMain("--headless", "--frames", "1", "--data-dir", _dir).Code);
    }

    /// <summary>
    /// The console writers belong to the whole process, so they are put back even when Main throws.
    /// The tuple is evaluated left to right, so the texts are read after Main has finished.
    /// </summary>
    private static (int Code, string Output, string Errors) RunMain(params string[] args)
    {
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        using var output = new StringWriter();
        using var errors = new StringWriter();
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            return (Program.Main(args), output.ToString(), errors.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    private sealed class QuitAtFrame20 : Component
    {
        protected override void Update()
        {
            if (Time.FrameCount == 20) Application.Quit();
        }
    }

    private sealed class SaveEveryFrame : Component
    {
        public Func<bool> FullUntil = static () => false;

        protected override void Update()
        {
            // Runs before the save, so the callback sets the state of the disk that this frame's
            // value meets.
            FullUntil();
            Prefs.SetInt("saved", Time.FrameCount);
        }
    }

    private sealed class SaveOnDestroy : Component
    {
        protected override void OnDestroy() => Prefs.SetInt("saved", Time.FrameCount);
    }
}
