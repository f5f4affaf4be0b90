/*
 * Holds the components of one scene object and finds them on the object itself, its children or
 * its parents. The constructor registers the object with the current world, which decides when
 * components wake. AddComponent, SetActive and reparenting record the change here first and then
 * hand over to the world to run the callbacks. Lookups pass over destroyed components and answer
 * in the order of adding, children in sibling order.
 */
using Wallwarden.Engine.Scenes;

namespace Wallwarden.Engine.Core;

/// <summary>An object in a scene: a transform, components and children.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> ComponentList = [];
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject") : base(name)
    {
        Transform = new Transform(this);
        World.Current.Register(this);
    }

    public Transform Transform { get; }

    public Scene Scene { get; internal set; } = null!;

    public string Tag { get; set; } = "";

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active; only such objects update and draw.</summary>
    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy);

    /// <summary>The object woke (Awake ran) once it was active after its build.</summary>
    internal bool Built { get; set; }

    /// <summary>Whether OnEnable last ran for its components (the effective active state the engine acted on).</summary>
    internal bool LiveActive { get; set; }

    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>
    /// The component is attached and listed before the world hears of it, because ComponentAdded
    /// may run Awake and OnEnable at once, and those can then use GameObject and GetComponent.
    /// Fields the caller sets on a component that woke this way are set after its Awake.
    /// </summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        c.Attach(this);
        ComponentList.Add(c);
        World.Current.ComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        // An inactive object still has its children searched, but they are inactive too, so they
        // give nothing.
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Starts at the object itself and ignores the active state.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children)
            child.GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>Activates or deactivates the object; OnEnable/OnDisable run at once for what changes.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        // Under an inactive parent only this flag changes: ActiveInHierarchy stays false, so the
        // refresh runs no callbacks.
        _activeSelf = value;
        World.Current.RefreshActivation(this);
    }

    internal void OnParentChanged()
    {
        // The scene is settled first, so OnEnable and OnDisable already see the new one.
        World.Current.OnReparented(this);
        World.Current.RefreshActivation(this);
    }
}
