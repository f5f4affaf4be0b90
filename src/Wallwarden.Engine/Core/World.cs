/*
 * Keeps the lists of objects and components and moves them through waking, starting, updating and
 * destruction. Register and ComponentAdded take in new ones; Activate and Deactivate run the
 * enable callbacks, with the Awoken, Live and LiveActive flags telling what has already run.
 * RunStarts must come before RunUpdates for a new component to be updated, since RunUpdates skips
 * what has not started. EndFrame carries out queued destroys, a pending scene load and the
 * clean-up of the lists. Callbacks may create or destroy objects, so the work goes through queues,
 * snapshots and index loops.
 */
using System.Numerics;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Routines;
using Wallwarden.Engine.Scenes;

namespace Wallwarden.Engine.Core;

/// <summary>
/// Every live object and component of the running game, the frame phases that drive them,
/// and the scenes. One world is current at a time (the host makes it); objects created or
/// destroyed mid-frame take effect at well-defined points, so iteration never breaks.
/// </summary>
public sealed class World
{
    private static World? s_current;

    private readonly List<GameObject> _objects = [];
    private readonly List<Component> _updatables = [];
    private readonly List<Component> _lateUpdatables = [];
    private readonly List<Component> _startQueue = [];
    private readonly List<EngineObject> _destroyQueue = [];
    private readonly List<(EngineObject Obj, double At)> _timedDestroys = [];
    private readonly List<GameObject> _pendingBuild = [];
    private int _buildDepth;
    private Scene _active;
    private readonly Scene _persistent = new(-1, "DontDestroyOnLoad") { IsLoaded = true };
    /// <summary>
    /// One slot: a later request replaces a waiting one. A null Op means an ordinary load, done at
    /// the next EndFrame without a countdown.
    /// </summary>
    private (int Index, AsyncOperation? Op)? _pendingLoad;
    private int _asyncFramesLeft;
    private bool _updating;

    public World()
    {
        _active = new Scene(-2, "(none)") { IsLoaded = true };
        Routines = new RoutineScheduler();
        Network = new Net.NetworkManager(this);
    }

    public static World Current => s_current ?? throw new InvalidOperationException("No game world is running: create a GameHost first.");

    public static bool HasCurrent => s_current is not null;

    internal static void SetCurrent(World? w) => s_current = w;

    public RoutineScheduler Routines { get; }

    /// <summary>This world's network side (offline until started).</summary>
    public Net.NetworkManager Network { get; }

    public Scene ActiveScene => _active;

    public Scene PersistentScene => _persistent;

    internal Dictionary<int, (string Name, Action Build)> SceneBuilders { get; } = [];

    internal event Action<Scene>? SceneLoaded;

    /// <summary>Rethrow exceptions from component callbacks instead of logging them (tests).</summary>
    public bool StrictErrors { get; set; }

    public int ErrorCount { get; private set; }

    public Exception? LastError { get; private set; }

    public int ObjectCount => _objects.Count;

    public bool IsLoadingScene => _pendingLoad is not null;

    internal void ReportError(Exception e)
    {
        ErrorCount++;
        LastError = e;
        if (StrictErrors) throw new InvalidOperationException("A component failed: " + e.Message, e);
    }

    // ---- scenes ----

    public void RegisterScene(int buildIndex, string name, Action build) => SceneBuilders[buildIndex] = (name, build);

    internal void RequestLoad(int index, AsyncOperation? op)
    {
        if (!SceneBuilders.ContainsKey(index))
        {
            Log.Error($"Scene {index} is not in the build; the load is ignored.");
            return;
        }
        _pendingLoad = (index, op);
        _asyncFramesLeft = op is null ? 0 : Math.Max(1, SceneManager.AsyncLoadFrames);
    }

    /// <summary>Loads a scene immediately (start-up and tests); normal loads wait for the frame end.</summary>
    public void LoadSceneNow(int index)
    {
        // Checked before anything is unloaded, so an unknown index leaves the running scene as it
        // was.
        if (!SceneBuilders.TryGetValue(index, out var entry))
            throw new ArgumentOutOfRangeException(nameof(index), $"Scene {index} is not in the build.");
        UnloadActive();
        // Set before the build, because Register puts new objects into the active scene.
        _active = new Scene(index, entry.Name);
        BeginBuild();
        try
        {
            entry.Build();
        }
        finally
        {
            EndBuild();
        }
        _active.IsLoaded = true;
        Log.Info($"Loaded scene {index} ({entry.Name}), {_objects.Count} objects.");
        SceneLoaded?.Invoke(_active);
    }

