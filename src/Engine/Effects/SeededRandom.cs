namespace Kerbside.Engine;

/// <summary>
/// A small seeded generator (SplitMix64) for effects and synthesis: the same seed gives the same sequence on
/// every machine, and a value copy carries on independently. Not for anything secret.
/// </summary>
public struct SeededRandom
{
    private ulong _state;

    public SeededRandom(int seed) => _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

    public ulong NextULong()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextULong() >> 40) * (1f / (1 << 24));

    /// <summary>Uniform in [min, max) (min when they are equal).</summary>
    public float Range(float min, float max) => min + (max - min) * NextFloat();
}
