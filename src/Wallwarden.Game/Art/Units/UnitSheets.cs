namespace Wallwarden.Game.Art.Units;

/// <summary>
/// Bakes each distinct look once and hands out the same sheet afterwards, to every world of the process. A look can be baked
/// ahead on a worker thread (<see cref="Prepare"/>); asking for it meanwhile waits for that bake.
/// </summary>
public static class UnitSheets
{
    private static readonly Dictionary<UnitLook, Lazy<UnitSheet>> s_cache = [];
    private static readonly Queue<Lazy<UnitSheet>> s_toBake = new();
    private static readonly Lock s_lock = new();
    private static bool s_baking;

    public static int Count
    {
        get
        {
            lock (s_lock) return s_cache.Count;
        }
    }

    public static UnitSheet Get(UnitLook look) => Entry(look, out _).Value;

    /// <summary>Has the look baked on a worker thread, unless it is baked or on its way already.</summary>
    public static void Prepare(UnitLook look)
    {
        var entry = Entry(look, out var added);
        if (!added) return;
        lock (s_lock)
        {
            s_toBake.Enqueue(entry);
            if (s_baking) return;
            s_baking = true;
        }
        // One worker bakes the queue in turn: a thread per look would cost more memory than it saves in time.
        ThreadPool.UnsafeQueueUserWorkItem(static _ => BakeQueued(), (object?)null, preferLocal: false);
    }

    private static void BakeQueued()
    {
        while (true)
        {
            Lazy<UnitSheet> next;
            lock (s_lock)
            {
                if (!s_toBake.TryDequeue(out next!))
                {
                    s_baking = false;
                    return;
                }
            }
            try
            {
                _ = next.Value;
            }
            catch (Exception)
            {
                // The bake's failure is kept with the look: the unit that needs it gets it from Get.
            }
        }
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
