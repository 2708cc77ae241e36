namespace Ringway.Engine;

/// <summary>Seedable random numbers; the same seed gives the same sequence in every process.</summary>
public sealed class GameRandom
{
    Random rng;
    public GameRandom(int seed) => rng = new Random(seed);
    public void Seed(int seed) => rng = new Random(seed);

    /// <summary>An integer from min (inclusive) to max (exclusive); min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>A float from min to max, both inclusive.</summary>
    public float Range(float min, float max) => min + (float)rng.NextDouble() * (max - min);
}