    private void UnloadActive()
    {
        _active.IsLoaded = false;
        // OnDestroy may spawn into the dying scene (debris, effects); those go with it, within reason.
        for (var pass = 0; _active.Roots.Count > 0; pass++)
        {
            if (pass == 8)
            {
                Log.Error($"{_active} kept spawning objects while unloading; {_active.Roots.Count} were left behind.");
                break;
            }
            // DestroyNow takes each object out of Roots, hence the copy; roots spawned meanwhile
            // are left for the next pass.
            var doomed = _active.Roots.ToArray();
            foreach (var go in doomed) DestroyNow(go);
        }
    }

    // ---- building ----

    /// <summary>Objects made inside a build wake (Awake, OnEnable) only when the outermost build ends.</summary>
    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        if (_buildDepth == 0) throw new InvalidOperationException("EndBuild without BeginBuild.");
        if (--_buildDepth > 0) return;
        // Copied and emptied before anyone wakes, since an Awake may open and close a build of its
        // own and fill the list again.
        var batch = _pendingBuild.ToArray();
        _pendingBuild.Clear();
        // All are marked first: waking a parent also walks into its children, and
        // RefreshActivation turns back at an object that is not built. The loop below reaches
        // those children again later and finds nothing to change.
        foreach (var go in batch) go.Built = true;
        foreach (var go in batch)
            if (!go.IsDestroyed) RefreshActivation(go, recurse: false);
    }

    internal void Register(GameObject go)
    {
        // New objects begin as roots of the active scene, even when a persistent object makes
        // them; SetParent can move them afterwards.
        go.Scene = _active;
        _active.Roots.Add(go);
        _objects.Add(go);
        if (_buildDepth > 0) _pendingBuild.Add(go);
        else
        {
            // Made outside a build: it is active now, so components added later wake at once.
            go.Built = true;
            go.LiveActive = true;
        }
    }

    internal void ComponentAdded(Component c)
    {
        // Listed once when added, awake or not; RunUpdates filters by state. For an object that is
        // not built yet, waking is left to EndBuild.
        var (update, late) = c.WantsUpdate;
        if (update) _updatables.Add(c);
        if (late) _lateUpdatables.Add(c);
        var go = c.GameObject;
        if (go.Built && go.LiveActive) Activate(c);
    }

    public GameObject Instantiate(Template template, Vector2 position, Transform? parent)
    {
        BeginBuild();
        GameObject go;
        try
        {
            go = new GameObject(template.Name);
            if (parent is not null) go.Transform.SetParent(parent);
            // Set after the parent, so that the world position is converted into that parent's
            // space, and before the builder runs, so that the builder can read it.
            go.Transform.Position = position;
            template.Build(go);
        }
        finally
        {
            EndBuild();
        }
        // Inside an outer build the object has not woken yet. Otherwise, if active, it has been
        // through Awake and OnEnable, while Start waits for RunStarts.
        return go;
    }

    public void DontDestroyOnLoad(GameObject go)
    {
        if (go.Transform.Parent is not null)
        {
            Log.Warn($"{go} is not a root object; only roots survive scene loads.");
            return;
        }
        // Unloading destroys what is in the active scene's Roots, so moving the entry is what
        // saves the object. A second call removes and adds it again, with no duplicate.
        go.Scene.Roots.Remove(go);
        SetSceneRecursive(go, _persistent);
        _persistent.Roots.Add(go);
    }

    private static void SetSceneRecursive(GameObject go, Scene s)
    {
        go.Scene = s;
        foreach (var c in go.Transform.Children) SetSceneRecursive(c.GameObject, s);
    }

    internal void OnReparented(GameObject go)
    {
        // A new root stays in the scene it was in; Contains covers SetParent(null) on an object
        // that was a root already. A child takes its parent's scene with its whole subtree, so
        // parenting under a persistent object makes it survive loads too.
        if (go.Transform.Parent is null)
        {
            if (!go.Scene.Roots.Contains(go)) go.Scene.Roots.Add(go);
        }
        else
        {
            go.Scene.Roots.Remove(go);
            var s = go.Transform.Parent.GameObject.Scene;
            SetSceneRecursive(go, s);
        }
    }

    // ---- activation ----

    internal void RefreshActivation(GameObject go) => RefreshActivation(go, recurse: true);

    private void RefreshActivation(GameObject go, bool recurse)
    {
        if (!go.Built) return;
        var want = go.ActiveInHierarchy;
        if (want != go.LiveActive)
        {
            // Stored before the callbacks, so a nested refresh sees the new state and does not
            // repeat the work.
            go.LiveActive = want;
            var comps = go.ComponentList;
            // Callbacks may add components or children; an index loop that reads Count each turn
            // allows this, where foreach would throw.
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed) continue;
                if (want) Activate(c);
                else Deactivate(c);
            }
            if (!want) Routines.StopAll(go);
        }
        var kids = go.Transform.Children;
        for (var i = 0; i < kids.Count; i++) RefreshActivation(kids[i].GameObject, true);
        _ = recurse;
    }

    internal void RefreshComponent(Component c)
    {
        // On an inactive object only the Enabled flag changes; it is acted on when the object next
        // becomes active.
        if (!c.GameObject.LiveActive || c.IsDestroyed) return;
        if (c.Enabled && !c.Live) Activate(c);
        else if (!c.Enabled && c.Live) Deactivate(c);
    }

    private void Activate(Component c)
    {
        // Awake runs once, and also for a disabled component, since Enabled is checked only
        // afterwards. The flag is set first, so a refresh from inside Awake cannot run it again.
        if (!c.Awoken)
        {
            c.Awoken = true;
            Guard(c, static x => x.Awake(), "Awake");
            if (c.IsDestroyed || !c.GameObject.LiveActive) return;
        }
        if (!c.Enabled || c.Live) return;
        // Live is set before OnEnable, so a component that disables itself there gets its
        // OnDisable. It is still queued below; RunStarts drops it if it is not live by then, and
        // the next enable queues it again.
        c.Live = true;
        Guard(c, static x => x.OnEnable(), "OnEnable");
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    private void Deactivate(Component c)
    {
        if (!c.Live) return;
        c.Live = false;
        Guard(c, static x => x.OnDisable(), "OnDisable");
    }

    /// <summary>
    /// A failing callback is logged and counted, and the caller carries on with the next step; with
    /// StrictErrors the filter does not match and the exception goes up to the caller.
    /// </summary>
    private void Guard(Component c, Action<Component> call, string what)
    {
        try
        {
            call(c);
        }
        catch (Exception e) when (!StrictErrors)
        {
            Log.Exception(e, $"{what} of {c}");
            ErrorCount++;
            LastError = e;
        }
    }

    // ---- frame phases ----

    internal void RunStarts()
    {
        // Repeats until the queue is empty, so objects spawned by a Start are started in the same
        // call.
        while (_startQueue.Count > 0)
        {
            var batch = _startQueue.ToArray();
            _startQueue.Clear();
            foreach (var c in batch)
            {
                c.StartQueued = false;
                // An object already doomed (it removed itself in Awake) never starts.
                if (c.Started || c.IsDestroyed || !c.Live || c.IsDestroyPending || c.GameObject.IsDestroyPending) continue;
                c.Started = true;
                try
                {
                    var r = c.Start();
                    if (r is not null) c.StartCoroutine(r);
                }
                catch (Exception e) when (!StrictErrors)
                {
                    Log.Exception(e, $"Start of {c}");
                    ErrorCount++;
                    LastError = e;
                }
            }
        }
    }

    internal void RunUpdates(bool late)
    {
        _updating = true;
        var list = late ? _lateUpdatables : _updatables;
        // The count is fixed here: components added during the pass wait for the next one.
        // Destroyed ones stay listed until Compact, so the indexes hold.
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c.Live || !c.Started || c.IsDestroyed) continue;
            try
            {
                if (late) c.LateUpdate();
                else c.Update();
            }
            catch (Exception e) when (!StrictErrors)
            {
                Log.Exception(e, $"{(late ? "LateUpdate" : "Update")} of {c}");
                ErrorCount++;
                LastError = e;
            }
        }
        _updating = false;
    }

    internal void EndFrame()
    {
        if (_timedDestroys.Count > 0)
        {
            // The margin absorbs rounding in the clock: an entry due at 2.5 is taken at 2.4999995.
            var now = Timing.Time.TimeAsDouble + 1e-6;
            // Backwards, so RemoveAt does not shift entries still to be visited.
            for (var i = _timedDestroys.Count - 1; i >= 0; i--)
            {
                if (_timedDestroys[i].At > now) continue;
                var obj = _timedDestroys[i].Obj;
                _timedDestroys.RemoveAt(i);
                if (!obj.IsDestroyed && !obj.IsDestroyPending)
                {
                    obj.IsDestroyPending = true;
                    _destroyQueue.Add(obj);
                }
            }
        }
        FlushDestroys();
        if (_pendingLoad is { } load)
        {
            if (load.Op is { } op)
            {
                if (_asyncFramesLeft > 0)
                {
                    _asyncFramesLeft--;
                    // Climbs to 0.9 and stays there until activation is allowed: with 4 frames it
                    // reads 0.225, 0.45, 0.675, 0.9.
                    op.Progress = 0.9f * (1f - _asyncFramesLeft / (float)Math.Max(1, SceneManager.AsyncLoadFrames));
                }
                if (_asyncFramesLeft == 0 && op.AllowSceneActivation)
                {
                    // Cleared before the load, so that a request made by the new scene's Awake is
                    // kept for the next frame.
                    _pendingLoad = null;
                    LoadSceneNow(load.Index);
                    op.Complete();
                }
            }
            else
            {
                _pendingLoad = null;
                LoadSceneNow(load.Index);
            }
            // Copies that removed themselves in Awake (a second singleton) go before they start.
            FlushDestroys();
        }
        Compact();
    }

    private void FlushDestroys()
    {
        // An OnDestroy may queue more objects; they go in the same call.
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in batch)
            {
                if (o is GameObject go) DestroyNow(go);
                else if (o is Component c) DestroyComponentNow(c);
            }
        }
    }

    private void Compact()
    {
        _updatables.RemoveAll(static c => c.IsDestroyed);
        _lateUpdatables.RemoveAll(static c => c.IsDestroyed);
        _objects.RemoveAll(static o => o.IsDestroyed);
    }

    // ---- destruction ----

    internal void Destroy(EngineObject? obj, float seconds)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyPending) return;
        if (seconds > 0f)
        {
            // Not marked pending, so a plain Destroy can still come first; EndFrame then drops
            // this entry when it falls due.
            _timedDestroys.Add((obj, Timing.Time.TimeAsDouble + seconds));
            return;
        }
        obj.IsDestroyPending = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Runs the destroy steps at once: OnDisable then OnDestroy for the object and its children.</summary>
    public void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        go.IsDestroyPending = true;
        // The whole tree is disabled before its OnDestroy calls begin, and the link to the parent
        // stays until both passes are over, so callbacks can still reach it.
        DisableTree(go);
        DestroyTree(go);
        go.Transform.DetachFromParentForDestroy();
        go.Scene.Roots.Remove(go);
    }

    private void DisableTree(GameObject go)
    {
        if (go.LiveActive)
        {
            go.LiveActive = false;
            foreach (var c in go.ComponentList.ToArray())
                if (!c.IsDestroyed) Deactivate(c);
        }
        Routines.StopAll(go);
        foreach (var child in go.Transform.Children.ToArray()) DisableTree(child.GameObject);
    }

    private void DestroyTree(GameObject go)
    {
        foreach (var c in go.ComponentList.ToArray())
        {
            if (c.IsDestroyed) continue;
            // A component that never woke gets no OnDestroy. IsDestroyed follows the call, so
            // inside it the component still converts to true.
            if (c.Awoken) Guard(c, static x => x.OnDestroy(), "OnDestroy");
            c.IsDestroyed = true;
        }
        foreach (var child in go.Transform.Children.ToArray()) DestroyTree(child.GameObject);
        go.IsDestroyed = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        Deactivate(c);
        Routines.StopAll(c);
        if (c.Awoken) Guard(c, static x => x.OnDestroy(), "OnDestroy");
        c.IsDestroyed = true;
        c.GameObject.ComponentList.Remove(c);
    }

    /// <summary>Quit: every live object, persistent ones included, runs its destroy steps.</summary>
    public void DestroyAll()
    {
        _pendingLoad = null;
        // Scene objects go first, so their OnDestroy can still use persistent ones.
        foreach (var go in _active.Roots.ToArray()) DestroyNow(go);
        foreach (var go in _persistent.Roots.ToArray()) DestroyNow(go);
        Routines.Clear();
        Compact();
    }

    // ---- queries ----

    public T? FindObjectOfType<T>() where T : Component
    {
        foreach (var go in _objects)
        {
            // Only the object's active state counts: a component with Enabled false is found, and
            // so is one whose destruction is still pending.
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            foreach (var c in go.ComponentList)
                if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : Component
    {
        var list = new List<T>();
        foreach (var go in _objects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            foreach (var c in go.ComponentList)
                if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        return list;
    }

    public GameObject? Find(string name)
    {
        foreach (var go in _objects)
            if (!go.IsDestroyed && go.Name == name && go.ActiveInHierarchy) return go;
        return null;
    }

    /// <summary>Every live object in creation order (the renderer walks these).</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    internal bool IsUpdating => _updating;
}
