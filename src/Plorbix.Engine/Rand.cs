namespace Plorbix.Engine;

/// <summary>
/// The one shared pseudo-random source, which the board's dealing draws from; seeded by --seed and by the
/// test host. Everything else that draws (effects, decorations, adverts) takes a generator of its own from
/// <see cref="Own"/>, so a seeded game deals the same boards however long a panel stood or what was opened.
/// </summary>
public static class Rand
{
    // Always seeded, from the clock when the run was not given a seed: its state is then the seed and the
    // number of draws since, which is all a replay needs to deal the same boards again.
    static int baseSeed = NewSeed();
    static Random rng = new(baseSeed);
    static long draws;
    static int? seed;

    static Rand() => ProcessState.Register(() => { baseSeed = NewSeed(); rng = new Random(baseSeed); draws = 0; seed = null; });

    static int NewSeed() => Random.Shared.Next();

    /// <summary>The seed this run was given, or none when it was seeded from the clock.</summary>
    public static int? RunSeed => seed;

    public static void Seed(int s)
    {
        seed = s;
        baseSeed = s;
        rng = new Random(s);
        draws = 0;
    }

    /// <summary>Where the shared sequence stands: its seed and how many numbers have been drawn since.</summary>
    public static (int seed, long draws) State => (baseSeed, draws);

    /// <summary>
    /// Puts the shared sequence where <see cref="State"/> said it stood (each draw takes one number of the
    /// sequence), with <paramref name="runSeed"/> as the run's own seed.
    /// </summary>
    public static void Restore(int sequenceSeed, long drawn, int? runSeed)
    {
        baseSeed = sequenceSeed;
        rng = new Random(sequenceSeed);
        for (long i = 0; i < drawn; i++) rng.Next();
        draws = drawn;
        seed = runSeed;
    }

    /// <summary>Whole number from min up to max − 1; min when the range is empty.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        draws++;
        return rng.Next(min, max);
    }

    /// <summary>Float from min to max, both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Float from 0 to 1, both ends included.</summary>
    public static float Value
    {
        get
        {
            draws++;
            return rng.Value();
        }
    }

    /// <summary>
    /// A generator apart from the shared one. A seeded run seeds it from the seed and <paramref name="salt"/>
    /// (one salt per kind of user), so seeded runs still repeat; otherwise it is seeded at random.
    /// </summary>
    public static Random Own(int salt) => seed is int s ? new Random(unchecked(s * 486187739 + salt)) : new Random();
}
