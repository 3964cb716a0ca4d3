namespace Plorbix.Platform;

/// <summary>The one shared pseudo-random source; seeded by --seed and by the test host.</summary>
public static class Rand
{
    static Random rng = new();

    static Rand() => ProcessState.Register(() => rng = new Random());

    public static void Seed(int seed) => rng = new Random(seed);

    /// <summary>Whole number from min up to max − 1; min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>Float from min to max, both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Float from 0 to 1, both ends included.</summary>
    public static float Value => (float)(rng.Next(0, 16777217) / 16777216.0);
}
