namespace Wallwarden.Game.Art.Units;

/// <summary>Bakes each distinct look once and hands out the same sheet afterwards.</summary>
public static class UnitSheets
{
    private static readonly Dictionary<UnitLook, UnitSheet> s_cache = [];

    public static int Count => s_cache.Count;

    public static UnitSheet Get(UnitLook look)
    {
        if (!s_cache.TryGetValue(look, out var sheet))
        {
            sheet = UnitBaker.Bake(look);
            s_cache[look] = sheet;
        }
        return sheet;
    }

    /// <summary>Drops every baked sheet (for a scene that wants its memory back).</summary>
    public static void Clear() => s_cache.Clear();
}
