/*
 * Tests how scenes replace one another at the end of a frame, at once or through an asynchronous
 * load, and what outlives the change. Four scenes are registered, each with a marker named after
 * it and a Keeper. The marker spawns debris as it is destroyed, and the Keeper moves itself out of
 * the scene so that later copies find it and leave. Tests request a load, step the host, then
 * inspect the active scene and the objects left in the world.
 */
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Scenes;

namespace Wallwarden.Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private static readonly string[] s_names = ["home", "map", "invasion", "online"];
    private readonly GameHost _host = new(new HostOptions { StrictErrors = true, LogToFile = false });

    public SceneTests()
    {
        // These statics outlast a test, so they are reset before a scene can wake a new Keeper.
        Keeper.Instance = null;
        Keeper.Starts = 0;
        for (var i = 0; i < s_names.Length; i++)
        {
            // Copied into a local so that the builder, which runs later, captures the name and not
            // the changing loop index.
            var name = s_names[i];
            _host.RegisterScene(i, name, () =>
            {
                new GameObject(name + " marker").AddComponent<Crumbles>();
                new GameObject("keeper").AddComponent<Keeper>();
            });
        }
    }

    public void Dispose() => _host.Dispose();

    /// <summary>The usual one-per-game component: the first copy survives loads, later copies remove themselves.</summary>
    private sealed class Keeper : Component
    {
        public static Keeper? Instance;
        public static int Starts;

        protected internal override void Awake()
        {
            // The first operand uses the engine's own truth test, so a destroyed instance does not
            // count as present and a new one can take its place.
            if (Instance && Instance != this)
            {
                Destroy(GameObject);
                return;
            }
            Instance = this;
            DontDestroyOnLoad(GameObject);
        }

        protected internal override System.Collections.IEnumerator? Start()
        {
            Starts++;
            return null;
        }

        protected internal override void OnDestroy()
        {
            // A surplus copy also gets here when it is destroyed, and must not clear the reference
            // to the survivor.
            if (Instance == this) Instance = null;
        }
    }

    /// <summary>Leaves debris behind when it goes, as a dying unit does.</summary>
    private sealed class Crumbles : Component
    {
        protected internal override void OnDestroy() => new GameObject(GameObject.Name + " debris");
    }

    [Fact]
    public void What_a_dying_scene_spawns_goes_with_it()
    {
        _host.Start(0);
        _host.Step();
        SceneManager.LoadScene(1);
        _host.Step();
        // The debris is created during the teardown itself, so it has to be swept up with the old
        // scene and not slip into the new one.
        Assert.Null(World.Current.Find("home marker debris"));
        Assert.All(World.Current.Objects, o => Assert.True(o.Scene == SceneManager.ActiveScene || o.Scene == World.Current.PersistentScene, $"{o} is in {o.Scene}"));
    }

    /// <summary>
    /// Index 7 is outside the four registered scenes and leaves scene 0 running. Index 0 reloads
    /// the active scene.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    [InlineData(7, 0)]
    public void Scenes_load_by_build_index_at_the_end_of_the_frame(int requested, int expected)
    {
        _host.Start(0);
        _host.Step();
        var oldMarker = World.Current.Find("home marker");
        SceneManager.LoadScene(requested);
        Assert.Equal(0, SceneManager.ActiveScene.BuildIndex);
        _host.Step();
        Assert.Equal(4, SceneManager.SceneCountInBuildSettings);
        Assert.Equal(expected, SceneManager.ActiveScene.BuildIndex);
        Assert.Equal(s_names[expected], SceneManager.ActiveScene.Name);
        Assert.NotNull(World.Current.Find(s_names[expected] + " marker"));
        // The marker's name alone cannot tell a reload from no load, since scene 0 builds a marker
        // with the same name. The old reference can: it stays alive only for index 7.
        Assert.Equal(requested == 7, (bool)oldMarker);
    }

    [Fact]
    public void An_async_load_reports_progress_up_to_nine_tenths_then_one_when_active()
    {
        _host.Start(0);
        var op = SceneManager.LoadSceneAsync(2);
        var completions = 0;
        op.Completed += _ => completions++;
        var seen = new List<float> { op.Progress };
        // The cap of 100 entries ends the loop if the load does not finish; the checks after it
        // would then fail.
        while (!op.IsDone && seen.Count < 100)
        {
            Assert.Equal(0, SceneManager.ActiveScene.BuildIndex);
            _host.Step();
            seen.Add(op.Progress);
        }
        Assert.Equal(0f, seen[0]);
        Assert.Equal(1f, seen[^1]);
        // Leaves out the last entry, which is the jump to 1 on activation. Those before it must
        // rise with every frame and stop at 0.9.
        for (var i = 1; i < seen.Count - 1; i++)
        {
            Assert.True(seen[i] > seen[i - 1], $"progress fell at frame {i}");
            Assert.True(seen[i] <= 0.9f, $"progress passed 0.9 before the scene was active at frame {i}");
        }
        Assert.Equal(2, SceneManager.ActiveScene.BuildIndex);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void An_async_load_waits_at_nine_tenths_while_activation_is_held()
    {
        _host.Start(0);
        var op = SceneManager.LoadSceneAsync(3);
        op.AllowSceneActivation = false;
        // Sixty frames more than the load needs, so only the withheld activation can be keeping it
        // open.
        _host.Steps(SceneManager.AsyncLoadFrames + 60);
        Assert.Equal(0.9f, op.Progress, 5);
        Assert.False(op.IsDone);
        Assert.Equal(0, SceneManager.ActiveScene.BuildIndex);
        Assert.NotNull(World.Current.Find("home marker"));
        op.AllowSceneActivation = true;
        _host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(3, SceneManager.ActiveScene.BuildIndex);
    }

    [Fact]
    public void A_persistent_object_survives_loads_and_later_copies_remove_themselves()
    {
        _host.Start(0);
        _host.Step();
        var first = Keeper.Instance;
        Assert.NotNull(first);
        // Ends by returning to scene 0, which builds a second Keeper where the first one came
        // from.
        foreach (var next in new[] { 1, 2, 0 })
        {
            SceneManager.LoadScene(next);
            _host.Step();
            Assert.Same(first, Keeper.Instance);
            Assert.True(first);
            // The copy is gone by the end of the frame that loaded it and never started.
            Assert.Single(World.Current.FindObjectsOfType<Keeper>(includeInactive: true));
            // Still 1 from the first scene: a copy asks for its destruction in Awake and is gone
            // before its Start would run.
            Assert.Equal(1, Keeper.Starts);
        }
        // A copy made during play removes itself the same way, without ever starting.
        new GameObject("keeper").AddComponent<Keeper>();
        _host.Step();
        Assert.Single(World.Current.FindObjectsOfType<Keeper>(includeInactive: true));
        Assert.Equal(1, Keeper.Starts);
        Assert.Equal(World.Current.PersistentScene, first!.GameObject.Scene);
        // Scene loads spare the persistent object, but quitting destroys it too, and its OnDestroy
        // clears Instance.
        _host.Shutdown();
        Assert.False(first);
        Assert.Null(Keeper.Instance);
    }
}
