using System.Collections;
using System.Numerics;
using Wallwarden.Engine.Routines;

namespace Wallwarden.Engine.Core;

/// <summary>
/// A piece of behaviour on an object. Lifecycle: Awake, OnEnable, Start (plain or a routine)
/// before the first Update; OnDisable and OnDestroy on deactivation, destruction, scene
/// change and quit.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    private List<Partner>? _partners;

    protected Component() : base("") { }

    public GameObject GameObject { get; private set; } = null!;

    public Transform Transform => GameObject.Transform;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    /// <summary>True between OnEnable and OnDisable.</summary>
    internal bool Live { get; set; }

    internal int UpdateSlot { get; set; } = -1;

    /// <summary>Disabled components keep their routines but get no Update.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.Current.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && GameObject.ActiveInHierarchy && !IsDestroyed;

    internal void Attach(GameObject go)
    {
        GameObject = go;
        Name = go.Name;
    }

    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    /// <summary>Runs once before the first Update. Return a routine to make the start resumable, or null.</summary>
    protected internal virtual IEnumerator? Start() => null;

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    /// <summary>Which of Update and LateUpdate this type overrides; only those are called each frame.</summary>
    internal (bool Update, bool Late) WantsUpdate => UpdateProbe.Overrides(GetType());

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>
    /// A partner this component waits for in its start and stays linked to while enabled:
    /// <paramref name="link"/> runs when the wait is over and at each enable after it,
    /// <paramref name="unlink"/> at each disable. Yield its <see cref="Partner{T}.Wait"/> (or
    /// <see cref="Core.Partner.WaitFor"/> for several at once) from the start.
    /// </summary>
    /// <param name="find">The partner's live instance, or null while there is none.</param>
    /// <param name="link">Subscribes to the partner.</param>
    /// <param name="unlink">Undoes what <paramref name="link"/> did.</param>
    protected Partner<T> Partner<T>(Func<T?> find, Action<T>? link = null, Action<T>? unlink = null) where T : class
    {
        var p = new Partner<T>(find, link, unlink);
        (_partners ??= []).Add(p);
        return p;
    }

    /// <summary>Waits until every partner exists (no wait at all when they do), then links them in the order given, in one frame.</summary>
    protected static IEnumerator WaitFor(params Partner[] partners) => Core.Partner.WaitFor(partners);

    internal bool HasPartners => _partners is not null;

    internal void LinkPartners()
    {
        if (_partners is null) return;
        foreach (var p in _partners) p.Link();
    }

    internal void UnlinkPartners()
    {
        if (_partners is null) return;
        foreach (var p in _partners) p.Unlink();
    }

    /// <summary>Starts a routine owned by this component; its first step runs at once.</summary>
    public Routine StartCoroutine(IEnumerator routine) => World.Current.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine) => World.Current.Routines.Stop(routine);

    public void StopAllCoroutines() => World.Current.Routines.StopAll(this);

    /// <summary>Calls the named method after a delay of game time.</summary>
    public void Invoke(Action action, float seconds) => StartCoroutine(InvokeLater(action, seconds));

    private static IEnumerator InvokeLater(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    protected static Vector2 V(float x, float y) => new(x, y);
}

internal static class UpdateProbe
{
    private static readonly Dictionary<Type, (bool, bool)> s_cache = [];

    public static (bool Update, bool Late) Overrides(Type t)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue(t, out var v)) return v;
            var flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
            var u = t.GetMethod(nameof(Component.Update), flags, Type.EmptyTypes)!;
            var l = t.GetMethod(nameof(Component.LateUpdate), flags, Type.EmptyTypes)!;
            v = (u.DeclaringType != typeof(Component), l.DeclaringType != typeof(Component));
            s_cache[t] = v;
            return v;
        }
    }
}
