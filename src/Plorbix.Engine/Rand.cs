namespace Plorbix.Engine;

/// <summary>
/// The one shared pseudo-random source, which the board's dealing draws from; seeded by --seed and by the
/// test host. Everything else that draws (effects, decorations, adverts) takes a generator of its own from
/// <see cref="Own"/>, so a seeded game deals the same boards however long a panel stood or what was opened.
/// </summary>
public static class Rand
{
    static Random rng = new();
    static int? seed;

    static Rand() => ProcessState.Register(() => { rng = new Random(); seed = null; });

    /// <summary>The seed this run was given, or none when it was seeded from the clock.</summary>
    public static int? RunSeed => seed;

    public static void Seed(int s)
    {
        seed = s;
        rng = new Random(s);
    }

    /// <summary>Whole number from min up to max − 1; min when the range is empty.</summary>
    public static int Range(int min, int max) => rng.Range(min, max);

    /// <summary>Float from min to max, both ends included.</summary>
    public static float Range(float min, float max) => rng.Range(min, max);

    /// <summary>Float from 0 to 1, both ends included.</summary>
    public static float Value => rng.Value();

    /// <summary>
    /// A generator apart from the shared one. A seeded run seeds it from the seed and <paramref name="salt"/>
    /// (one salt per kind of user), so seeded runs still repeat; otherwise it is seeded at random.
    /// </summary>
    public static Random Own(int salt) => seed is int s ? new Random(unchecked(s * 486187739 + salt)) : new Random();
}

/// <summary>The shared source's three forms of draw, on any generator.</summary>
public static class RandomDraws
{
    /// <summary>Whole number from min up to max − 1; min when the range is empty.</summary>
    public static int Range(this Random rng, int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>Float from min to max, both ends included.</summary>
    public static float Range(this Random rng, float min, float max) => min + (max - min) * rng.Value();

    /// <summary>Float from 0 to 1, both ends included.</summary>
    public static float Value(this Random rng) => (float)(rng.Next(0, 16777217) / 16777216.0);
}
