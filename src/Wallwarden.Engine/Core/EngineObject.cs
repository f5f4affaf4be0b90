namespace Wallwarden.Engine.Core;

/// <summary>
/// Base of everything the engine owns (objects and components). A destroyed object
/// converts to false, so <c>if (target)</c> reads "the target still exists".
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;

    protected EngineObject(string name)
    {
        Name = name;
        InstanceId = Interlocked.Increment(ref s_nextId);
    }

    public string Name { get; set; }

    public int InstanceId { get; }

    /// <summary>True once the engine has run the destroy steps for this object.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the Destroy call until the end of that frame, when the object goes.</summary>
    public bool IsDestroyPending { get; internal set; }

    public static implicit operator bool(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys the object (or component) at the end of this frame, or after <paramref name="seconds"/> of game time.</summary>
    public static void Destroy(EngineObject? obj, float seconds = 0f) => World.Current.Destroy(obj, seconds);

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go) => World.Current.DontDestroyOnLoad(go);

    /// <summary>Creates a copy of a template at a position (world units), optionally under a parent.</summary>
    public static GameObject Instantiate(Template template, System.Numerics.Vector2 position, Transform? parent = null)
        => World.Current.Instantiate(template, position, parent);

    public static T? FindObjectOfType<T>() where T : Component => World.Current.FindObjectOfType<T>();

    public override string ToString() => $"{GetType().Name}({Name})";
}
