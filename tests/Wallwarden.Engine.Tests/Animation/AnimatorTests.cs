/*
 * Checks the Animator by stepping a real GameHost with no window and comparing states, sprites and
 * events with exact frame numbers. The constructor starts an empty scene, so each test builds its
 * own objects and the first step is frame 1. Most tests use NewUnit, which joins an Animator, a
 * sprite renderer and an event-recording Swordsman, by default with the Fighter controller. Events
 * and state changes go into one shared log, so their order can be asserted too. A step is 1/60
 * second, and the expected numbers follow from that and the clip lengths.
 */
using System.Numerics;
using Wallwarden.Engine.Animation;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.Timing;

namespace Wallwarden.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so the host, its frame count
    /// and the log start afresh every time.
    /// </summary>
    private readonly GameHost _host = new(new HostOptions { StrictErrors = true, LogToFile = false });
    private readonly List<string> _log = [];

    public AnimatorTests()
    {
        _host.RegisterScene(0, "empty", static () => { });
        _host.Start(0);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Names count from zero, so the last of three "dead" frames is "dead2".
    /// </summary>
    private static Sprite[] Frames(string name, int count)
    {
        var frames = new Sprite[count];
        for (var i = 0; i < count; i++) frames[i] = new Sprite(new Texture(1, 1), name: $"{name}{i}");
        return frames;
    }

    /// <summary>The controller of a fighting unit: idle and walk loops, an attack with its blow, hurt and dead.</summary>
    private static AnimatorController Fighter()
    {
        var c = new AnimatorController("fighter");
        // Four frames at 8 per second last 0.5 s, or 30 steps. By the same sum attack takes 30
        // steps, hurt 12 and dead 18; changing a count or rate here moves the frame numbers
        // expected below.
        c.AddState("idle", new AnimationClip("idle", Frames("idle", 4), 8f, loop: true));
        c.AddState("walk", new AnimationClip("walk", Frames("walk", 4), 8f, loop: true));
        // The events are added out of time order on purpose of the check: Hit at 0.25 s must still
        // be heard before AttackEnd at 0.5 s.
        c.AddState("attack", new AnimationClip("attack", Frames("attack", 6), 12f).AddEvent(0.5f, "AttackEnd").AddEvent(0.25f, "Hit"));
        c.AddState("hurt", new AnimationClip("hurt", Frames("hurt", 2), 10f));
        c.AddState("dead", new AnimationClip("dead", Frames("dead", 3), 10f));
        // Order matters among transitions from one state: with both walking and attack set, idle
        // goes to walk because this one was added first.
        c.AddTransition("idle", "walk").WhenBool("walking", true);
        c.AddTransition("walk", "idle").WhenBool("walking", false).WithExitTime(1f);
        c.AddTransition("idle", "attack").WhenTrigger("attack");
        c.AddTransition("walk", "attack").WhenTrigger("attack");
        // With no condition, the transition is taken when the clip has run out, here 30 steps
        // after the attack began.
        c.AddTransition("attack", "idle");
        c.AddTransition("hurt", "idle");
        c.AddAnyStateTransition("dead").WhenBool("dead", true);
        // The extra condition keeps a dead unit from being pulled into hurt, and so leaves the
        // hurt trigger set while it is dead.
        c.AddAnyStateTransition("hurt").WhenTrigger("hurt").WhenBool("dead", false);
        return c;
    }

    /// <summary>Lands the blow on the frame of the "Hit" event, as a unit does.</summary>
    private sealed class Swordsman : Component, IAnimationEventReceiver
    {
        /// <summary>
        /// Null turns recording off, which the allocation test needs because building the strings
        /// allocates.
        /// </summary>
        public List<string>? Log;
        public Action<Animator, string>? OnEvent;

        public void OnAnimationEvent(string name)
        {
            Log?.Add($"{GameObject.Name} {name}@{Time.FrameCount}");
            OnEvent?.Invoke(GetComponent<Animator>()!, name);
        }
    }

    private (Animator Animator, SpriteRenderer Renderer, Swordsman Unit) NewUnit(string name = "unit", AnimatorController? controller = null)
    {
        var go = new GameObject(name);
        var sr = go.AddComponent<SpriteRenderer>();
        var animator = go.AddComponent<Animator>();
        var unit = go.AddComponent<Swordsman>();
        unit.Log = _log;
        animator.Controller = controller ?? Fighter();
        return (animator, sr, unit);
    }

    /// <summary>
    /// The state is compared after the whole step, so an event raised during a step is logged
    /// before the state change of that same frame. A state entered and left within one step would
    /// not show up.
    /// </summary>
    private void StepLoggingStates(Animator animator, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            var before = animator.CurrentStateName;
            _host.Step();
            if (animator.CurrentStateName != before) _log.Add($"{animator.CurrentStateName}@{Time.FrameCount}");
        }
    }

    /// <summary>
    /// The attack starts at frame 4, so Hit falls 15 steps later at 19 and AttackEnd 30 steps later
    /// at 34, the frame that also returns to idle. Walking is still true, so walk follows one frame
    /// later: a step takes one transition, not a chain.
    /// </summary>
    [Fact]
    public void A_unit_walks_strikes_on_the_blow_and_returns_to_its_walk()
    {
        var (animator, _, _) = NewUnit();
        // Another object's receiver and a switched-off one on the unit must not hear the unit's events.
        NewUnit("bystander");
        var deaf = animator.GameObject.AddComponent<Swordsman>();
        deaf.Log = _log;
        deaf.Enabled = false;
        StepLoggingStates(animator, 1);
        animator.SetBool("walking", true);
        StepLoggingStates(animator, 2);
        animator.SetTrigger("attack");
        StepLoggingStates(animator, 40);
        Assert.Equal(["walk@2", "attack@4", "unit Hit@19", "unit AttackEnd@34", "idle@34", "walk@35"], _log);
        Assert.False(animator.IsTriggerSet("attack"));
    }

    /// <summary>
    /// Walking is switched off after frame 40, nine frames into the second stride, so an immediate
    /// exit would show as idle@41.
    /// </summary>
    [Fact]
    public void Leaving_a_loop_at_exit_time_one_finishes_the_stride()
    {
        var (animator, _, _) = NewUnit();
        animator.SetBool("walking", true);
        StepLoggingStates(animator, 40);
        animator.SetBool("walking", false);
        StepLoggingStates(animator, 30);
        // The walk began at frame 1 and one stride is 30 frames: the second ends at frame 61.
        Assert.Equal(["walk@1", "idle@61"], _log);
    }

    /// <summary>
    /// At 8 frames per second a sprite lasts 7.5 steps: step 7 gives 0.93 and still shows sprite 0,
    /// step 8 gives 1.07 and shows sprite 1. Step 30 gives exactly 4, which wraps to 0 in a loop
    /// and holds at 3 otherwise.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 0)]
    [InlineData(true, 7, 0)]
    [InlineData(true, 8, 1)]
    [InlineData(true, 29, 3)]
    [InlineData(true, 30, 0)]
    [InlineData(true, 38, 1)]
    [InlineData(false, 30, 3)]
    [InlineData(false, 300, 3)]
    public void Frames_follow_the_frame_rate_and_loop_or_hold_the_last(bool loop, int steps, int frame)
    {
        var frames = Frames("f", 4);
        var c = new AnimatorController();
        c.AddState("only", new AnimationClip("f", frames, 8f, loop));
        var (_, sr, _) = NewUnit(controller: c);
        _host.Steps(steps);
        Assert.Same(frames[frame], sr.Sprite);
    }

    /// <summary>
    /// The decoy is also called "Body" but sits directly under the unit, so a search by last name
    /// alone could pick it. At 2 frames per second, 31 steps lie just past the change to the second
    /// sprite.
    /// </summary>
    [Fact]
    public void A_clip_drives_the_renderer_on_its_named_child_only()
    {
        var frames = Frames("body", 2);
        var c = new AnimatorController();
        c.AddState("only", new AnimationClip("body", frames, 2f, loop: true) { RendererPath = "Rig/Body" });
        var go = new GameObject("unit");
        var own = go.AddComponent<SpriteRenderer>();
        var rig = new GameObject("Rig");
        rig.Transform.SetParent(go.Transform);
        var decoy = new GameObject("Body").AddComponent<SpriteRenderer>();
        decoy.Transform.SetParent(go.Transform);
        var body = new GameObject("Body");
        body.Transform.SetParent(rig.Transform);
        // The renderer comes after the controller, as a builder may add it.
        go.AddComponent<Animator>().Controller = c;
        var target = body.AddComponent<SpriteRenderer>();
        _host.Steps(31);
        Assert.Same(frames[1], target.Sprite);
        Assert.Null(own.Sprite);
        Assert.Null(decoy.Sprite);
    }

    /// <summary>
    /// Steps times speed over 60 gives clip seconds, and each pass is 0.5 s. Speed 45 for 2 steps
    /// is 1.5 s, three passes: middle and end fire 3 times, start 4 times because the fourth pass
    /// has begun. At speed 100 one step spans more than three passes and none may be skipped.
    /// Without looping, each event fires once.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 29, 1, 1, 0)]
    [InlineData(true, 1f, 30, 2, 1, 1)]
    [InlineData(true, 30f, 4, 5, 4, 4)]
    [InlineData(true, 45f, 2, 4, 3, 3)]
    [InlineData(true, 100f, 3, 11, 10, 10)]
    [InlineData(false, 100f, 3, 1, 1, 1)]
    public void Events_fire_once_per_pass_of_their_time_however_far_a_step_jumps(bool loop, float speed, int steps, int atStart, int atMiddle, int atEnd)
    {
        var clip = new AnimationClip("beat", 0.5f, loop).AddEvent(0f, "start").AddEvent(0.25f, "middle").AddEvent(0.5f, "end");
        var c = new AnimatorController();
        c.AddState("only", clip);
        var (animator, _, _) = NewUnit(controller: c);
        animator.Speed = speed;
        var heard = new Dictionary<string, int> { ["start"] = 0, ["middle"] = 0, ["end"] = 0 };
        animator.AnimationEventRaised += name => heard[name]++;
        _host.Steps(steps);
        Assert.Equal([atStart, atMiddle, atEnd], new[] { heard["start"], heard["middle"], heard["end"] });
    }

    /// <summary>
    /// A leading '-' is this test's own notation for resetting a trigger. Only one step is run, so
    /// "walking,attack" ends in walk with the attack still to come.
    /// </summary>
    [Theory]
    [InlineData("walking", "walk")]
    [InlineData("attack", "attack")]
    [InlineData("attack,-attack", "idle")]
    [InlineData("hurt", "hurt")]
    [InlineData("hurt,dead", "dead")]
    [InlineData("walking,attack", "walk")]
    public void Parameters_pick_the_transition(string parameters, string state)
    {
        var (animator, _, _) = NewUnit();
        foreach (var p in parameters.Split(','))
        {
            if (p.StartsWith('-')) animator.ResetTrigger(p[1..]);
            else if (p is "walking" or "dead") animator.SetBool(p, true);
            else animator.SetTrigger(p);
        }
        _host.Step();
        Assert.Equal(state, animator.CurrentStateName);
    }

    /// <summary>
    /// Dead is entered on the first step and its clip lasts 18 steps, so the remaining 59 give a
    /// normalized time of about 3.28. It counts on past 1 although the clip holds its last sprite,
    /// and a state that kept re-entering itself would stay near 0. The hurt trigger survives
    /// because only a transition that is taken uses it up.
    /// </summary>
    [Fact]
    public void Parameters_set_before_the_animator_starts_are_kept_and_a_held_death_does_not_restart()
    {
        var world = World.Current;
        world.BeginBuild();
        var go = new GameObject("unit");
        var sr = go.AddComponent<SpriteRenderer>();
        var animator = go.AddComponent<Animator>();
        animator.SetBool("dead", true);
        animator.SetTrigger("hurt");
        animator.Controller = Fighter();
        world.EndBuild();
        _host.Steps(60);
        Assert.Equal("dead", animator.CurrentStateName);
        Assert.True(animator.NormalizedTime > 3f);
        Assert.Equal("dead2", sr.Sprite!.Name);
        Assert.True(animator.IsTriggerSet("hurt"));
    }

    /// <summary>
    /// Hit comes 15 steps after each start: at 15, then at 24 + 15 = 39. Had the second Play not
    /// restarted the clip, AttackEnd would have been logged at 30 instead.
    /// </summary>
    [Fact]
    public void Play_restarts_the_state_now_and_names_its_faults()
    {
        var (animator, _, _) = NewUnit();
        animator.Play("attack");
        _host.Steps(24);
        animator.Play("attack");
        Assert.Equal(0f, animator.NormalizedTime);
        _host.Steps(15);
        Assert.Equal(["unit Hit@15", "unit Hit@39"], _log);
        Assert.Throws<ArgumentException>(() => animator.Play("fly"));
        Assert.Throws<InvalidOperationException>(() => new GameObject("bare").AddComponent<Animator>().Play("idle"));
    }

    /// <summary>
    /// At speed 40 one step covers 0.67 s, past both Hit and AttackEnd, yet only Hit may be heard
    /// once the listener has left the attack. Ending in hurt also shows that the rest of the step
    /// is not spent there, since 0.42 s would outlast its 0.2 s clip.
    /// </summary>
    [Fact]
    public void A_listener_that_changes_state_stops_the_rest_of_the_old_clip()
    {
        var (animator, _, unit) = NewUnit();
        unit.OnEvent = static (a, name) =>
        {
            if (name == "Hit") a.Play("hurt");
        };
        animator.Play("attack");
        animator.Speed = 40f;
        _host.Step();
        Assert.Equal(["unit Hit@1"], _log);
        Assert.Equal("hurt", animator.CurrentStateName);
    }

    /// <summary>
    /// The sampler receives progress through the clip from 0 to 1. The step that enters "shown"
    /// samples it at 0, 15 more steps reach 0.5 and so -100, and the last 30 run past the end,
    /// where progress stays at 1.
    /// </summary>
    [Fact]
    public void An_interface_animator_runs_while_the_game_is_paused()
    {
        var panels = new AnimatorController("banner");
        panels.AddState("hidden", new AnimationClip("hidden", 0.1f, loop: true) { Sampler = static (go, _) => go.Transform.LocalPosition = new Vector2(0, -200) });
        panels.AddState("shown", new AnimationClip("slide in", 0.5f) { Sampler = static (go, t) => go.Transform.LocalPosition = new Vector2(0, -200 * (1 - t)) });
        panels.AddTransition("hidden", "shown").WhenBool("victory", true);
        var banner = new GameObject("banner").AddComponent<Animator>();
        banner.UpdateMode = AnimatorUpdateMode.Unscaled;
        banner.Controller = panels;
        var (unit, _, _) = NewUnit();
        _host.Step();
        Time.TimeScale = 0f;
        banner.SetBool("victory", true);
        _host.Step();
        Assert.Equal(new Vector2(0, -200), banner.Transform.LocalPosition);
        _host.Steps(15);
        Assert.Equal(-100f, banner.Transform.LocalPosition.Y, 3);
        _host.Steps(30);
        Assert.Equal(Vector2.Zero, banner.Transform.LocalPosition);
        // Idle lasts 0.5 s, so this product is the unit's played time in seconds: just the one
        // step before the pause.
        Assert.Equal(1f / 60f, unit.NormalizedTime * 0.5f, 5);
    }

    [Fact]
    public void A_playing_unit_allocates_nothing_per_frame()
    {
        var (animator, _, unit) = NewUnit();
        unit.Log = null;
        var hits = 0;
        animator.AnimationEventRaised += name => hits += name == "Hit" ? 1 : 0;
        void Play(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                if (i % 50 == 0) animator.SetBool("walking", !animator.GetBool("walking"));
                if (i % 70 == 0) animator.SetTrigger("attack");
                _host.Step();
            }
        }
        // A warm-up, so that one-time allocations of first use fall outside the measurement.
        Play(300);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Play(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The warm-up sets only five attack triggers, so more than five hits proves that attacks
        // also landed while allocations were being measured.
        Assert.True(hits > 5);
    }
}
