/*
 * Covers how coroutines are advanced, what they can wait for and what ends them. Routines belong
 * to a bare Owner component and note the frame number whenever they run, so the expected values
 * are frame counts after a known number of steps. A routine's first stretch runs inside
 * StartCoroutine, before any step, which is why many logs begin at frame 0. Sixty steps make one
 * second at normal speed, which gives the resume frames for the timed waits.
 */
using System.Collections;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Routines;
using Wallwarden.Engine.Timing;

namespace Wallwarden.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { StrictErrors = true, LogToFile = false });
    private readonly List<string> _log = [];

    public RoutineTests()
    {
        _host.RegisterScene(0, "empty", static () => { });
        _host.Start(0);
    }

    public void Dispose() => _host.Dispose();

    private sealed class Owner : Component;

    private static Owner NewOwner(string name = "owner") => new GameObject(name).AddComponent<Owner>();

    /// <summary>
    /// Logs its name and frame once per resume and does not end by itself, so a missing entry for a
    /// frame means the routine was stopped.
    /// </summary>
    private IEnumerator Ticker(string name)
    {
        while (true)
        {
            _log.Add($"{name}@{Time.FrameCount}");
            yield return null;
        }
    }

    [Fact]
    public void The_first_step_runs_at_once_and_null_waits_one_frame()
    {
        NewOwner().StartCoroutine(Ticker("t"));
        Assert.Equal(["t@0"], _log);
        _host.Steps(3);
        Assert.Equal(["t@0", "t@1", "t@2", "t@3"], _log);
    }

    /// <summary>
    /// One second takes 60 frames at normal speed, 30 at double and 120 at half. At scale 0 the
    /// scaled wait does not resume within the 200 steps, while the real-time wait ignores the
    /// scale.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 60)]
    [InlineData(false, 2f, 30)]
    [InlineData(false, 0.5f, 120)]
    [InlineData(false, 0f, -1)]
    [InlineData(true, 2f, 60)]
    [InlineData(true, 0f, 60)]
    public void Waits_count_scaled_or_real_time(bool realtime, float timeScale, int resumeFrame)
    {
        var resumed = -1;
        NewOwner().StartCoroutine(Wait());
        IEnumerator Wait()
        {
            yield return realtime ? new WaitForSecondsRealtime(1f) : new WaitForSeconds(1f);
            resumed = Time.FrameCount;
        }
        // The routine is already waiting when the scale changes, so the wait has to follow the
        // clock as it runs.
        Time.TimeScale = timeScale;
        _host.Steps(200);
        Assert.Equal(resumeFrame, resumed);
    }

    [Fact]
    public void One_cached_wait_serves_routines_that_started_at_different_times()
    {
        // Shared by both routines, so the moment a wait began has to be kept per routine and not
        // in this object.
        var half = new WaitForSeconds(0.5f);
        var owner = NewOwner();
        var ends = new List<int>();
        IEnumerator Wait()
        {
            yield return half;
            ends.Add(Time.FrameCount);
        }
        owner.StartCoroutine(Wait());
        _host.Steps(10);
        owner.StartCoroutine(Wait());
        _host.Steps(60);
        // Half a second is 30 frames: the first routine started at frame 0 and ends at 30, the
        // second started at 10 and ends at 40.
        Assert.Equal([30, 40], ends);
    }

    [Fact]
    public void Wait_until_resumes_in_the_frame_the_condition_holds()
    {
        var open = false;
        var resumed = -1;
        NewOwner().StartCoroutine(Wait());
        IEnumerator Wait()
        {
            yield return new WaitUntil(() => open);
            resumed = Time.FrameCount;
        }
        _host.Steps(5);
        Assert.Equal(-1, resumed);
        // Changed between frames 5 and 6, so the check in frame 6 is the first that can see it.
        open = true;
        _host.Step();
        Assert.Equal(6, resumed);
    }

    [Fact]
    public void A_nested_routine_runs_at_once_and_the_outer_resumes_in_the_frame_it_ends()
    {
        var owner = NewOwner();
        owner.StartCoroutine(Outer());
        IEnumerator Outer()
        {
            _log.Add($"outer@{Time.FrameCount}");
            // Yielding a bare enumerator and yielding the handle of a started coroutine must
            // behave alike.
            yield return Inner("nested");
            _log.Add($"outer after nested@{Time.FrameCount}");
            yield return owner.StartCoroutine(Inner("handle"));
            _log.Add($"outer after handle@{Time.FrameCount}");
        }
        IEnumerator Inner(string name)
        {
            _log.Add($"{name}@{Time.FrameCount}");
            yield return new WaitForSeconds(0.1f);
            _log.Add($"{name} end@{Time.FrameCount}");
        }
        _host.Steps(20);
        // A tenth of a second is 6 frames. The outer routine carries on in frame 6 itself and
        // starts the second inner one there, so that one ends at 12 and no frame is lost between
        // them.
        Assert.Equal(["outer@0", "nested@0", "nested end@6", "outer after nested@6",
            "handle@6", "handle end@12", "outer after handle@12"], _log);
    }

    public enum Ending
    {
        None,
        StopByHandle,
        StopAll,
        DisableComponent,
        DestroyComponent,
        DestroyObject,
        Deactivate,
        DeactivateParent,
    }

    [Theory]
    [InlineData(Ending.None, true)]
    [InlineData(Ending.StopByHandle, false)]
    [InlineData(Ending.StopAll, false)]
    [InlineData(Ending.DisableComponent, true)]
    [InlineData(Ending.DestroyComponent, false)]
    [InlineData(Ending.DestroyObject, false)]
    [InlineData(Ending.Deactivate, false)]
    [InlineData(Ending.DeactivateParent, false)]
    public void A_routine_ends_with_its_handle_its_owner_or_its_object(Ending ending, bool keepsRunning)
    {
        var parent = new GameObject("parent");
        var owner = NewOwner();
        owner.Transform.SetParent(parent.Transform);
        // A second owner on the same object tells endings that concern one component from those
        // that take the whole object.
        var other = owner.GameObject.AddComponent<Owner>();
        var handle = owner.StartCoroutine(Ticker("mine"));
        other.StartCoroutine(Ticker("other"));
        _host.Steps(2);
        switch (ending)
        {
            case Ending.StopByHandle: owner.StopCoroutine(handle); break;
            case Ending.StopAll: owner.StopAllCoroutines(); break;
            // Disabling a component leaves its routines running, unlike deactivating its object.
            case Ending.DisableComponent: owner.Enabled = false; break;
            case Ending.DestroyComponent: EngineObject.Destroy(owner); break;
            case Ending.DestroyObject: EngineObject.Destroy(owner.GameObject); break;
            case Ending.Deactivate: owner.GameObject.SetActive(false); break;
            case Ending.DeactivateParent: parent.SetActive(false); break;
        }
        _host.Steps(3);
        // Coming back to life does not revive a stopped routine.
        owner.GameObject.SetActive(true);
        parent.SetActive(true);
        _host.Steps(2);
        // Two steps before the ending, three after it and two after reactivation lead to frame 7,
        // so an entry there proves the routine is still alive.
        Assert.Equal(keepsRunning, _log.Contains("mine@7"));
        Assert.Equal(keepsRunning, handle.IsDone == false);
        // The other component's routine stops only when the shared object is destroyed or becomes
        // inactive, whether directly or through its parent.
        var otherSurvives = ending is not (Ending.DestroyObject or Ending.Deactivate or Ending.DeactivateParent);
        Assert.Equal(otherSurvives, _log.Contains("other@7"));
    }

    [Fact]
    public void An_inactive_object_cannot_start_a_routine()
    {
        var owner = NewOwner();
        owner.GameObject.SetActive(false);
        var handle = owner.StartCoroutine(Ticker("t"));
        _host.Steps(2);
        Assert.True(handle.IsDone);
        // An active owner would have logged "t@0" inside StartCoroutine. Here the handle comes
        // back finished and the body is not entered.
        Assert.Empty(_log);
    }
}
