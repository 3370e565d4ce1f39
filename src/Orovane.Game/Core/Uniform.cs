using System.Runtime.CompilerServices;

namespace Orovane.Game.Core;

/// <summary>
/// A uniform integer source: <see cref="Next"/> draws from 0 to n - 1, and 0 when n is 0 or less.
/// The draw code is generic over it so the game's generator and the simulator's fast one run the
/// same code without a virtual call per draw.
/// </summary>
public interface IUniform
{
    int Next(int n);
}

/// <summary>The game's own generator (unseeded in the game, seeded in tests).</summary>
public struct SystemUniform(Random random) : IUniform
{
    private readonly Random _random = random;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly int Next(int n) => n <= 0 ? 0 : _random.Next(n);
}

/// <summary>
/// xoshiro256** seeded through SplitMix64, with Lemire's unbiased bounded draw. Small, fast and
/// repeatable for a given seed: the simulator gives every thread its own.
/// </summary>
public struct FastUniform : IUniform
{
    private ulong _s0, _s1, _s2, _s3;
    private uint _spare;
    private bool _hasSpare;

    public FastUniform(ulong seed)
    {
        ulong x = seed;
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        _s2 = SplitMix(ref x);
        _s3 = SplitMix(ref x);
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong NextUInt64()
    {
        ulong result = ulong.RotateLeft(_s1 * 5, 7) * 9;
        ulong t = _s1 << 17;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = ulong.RotateLeft(_s3, 45);
        return result;
    }

    /// <summary>32 random bits: each 64-bit output serves two calls.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint NextUInt32()
    {
        if (_hasSpare)
        {
            _hasSpare = false;
            return _spare;
        }
        ulong x = NextUInt64();
        _spare = (uint)x;
        _hasSpare = true;
        return (uint)(x >> 32);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Next(int n)
    {
        if (n <= 0) return 0;
        uint bound = (uint)n;
        ulong m = (ulong)NextUInt32() * bound;
        uint low = (uint)m;
        if (low < bound)
        {
            uint threshold = (uint)-bound % bound;
            while (low < threshold)
            {
                m = (ulong)NextUInt32() * bound;
                low = (uint)m;
            }
        }
        return (int)(m >> 32);
    }
}
