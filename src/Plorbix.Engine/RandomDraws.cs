namespace Plorbix.Engine;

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
