/*
 * Checks which game world the static views (Time, Prefs, Log, World.Current) act on when several
 * hosts live in one process. Making a host sets its world current on the making thread, stepping a
 * host switches to its world for that step, and Enter switches until its result is disposed. The
 * tests build hosts on this thread and on a second one, then read the statics back, so the order
 * in which hosts are made and disposed decides what each assertion sees.
 */
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Storage;
using Wallwarden.Engine.Timing;

namespace Wallwarden.Engine.Tests.Core;

/// <summary>Which world the static views show: the one its host made current on this thread, and for each of its steps.</summary>
public sealed class WorldScopeTests
{
    /// <summary>
    /// Reads the frame count and the name only through the statics, so each recorded pair shows
    /// which world was current during that Update.
    /// </summary>
    private sealed class Counter : Component
    {
        public readonly List<(int Frame, string Name)> Seen = [];

        protected internal override void Update() => Seen.Add((Time.FrameCount, Prefs.GetString("name")));
    }

    [Fact]
    public void Each_step_runs_in_its_own_world_and_the_last_made_host_stays_current_between_steps()
    {
        using var a = new TestHost();
        Prefs.SetString("name", "a");
        var inA = new GameObject("counter").AddComponent<Counter>();
        // From here b is current, so the next SetString and GameObject land in b's world and leave
        // a's name at "a".
        using var b = new TestHost();
        Prefs.SetString("name", "b");
        var inB = new GameObject("counter").AddComponent<Counter>();

        // Host a steps while b is the current one; its frames must still run 1 to 4 across both
        // calls, untouched by b's single step.
        a.Host.Steps(3);
        b.Host.Step();
        a.Host.Step();

        Assert.Equal([(1, "a"), (2, "a"), (3, "a"), (4, "a")], inA.Seen);
        Assert.Equal([(1, "b")], inB.Seen);
        Assert.Same(b.World, World.Current);
        // Inside Enter the frame count is a's 4; after the dispose it is b's 1 again.
        using (a.Host.Enter()) Assert.Equal(4, Time.FrameCount);
        Assert.Equal(1, Time.FrameCount);
        Assert.Same(b.Host.Context, SynchronizationContext.Current);
    }

    [Fact]
    public void A_thread_without_a_world_is_told_so_and_a_host_made_elsewhere_does_not_change_this_one()
    {
        using var here = new TestHost();
        Exception? noWorld = null;
        World? madeThere = null;
        // The thread only stores what it saw in locals. An assertion that failed there would be an
        // unhandled exception on a raw thread, which ends the process instead of failing the test.
        var other = new Thread(() =>
        {
            noWorld = Record.Exception(() => Time.FrameCount);
            using var there = new TestHost();
            madeThere = World.Current;
        });
        other.Start();
        Assert.True(other.Join(TimeSpan.FromSeconds(30)));

        Assert.IsType<InvalidOperationException>(noWorld);
        Assert.Contains("No game world is current on this thread", noWorld!.Message, StringComparison.Ordinal);
        Assert.NotSame(here.World, madeThere);
        Assert.Same(here.World, World.Current);
    }

    [Fact]
    public void Once_the_last_host_goes_no_world_is_current()
    {
        var first = new TestHost();
        var second = new TestHost();
        first.Dispose();
        Assert.Same(second.World, World.Current);
        second.Dispose();
        Assert.False(World.HasCurrent);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Lines_logged_where_no_world_is_current_reach_only_the_host_that_takes_them(bool takes)
    {
        var dir = Directory.CreateTempSubdirectory("wallwarden-stray-").FullName;
        try
        {
            // The host is disposed at the end of this block, before the log is read and its
            // directory deleted.
            using (var host = new GameHost(new HostOptions { DataDir = dir, TakesStrayLog = takes, CompactAfterStart = false }))
            {
                var other = new Thread(static () => Log.Error("a crash on another thread"));
                other.Start();
                Assert.True(other.Join(TimeSpan.FromSeconds(30)));
                Log.Info("a line of the game");
            }
            var log = File.ReadAllText(Path.Combine(dir, "wallwarden.log"));
            Assert.Contains("a line of the game", log, StringComparison.Ordinal);
            // Here takes is the expected answer itself: true demands the stray line in the file,
            // false demands its absence.
            Assert.Equal(takes, log.Contains("ERROR a crash on another thread", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
