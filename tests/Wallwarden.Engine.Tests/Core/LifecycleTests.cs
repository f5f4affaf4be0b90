/*
 * Records the order in which the engine calls component methods through waking, starting,
 * updating, disabling and destruction. Probe components append to one shared list, and the tests
 * drive the host step by step and compare that list with the expected sequence. Scene 0
 * contributes an object named a and scene 1 one named b, so their entries appear among those of
 * objects a test adds itself. The later tests use no probes of their own and watch instead for the
 * frame in which a timed destroy makes an object test as false.
 */
using System.Collections;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Routines;
using Wallwarden.Engine.Scenes;
using Wallwarden.Engine.Timing;

namespace Wallwarden.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { StrictErrors = true, LogToFile = false });
    /// <summary>
    /// Static so that the nested components can reach it without a reference to the test. The
    /// constructor therefore has to clear it, since entries would otherwise carry over from the
    /// previous test.
    /// </summary>
    private static readonly List<string> s_calls = [];

    public LifecycleTests()
    {
        s_calls.Clear();
        _host.RegisterScene(0, "A", () => new GameObject("a").AddComponent<Probe>());
        _host.RegisterScene(1, "B", () => new GameObject("b").AddComponent<Probe>());
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Logs its calls under its object's name (set before Awake, unlike a field).</summary>
    private class Probe : Component
    {
        protected string Label => GameObject.Name;

        protected internal override void Awake() => s_calls.Add($"{Label}.Awake");

        protected internal override void OnEnable() => s_calls.Add($"{Label}.OnEnable");

        protected internal override IEnumerator? Start()
        {
            s_calls.Add($"{Label}.Start");
            return null;
        }

        protected internal override void Update() => s_calls.Add($"{Label}.Update");

        protected internal override void OnDisable() => s_calls.Add($"{Label}.OnDisable");

        protected internal override void OnDestroy() => s_calls.Add($"{Label}.OnDestroy");
    }

    private sealed class RoutineStart : Probe
    {
        /// <summary>
        /// Replaces the probe's plain Start with an iterator. Its log entries come from the body,
        /// so they show when the routine is advanced and not merely when Start is called.
        /// </summary>
        protected internal override IEnumerator? Start() => Body();

        private IEnumerator Body()
        {
            s_calls.Add($"{Label}.Start");
            yield return null;
            s_calls.Add($"{Label}.Start resumed");
        }
    }

    /// <summary>Makes a new object with a probe from inside its own first Update.</summary>
    private sealed class Spawner : Component
    {
        private bool _done;

        protected internal override void Update()
        {
            // Without this guard a further object would appear in the second frame and add its own
            // wake and start entries to the log.
            if (_done) return;
            _done = true;
            new GameObject("new").AddComponent<Probe>();
            s_calls.Add("spawned");
        }
    }

    [Fact]
    public void Scene_objects_wake_after_the_build_and_start_before_the_first_update()
    {
        _host.Start(0);
        // Waking belongs to the scene build inside Start(0), while the component's own Start waits
        // for the first step.
        Assert.Equal(["a.Awake", "a.OnEnable"], s_calls);
        _host.Step();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update"], s_calls);
    }

    [Fact]
    public void A_start_routine_runs_its_first_step_before_the_first_update_and_resumes_next_frame()
    {
        _host.Start(0);
        new GameObject("r").AddComponent<RoutineStart>();
        _host.Steps(2);
        Assert.Equal(["a.Awake", "a.OnEnable", "r.Awake", "r.OnEnable",
            "a.Start", "r.Start", "a.Update", "r.Update",
            "a.Update", "r.Update", "r.Start resumed"], s_calls);
    }

    [Fact]
    public void An_object_made_during_update_wakes_at_once_and_starts_before_its_first_update()
    {
        _host.Start(0);
        new GameObject("s").AddComponent<Spawner>();
        _host.Step();
        // The new object wakes inside AddComponent, before "spawned" is logged. Its Start still
        // falls in this frame, but its first Update comes only in the next.
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "new.Awake", "new.OnEnable", "spawned", "new.Start"], s_calls);
        s_calls.Clear();
        _host.Step();
        Assert.Equal(["a.Update", "new.Update"], s_calls);
    }

    [Fact]
    public void A_component_disabled_before_its_start_starts_only_when_enabled_again()
    {
        _host.Start(0);
        var world = World.Current;
        // An open build holds back waking, which lets the component be disabled before OnEnable
        // can run. EndBuild then wakes it, so Awake is logged but OnEnable and Start are not.
        world.BeginBuild();
        var p = new GameObject("d").AddComponent<Probe>();
        p.Enabled = false;
        world.EndBuild();
        _host.Steps(3);
        Assert.DoesNotContain("d.Start", s_calls);
        Assert.Contains("d.Awake", s_calls);
        s_calls.Clear();
        p.Enabled = true;
        _host.Step();
        // OnEnable runs inside the Enabled setter, before the step. The overdue Start then comes
        // ahead of the frame's updates.
        Assert.Equal(["d.OnEnable", "d.Start", "a.Update", "d.Update"], s_calls);
    }

    public static TheoryData<string, string[]> Endings => new()
    {
        { "deactivate", ["x.OnDisable"] },
        // Destroy waits for the frame end, so that frame's Update still runs.
        { "destroy", ["x.Update", "x.OnDisable", "x.OnDestroy"] },
        { "destroy component", ["x.Update", "x.OnDisable", "x.OnDestroy"] },
        { "quit", ["x.OnDisable", "x.OnDestroy"] },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Endings_run_disable_then_destroy_once_and_stop_updates(string ending, string[] expected)
    {
        _host.Start(0);
        var go = new GameObject("x");
        var p = go.AddComponent<Probe>();
        _host.Step();
        s_calls.Clear();
        switch (ending)
        {
            case "deactivate": go.SetActive(false); break;
            case "destroy": EngineObject.Destroy(go); break;
            case "destroy component": EngineObject.Destroy(p); break;
            case "quit": _host.Shutdown(); break;
        }
        // Two steps cover the frame in which a destroy takes effect and one more, in which a stray
        // update or a second OnDestroy would show up. After a quit the host is not stepped again.
        if (!_host.IsShutDown) _host.Steps(2);
        s_calls.RemoveAll(static c => c.StartsWith("a.", StringComparison.Ordinal));
        Assert.Equal(expected, s_calls);
    }

    [Fact]
    public void Reactivation_runs_on_enable_again_but_never_awake_or_start()
    {
        _host.Start(0);
        var go = new GameObject("x");
        go.AddComponent<Probe>();
        _host.Step();
        go.SetActive(false);
        _host.Step();
        s_calls.Clear();
        go.SetActive(true);
        _host.Step();
        // OnEnable comes straight from SetActive. Start already ran in the first step and is not
        // repeated.
        Assert.Equal(["x.OnEnable", "a.Update", "x.Update"], s_calls);
    }

    [Fact]
    public void Scene_change_and_quit_run_disable_and_destroy()
    {
        _host.Start(0);
        _host.Step();
        s_calls.Clear();
        SceneManager.LoadScene(1);
        _host.Step();
        // The old scene gets its full update before the load at the frame's end. The new scene
        // wakes and starts in that same frame but has no update yet.
        Assert.Equal(["a.Update", "a.OnDisable", "a.OnDestroy", "b.Awake", "b.OnEnable", "b.Start"], s_calls);
        s_calls.Clear();
        _host.Shutdown();
        Assert.Equal(["b.OnDisable", "b.OnDestroy"], s_calls);
    }

    /// <summary>
    /// A step is a sixtieth of a second of real time. At scale 0.5 one game second takes 120 steps,
    /// at scale 2 it takes 30, and at scale 0 the object outlasts the 300 steps, leaving -1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 30)]
    [InlineData(0.5f, 1f, 120)]
    [InlineData(2f, 1f, 30)]
    [InlineData(0f, 0.1f, -1)]
    public void Timed_destroy_counts_game_time(float timeScale, float seconds, int goneAtFrame)
    {
        _host.Start(0);
        var go = new GameObject("x");
        EngineObject.Destroy(go, seconds);
        // Set after the destroy is requested, so the delay has to follow the running clock and
        // cannot be turned into a frame count up front.
        Time.TimeScale = timeScale;
        var gone = -1;
        for (var frame = 1; frame <= 300 && gone < 0; frame++)
        {
            _host.Step();
            if (!go) gone = frame;
        }
        Assert.Equal(goneAtFrame, gone);
    }

    [Fact]
    public void A_paused_timed_destroy_resumes_with_the_clock()
    {
        _host.Start(0);
        var go = new GameObject("x");
        EngineObject.Destroy(go, 0.5f);
        _host.Steps(15);
        Time.TimeScale = 0f;
        _host.Steps(100);
        Assert.True(go);
        Time.TimeScale = 1f;
        // Fifteen frames before the pause and fourteen after make 29 of the 30 that half a second
        // needs, so the next step is the one that destroys it.
        _host.Steps(14);
        Assert.True(go);
        _host.Step();
        Assert.False(go);
    }
}
