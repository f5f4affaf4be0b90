namespace Wallwarden.Game.Art.Units;

/// <summary>Bakes each distinct look once and hands out the same sheet afterwards, to every world of the process.</summary>
public static class UnitSheets
{
    private static readonly Dictionary<UnitLook, UnitSheet> s_cache = [];

    public static int Count
    {
        get
        {
            lock (s_cache) return s_cache.Count;
        }
    }

    public static UnitSheet Get(UnitLook look)
    {
        lock (s_cache)
        {
            if (!s_cache.TryGetValue(look, out var sheet))
            {
                sheet = UnitBaker.Bake(look);
                s_cache[look] = sheet;
            }
            return sheet;
        }
    }

    /// <summary>Drops every baked sheet (for a scene that wants its memory back).</summary>
    public static void Clear()
    {
        lock (s_cache) s_cache.Clear();
    }
}
