namespace Wallwarden.Engine.Core;

/// <summary>
/// Seedable random numbers. <see cref="Rng"/> is the rules source (seeded from the command
/// line for repeatable runs); <see cref="Rng.Cosmetic"/> is for jitter and particles so
/// visual noise never shifts the rules' sequence.
/// </summary>
public sealed class RandomSource
{
    private ulong _state;

    public RandomSource(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        // splitmix64 of the seed: any seed, 0 included, gives a well-mixed start.
        _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;
        if (_state == 0) _state = 1;
    }

    private ulong Next()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A float in [0, 1], both ends possible.</summary>
    public float Value => (float)((Next() >> 40) / (double)((1UL << 24) - 1));

    /// <summary>An int in [min, max) ; returns min when max ≤ min.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        var span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(Next() % span));
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float minInclusive, float maxInclusive) => minInclusive + (maxInclusive - minInclusive) * Value;
}

/// <summary>A world's two random sources: the rules' (seeded for repeatable runs) and the cosmetic one.</summary>
public sealed class RandomSources
{
    public RandomSources(int seed) => Reseed(seed);

    public RandomSource Rules { get; } = new(1);

    public RandomSource Cosmetic { get; } = new(2);

    public void Reseed(int seed)
    {
        Rules.Reseed(seed);
        Cosmetic.Reseed(unchecked(seed * 31 + 7));
    }
}

/// <summary>The random sources of the current world.</summary>
public static class Rng
{
    public static RandomSource Rules => World.Current.Random.Rules;

    public static RandomSource Cosmetic => World.Current.Random.Cosmetic;

    public static void InitState(int seed) => World.Current.Random.Reseed(seed);

    public static float Value => Rules.Value;

    public static int Range(int minInclusive, int maxExclusive) => Rules.Range(minInclusive, maxExclusive);

    public static float Range(float minInclusive, float maxInclusive) => Rules.Range(minInclusive, maxInclusive);
}
