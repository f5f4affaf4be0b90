/*
 * Shows how work from other threads gets back to the thread that steps the host. Awaited
 * continuations, posts and sends queue up in the host's context, and a step drains that queue. The
 * test thread plays the main thread, because it starts the host and calls Step itself. Tests
 * therefore wait for Pending to rise before stepping, and check that nothing has run until they
 * do.
 */
using System.Collections;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Timing;

namespace Wallwarden.Engine.Tests.Core;

public sealed class MainThreadContextTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { StrictErrors = true, LogToFile = false });

    public MainThreadContextTests()
    {
        _host.RegisterScene(0, "empty", static () => { });
        _host.Start(0);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Awaits work on a pool thread the way a service call does.</summary>
    private sealed class Fetcher : Component
    {
        /// <summary>
        /// Holds the worker until the test opens it, so the await cannot finish during the first
        /// step.
        /// </summary>
        public readonly ManualResetEventSlim Gate = new();
        public int WorkerThread;
        public int ResumedThread;
        public int ResumedFrame = -1;

        protected internal override IEnumerator? Start()
        {
            // Started from inside a step, so the await captures the context current there and its
            // continuation is queued to it.
            _ = Fetch();
            return null;
        }

        private async Task Fetch()
        {
            WorkerThread = await Task.Run(() =>
            {
                Gate.Wait();
                return Environment.CurrentManagedThreadId;
            });
            ResumedThread = Environment.CurrentManagedThreadId;
            ResumedFrame = Time.FrameCount;
        }
    }

    [Fact]
    public void An_await_in_a_component_resumes_on_the_main_thread_during_the_next_step()
    {
        var main = Environment.CurrentManagedThreadId;
        var fetcher = new GameObject("f").AddComponent<Fetcher>();
        _host.Step();
        fetcher.Gate.Set();
        // Only watches the queue and does not step, so the continuation must still be waiting when
        // the next line looks.
        Assert.True(SpinWait.SpinUntil(() => _host.Context.Pending > 0, TimeSpan.FromSeconds(30)), "the continuation was never queued");
        Assert.Equal(-1, fetcher.ResumedFrame);
        _host.Step();
        // Frame 1 ran Start and began the await; frame 2 drains the queue.
        Assert.Equal(2, fetcher.ResumedFrame);
        Assert.Equal(main, fetcher.ResumedThread);
        Assert.NotEqual(main, fetcher.WorkerThread);
    }

    [Fact]
    public void Work_posted_while_pumping_waits_for_the_next_frame()
    {
        var ran = new List<int>();
        _host.Context.Post(_ =>
        {
            ran.Add(Time.FrameCount);
            // Posted from within the drain. If the same drain picked it up, both entries would be
            // 1.
            _host.Context.Post(_ => ran.Add(Time.FrameCount), null);
        }, null);
        _host.Steps(2);
        Assert.Equal([1, 2], ran);
    }

    [Fact]
    public void A_send_from_another_thread_runs_on_the_main_thread_at_the_next_step_and_then_returns()
    {
        var main = Environment.CurrentManagedThreadId;
        var ranOn = 0;
        var sender = Task.Run(() => _host.Context.Send(_ => ranOn = Environment.CurrentManagedThreadId, null));
        Assert.True(SpinWait.SpinUntil(() => _host.Context.Pending > 0, TimeSpan.FromSeconds(30)), "the send was never queued");
        // Send blocks its caller until the callback has run, so the task cannot finish before the
        // step.
        Assert.False(sender.IsCompleted);

        _host.Step();

        Assert.True(SpinWait.SpinUntil(() => sender.IsCompleted, TimeSpan.FromSeconds(30)), "the sender was not released");
        Assert.Null(sender.Exception);
        Assert.Equal(main, ranOn);
    }

    [Fact]
    public void A_send_the_main_thread_does_not_run_in_time_fails_and_never_runs_later()
    {
        _host.Context.SendTimeout = TimeSpan.FromMilliseconds(100);
        var ran = 0;
        Exception? error = null;
        var sender = Task.Run(() => error = Record.Exception(() => _host.Context.Send(_ => ran++, null)));

        Assert.True(SpinWait.SpinUntil(() => sender.IsCompleted, TimeSpan.FromSeconds(30)), "the send never gave up");
        Assert.IsType<TimeoutException>(error);
        // The main thread was not stepping while the send waited. These steps drain the queue
        // afterwards and must find the timed-out callback withdrawn, leaving ran at 0.
        _host.Steps(2);

        Assert.Equal(0, ran);
        Assert.Equal(0, _host.Context.Pending);
    }
}
