using System.Collections;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Routines;

namespace Wallwarden.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { StrictErrors = true, LogToFile = false });
    private static readonly List<string> s_calls = [];

    public LifecycleTests()
    {
        s_calls.Clear();
        _host.RegisterScene(0, "A", () => new GameObject("a").AddComponent<Probe>().Label = "a");
        _host.RegisterScene(1, "B", () => new GameObject("b").AddComponent<Probe>().Label = "b");
    }

    public void Dispose() => _host.Dispose();

    private sealed class Probe : Component
    {
        public string Label = "?";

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

    [Fact]
    public void Scene_objects_wake_after_the_build_and_start_before_the_first_update()
    {
        _host.Start(0);
        Assert.Equal(["a.Awake", "a.OnEnable"], s_calls);
        _host.Step();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update"], s_calls);
    }

    [Fact]
    public void Scene_change_and_quit_run_disable_and_destroy()
    {
        _host.Start(0);
        _host.Step();
        s_calls.Clear();
        Engine.Scenes.SceneManager.LoadScene(1);
        _host.Step();
        Assert.Equal(["a.Update", "a.OnDisable", "a.OnDestroy", "b.Awake", "b.OnEnable", "b.Start"], s_calls);
        s_calls.Clear();
        _host.Shutdown();
        Assert.Equal(["b.OnDisable", "b.OnDestroy"], s_calls);
    }

    [Fact]
    public void Timed_destroy_uses_game_time_and_routines_end_with_their_object()
    {
        _host.Start(0);
        var go = new GameObject("x");
        var p = go.AddComponent<Probe>();
        var ticks = 0;
        p.StartCoroutine(Count());
        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        EngineObject.Destroy(go, 1f);
        Engine.Timing.Time.TimeScale = 0.5f;
        _host.Steps(119);
        Assert.True(go);
        _host.Step();
        Assert.False(go);
        var at = ticks;
        _host.Steps(3);
        Assert.Equal(at, ticks);
    }

    [Fact]
    public void Waits_follow_scaled_and_real_time()
    {
        _host.Start(0);
        var p = new GameObject("w").AddComponent<Probe>();
        var scaled = -1;
        var real = -1;
        p.StartCoroutine(W(new WaitForSeconds(1), v => scaled = v));
        p.StartCoroutine(W(new WaitForSecondsRealtime(1), v => real = v));
        IEnumerator W(object wait, Action<int> done)
        {
            yield return wait;
            done(Engine.Timing.Time.FrameCount);
        }
        Engine.Timing.Time.TimeScale = 2f;
        _host.Steps(120);
        Assert.Equal(30, scaled);
        Assert.Equal(60, real);
    }
}
