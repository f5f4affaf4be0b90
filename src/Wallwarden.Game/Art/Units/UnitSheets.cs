namespace Wallwarden.Game.Art.Units;

/// <summary>
/// Bakes each distinct look once and hands out the same sheet afterwards. A look can be baked
/// ahead on a worker thread (<see cref="Prepare"/>); asking for it meanwhile waits for that bake.
/// </summary>
public static class UnitSheets
{
    private static readonly Dictionary<UnitLook, Lazy<UnitSheet>> s_cache = [];
    private static readonly Lock s_lock = new();

    public static int Count
    {
        get
        {
            lock (s_lock) return s_cache.Count;
        }
    }

    public static UnitSheet Get(UnitLook look) => Entry(look, out _).Value;

    /// <summary>Starts baking the look on a worker thread, unless it is baked or baking already.</summary>
    public static void Prepare(UnitLook look)
    {
        var entry = Entry(look, out var added);
        if (added) ThreadPool.UnsafeQueueUserWorkItem(static e => _ = e.Value, entry, preferLocal: false);
    }

    /// <summary>Drops every baked sheet (for a scene that wants its memory back).</summary>
    public static void Clear()
    {
        lock (s_lock) s_cache.Clear();
    }

    private static Lazy<UnitSheet> Entry(UnitLook look, out bool added)
    {
        lock (s_lock)
        {
            added = !s_cache.TryGetValue(look, out var entry);
            if (added)
            {
                entry = new Lazy<UnitSheet>(() => UnitBaker.Bake(look), LazyThreadSafetyMode.ExecutionAndPublication);
                s_cache[look] = entry;
            }
            return entry!;
        }
    }
}
