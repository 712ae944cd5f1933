using System.Runtime.CompilerServices;

namespace Velmora.Engine.Maths;

/// <summary>
/// An unevaluated sum Hi + Lo of two doubles, |Lo| ≤ ulp(Hi)/2: about 106 bits. Built from plain
/// IEEE operations with Dekker's split, never a fused multiply-add, so every machine gets the same bits.
/// </summary>
internal readonly struct DoubleDouble
{
    public readonly double Hi, Lo;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public DoubleDouble(double hi, double lo) { Hi = hi; Lo = lo; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public DoubleDouble(double hi) { Hi = hi; Lo = 0; }

    public static DoubleDouble FromBits(ulong[] table, int pair) =>
        new(BitConverter.UInt64BitsToDouble(table[2 * pair]), BitConverter.UInt64BitsToDouble(table[2 * pair + 1]));

    /// <summary>a + b exactly, for |a| ≥ |b| (or a = 0).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static DoubleDouble QuickSum(double a, double b)
    {
        double s = a + b;
        return new DoubleDouble(s, b - (s - a));
    }

    /// <summary>a + b exactly.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static DoubleDouble Sum(double a, double b)
    {
        double s = a + b;
        double bb = s - a;
        return new DoubleDouble(s, (a - (s - bb)) + (b - bb));
    }

    /// <summary>a × b exactly (for |a|, |b| below 2^995 and a product that does not underflow).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static DoubleDouble Product(double a, double b)
    {
        double p = a * b;
        double t = 134217729.0 * a;
        double ah = t - (t - a), al = a - ah;
        t = 134217729.0 * b;
        double bh = t - (t - b), bl = b - bh;
        return new DoubleDouble(p, ((ah * bh - p) + ah * bl + al * bh) + al * bl);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static DoubleDouble operator +(DoubleDouble a, DoubleDouble b)
    {
        var s = Sum(a.Hi, b.Hi);
        var t = Sum(a.Lo, b.Lo);
        var u = QuickSum(s.Hi, s.Lo + t.Hi);
        return QuickSum(u.Hi, u.Lo + t.Lo);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static DoubleDouble operator +(DoubleDouble a, double b)
    {
        var s = Sum(a.Hi, b);
        return QuickSum(s.Hi, s.Lo + a.Lo);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static DoubleDouble operator -(DoubleDouble a) => new(-a.Hi, -a.Lo);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static DoubleDouble operator -(DoubleDouble a, DoubleDouble b) => a + -b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static DoubleDouble operator *(DoubleDouble a, DoubleDouble b)
    {
        var p = Product(a.Hi, b.Hi);
        return QuickSum(p.Hi, p.Lo + (a.Hi * b.Lo + a.Lo * b.Hi));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static DoubleDouble operator *(DoubleDouble a, double b)
    {
        var p = Product(a.Hi, b);
        return QuickSum(p.Hi, p.Lo + a.Lo * b);
    }

    public static DoubleDouble operator /(DoubleDouble a, DoubleDouble b)
    {
        double q1 = a.Hi / b.Hi;
        var r = a - b * q1;
        double q2 = r.Hi / b.Hi;
        r -= b * q2;
        double q3 = r.Hi / b.Hi;
        return QuickSum(q1, q2) + q3;
    }

    /// <summary>The square root; 0 for a value that is not positive.</summary>
    public static DoubleDouble Sqrt(DoubleDouble a)
    {
        if (!(a.Hi > 0)) return default;
        double s = Math.Sqrt(a.Hi);
        var p = Product(s, s);
        double d = (((a.Hi - p.Hi) - p.Lo) + a.Lo) / (2 * s);
        return QuickSum(s, d);
    }

    public override string ToString() => $"{Hi:R} + {Lo:R}";
}
