using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Velmora.Engine.Maths;

/// <summary>
/// Exponential, logarithm and trigonometry that give the same bits on every processor and OS. They use
/// IEEE +, −, ×, ÷ and square root alone, which are exact everywhere, and never the C library or a fused
/// multiply-add. Each reduces its argument exactly, evaluates a polynomial in double-double (about 2^-100)
/// and rounds once, so a result is the correctly rounded one unless the true value lies within about
/// 2^-100 of a rounding boundary.
/// </summary>
public static partial class DetMath
{
    static double Bits(ulong b) => BitConverter.UInt64BitsToDouble(b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static double Coefficient(ulong[] table, int k) => BitConverter.UInt64BitsToDouble(table[2 * k]);

    /// <summary>2^m for m in [−1022, 1023].</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static double Pow2(int m) => BitConverter.Int64BitsToDouble((long)(m + 1023) << 52);

    // ----- rounding -----

    /// <summary>The float nearest to hi + lo (a normalised double-double), ties to even.</summary>
    static float ToFloat(DoubleDouble v)
    {
        float f = (float)v.Hi;
        if (v.Lo == 0 || !float.IsFinite(f)) return f;
        double diff = v.Hi - f;
        if (diff == 0) return f;
        float next = diff > 0 ? MathF.BitIncrement(f) : MathF.BitDecrement(f);
        // hi lies exactly halfway between f and its neighbour: lo says on which side the value is
        if (diff == ((double)next - f) * 0.5 && (v.Lo > 0) == (diff > 0)) return next;
        return f;
    }

    // ----- exp -----

    /// <summary>e^x.</summary>
    public static double Exp(double x)
    {
        if (double.IsNaN(x)) return x;
        if (x > 709.79) return double.PositiveInfinity;
        if (x < -745.2) return 0;
        if (ExpFast(x, out double fast, out int m)) return fast;
        var v = ExpReduced(x, out m);
        if (m >= -1021) return m <= 1023 ? v.Hi * Pow2(m) : v.Hi * Pow2(1023) * 2;
        // a subnormal result: rounded once, to the multiple of 2^-1074
        int s = m + 1074;
        if (s < -2) return 0;
        double hi = v.Hi * Pow2(s), lo = v.Lo * Pow2(s);
        double k = Math.Round(hi);
        double d = (hi - k) + lo;
        if (d > 0.5) k += 1;
        else if (d < -0.5) k -= 1;
        return k * double.Epsilon;
    }

    /// <summary>e^x, rounded once to float.</summary>
    public static float Exp(float x)
    {
        if (float.IsNaN(x)) return x;
        if (x > 89f) return float.PositiveInfinity;
        if (x < -104f) return 0;
        var v = ExpReduced(x, out int m);
        double p = Pow2(m);
        return ToFloat(new DoubleDouble(v.Hi * p, v.Lo * p));
    }

    /// <summary>
    /// e^x to about 2^-65 with the leading products exact, when that decides the rounding; false for
    /// the rare argument too near a rounding boundary (and for subnormal results), left to the full series.
    /// </summary>
    static bool ExpFast(double x, out double value, out int m)
    {
        var r = ExpArgument(x, out int j, out m);
        value = 0;
        if (m < -1021 || m > 1023) return false;
        double rh = r.Hi;
        // e^r − 1 − rh = rl + rh²·(1/2 + rh/6 + … + rh⁵/7!)
        double q = Coefficient(InvFactorial, 7);
        for (int k = 6; k >= 2; k--) q = q * rh + Coefficient(InvFactorial, k);
        double tail = r.Lo + rh * rh * q;
        double th = BitConverter.UInt64BitsToDouble(Exp2Table[2 * j]), tl = BitConverter.UInt64BitsToDouble(Exp2Table[2 * j + 1]);
        var a = DoubleDouble.Product(th, rh);
        var s = DoubleDouble.Sum(th, a.Hi);
        double lo = s.Lo + (a.Lo + (th * tail + tl * (1 + (rh + tail))));
        double err = s.Hi * 2.168404344971009e-19;   // 2^-62
        double up = s.Hi + (lo + err), down = s.Hi + (lo - err);
        if (up != down) return false;
        value = up * Pow2(m);
        return true;
    }

    /// <summary>x = (32·m + j)·ln2/32 + r, |r| ≤ ln2/64, r to about 2^-100.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static DoubleDouble ExpArgument(double x, out int j, out int m)
    {
        double nd = Math.Round(x * InvLn2x32);
        int n = (int)nd;
        j = n & 31;
        m = n >> 5;
        double t = x - nd * Ln2By32Hi;
        var p = DoubleDouble.Product(nd, Ln2By32Mid);
        var s = DoubleDouble.Sum(t, -p.Hi);
        return DoubleDouble.QuickSum(s.Hi, (s.Lo - p.Lo) - nd * Ln2By32Lo);
    }

    /// <summary>e^x = 2^m · v, v in [0.98, 2), for x within the double's range.</summary>
    static DoubleDouble ExpReduced(double x, out int m)
    {
        var r = ExpArgument(x, out int j, out m);

        // e^r = Σ r^k/k!, k ≤ 12; the terms below 2^-56 in plain double
        double rh = r.Hi;
        double tail = Coefficient(InvFactorial, 12);
        for (int k = 11; k >= 7; k--) tail = tail * rh + Coefficient(InvFactorial, k);
        var e = new DoubleDouble(tail);
        for (int k = 6; k >= 0; k--) e = e * r + DoubleDouble.FromBits(InvFactorial, k);
        return DoubleDouble.FromBits(Exp2Table, j) * e;
    }

    // ----- log -----

    /// <summary>The natural logarithm.</summary>
    public static double Log(double x) => LogSpecial(x) ?? (LogFast(x, out double v) ? v : LogCore(x).Hi);

    /// <summary>The natural logarithm, rounded once to float.</summary>
    public static float Log(float x) => LogSpecial(x) is double d ? (float)d : ToFloat(LogCore(x));

    static double? LogSpecial(double x)
    {
        if (double.IsNaN(x) || x < 0) return double.NaN;
        if (x == 0) return double.NegativeInfinity;
        if (double.IsPositiveInfinity(x)) return x;
        if (x == 1) return 0;
        return null;
    }

    /// <summary>
    /// ln x with the leading terms exact and the rest in double, when that decides the rounding; false
    /// for the rare argument too near a rounding boundary, left to the full series.
    /// </summary>
    static bool LogFast(double x, out double value)
    {
        value = 0;
        DoubleDouble head;
        double rh, rl;
        if (x > 0.9921875 && x < 1.0078125) { head = default; rh = x - 1; rl = 0; }
        else
        {
            int e = 0;
            if (x < 2.2250738585072014e-308) { x *= 18014398509481984.0; e = -54; }
            long bits = BitConverter.DoubleToInt64Bits(x);
            e += (int)((bits >> 52) & 0x7FF) - 1023;
            double mant = BitConverter.Int64BitsToDouble((bits & 0x000FFFFFFFFFFFFFL) | 0x3FF0000000000000L);
            int j = (int)((bits >> 45) & 127);
            var p = DoubleDouble.Product(mant, BitConverter.UInt64BitsToDouble(LogInv[j]));
            var r = DoubleDouble.Sum(p.Hi - 1, p.Lo);
            rh = r.Hi; rl = r.Lo;
            head = DoubleDouble.FromBits(LogTable, j);
            if (e != 0)
            {
                double ed = e;
                head = new DoubleDouble(ed * Ln2Hi) + ((DoubleDouble.Product(ed, Ln2Mid) + ed * Ln2Lo) + head);
            }
        }
        // ln(1 + r) = rh − rh²/2 + rl·(1 − rh) + rh³·(1/3 − rh/4 + … + rh⁸/11)
        var half = DoubleDouble.Product(rh, rh * 0.5);
        double q = Coefficient(InvInteger, 11);
        for (int k = 10; k >= 3; k--) q = q * -rh + Coefficient(InvInteger, k);
        double cube = rh * rh * rh * q;
        var sum = head + DoubleDouble.Sum(rh, -half.Hi);
        double lo = sum.Lo + ((rl - rl * rh) - half.Lo + cube);
        double err = Math.Abs(cube) * 1.7763568394002505e-15 + (Math.Abs(head.Hi) + Math.Abs(rh)) * 7.888609052210118e-31;   // 2^-49, 2^-100
        double up = sum.Hi + (lo + err), down = sum.Hi + (lo - err);
        if (up != down) return false;
        value = up;
        return true;
    }

    /// <summary>ln x for finite x &gt; 0, x ≠ 1.</summary>
    static DoubleDouble LogCore(double x)
    {
        // near 1, ln(1 + r) with r = x − 1, exact there
        if (x > 0.9921875 && x < 1.0078125) return Log1p(new DoubleDouble(x - 1));

        // x = 2^e·m, m in [1, 2); ln x = e·ln2 − ln(inv_j) + ln(m·inv_j), m·inv_j within 2^-8 of 1
        int e = 0;
        if (x < 2.2250738585072014e-308) { x *= 18014398509481984.0; e = -54; }
        long bits = BitConverter.DoubleToInt64Bits(x);
        e += (int)((bits >> 52) & 0x7FF) - 1023;
        double mant = BitConverter.Int64BitsToDouble((bits & 0x000FFFFFFFFFFFFFL) | 0x3FF0000000000000L);
        int j = (int)((bits >> 45) & 127);
        var p = DoubleDouble.Product(mant, BitConverter.UInt64BitsToDouble(LogInv[j]));
        var r = DoubleDouble.Sum(p.Hi - 1, p.Lo);
        var sum = DoubleDouble.FromBits(LogTable, j) + Log1p(r);
        if (e == 0) return sum;
        double ed = e;
        var ln2e = DoubleDouble.Product(ed, Ln2Mid) + ed * Ln2Lo;
        return new DoubleDouble(ed * Ln2Hi) + (ln2e + sum);
    }

    /// <summary>ln(1 + r) for |r| ≤ 2^-7: r·Σ (−1)^(k+1) r^(k−1)/k, k ≤ 17.</summary>
    static DoubleDouble Log1p(DoubleDouble r)
    {
        double rh = r.Hi;
        double tail = Coefficient(InvInteger, 17);
        for (int k = 16; k >= 9; k--) tail = tail * rh + ((k & 1) == 1 ? Coefficient(InvInteger, k) : -Coefficient(InvInteger, k));
        var q = new DoubleDouble(tail);
        for (int k = 8; k >= 1; k--)
        {
            var c = DoubleDouble.FromBits(InvInteger, k);
            q = q * r + ((k & 1) == 1 ? c : -c);
        }
        return q * r;
    }

    // ----- sin, cos -----

    /// <summary>The sine of x radians.</summary>
    public static double Sin(double x)
    {
        if (!double.IsFinite(x) || Math.Abs(x) < 7.450580596923828e-9) return SinDD(x).Hi;
        var r = Reduce(x, out int q);
        var (fs, fc) = FastSinCos(r);
        double v = (q & 1) == 0 ? fs : fc;
        if (double.IsNaN(v)) return SinDD(x).Hi;
        if ((q & 2) != 0) v = -v;
        return x < 0 ? -v : v;
    }

    /// <summary>The cosine of x radians.</summary>
    public static double Cos(double x)
    {
        if (!double.IsFinite(x) || Math.Abs(x) < 7.450580596923828e-9) return CosDD(x).Hi;
        var r = Reduce(x, out int q);
        var (fs, fc) = FastSinCos(r);
        double v = (q & 1) == 0 ? fc : fs;
        if (double.IsNaN(v)) return CosDD(x).Hi;
        return ((q + 1) & 2) != 0 ? -v : v;
    }

    /// <summary>The sine and cosine of x radians.</summary>
    public static (double Sin, double Cos) SinCos(double x)
    {
        double ax = Math.Abs(x);
        if (ax <= PiBy4Hi)
        {
            if (ax < 7.450580596923828e-9) return (x, 1);
            var (fs, fc) = FastSinCos(new DoubleDouble(x));
            if (!double.IsNaN(fs + fc)) return (fs, fc);
        }
        else if (!double.IsFinite(x)) return (double.NaN, double.NaN);
        var r = Reduce(x, out int q);
        var (sf, cf) = FastSinCos(r);
        if (double.IsNaN(sf)) sf = SinKernel(r).Hi;
        if (double.IsNaN(cf)) cf = CosKernel(r).Hi;
        (sf, cf) = q switch { 0 => (sf, cf), 1 => (cf, -sf), 2 => (-sf, -cf), _ => (-cf, sf) };
        return (x < 0 ? -sf : sf, cf);
    }

    /// <summary>The sine of x radians, rounded once to float.</summary>
    public static float Sin(float x) => ToFloat(SinDD(x));

    /// <summary>The cosine of x radians, rounded once to float.</summary>
    public static float Cos(float x) => ToFloat(CosDD(x));

    /// <summary>The sine and cosine of x radians, each rounded once to float.</summary>
    public static (float Sin, float Cos) SinCos(float x)
    {
        if (!float.IsFinite(x)) return (float.NaN, float.NaN);
        if (MathF.Abs(x) < 7.450580596923828e-9f) return (x, 1);
        var r = Reduce(x, out int q);
        var (s, c) = Quadrant(SinKernel(r), CosKernel(r), q, x < 0);
        return (ToFloat(s), ToFloat(c));
    }

    static DoubleDouble SinDD(double x)
    {
        if (!double.IsFinite(x)) return new DoubleDouble(double.NaN);
        // below 2^-27 the cubic term is under a quarter of an ulp
        if (Math.Abs(x) < 7.450580596923828e-9) return new DoubleDouble(x);
        var r = Reduce(x, out int q);
        var v = (q & 1) == 0 ? SinKernel(r) : CosKernel(r);
        if ((q & 2) != 0) v = -v;
        return x < 0 ? -v : v;
    }

    static DoubleDouble CosDD(double x)
    {
        if (!double.IsFinite(x)) return new DoubleDouble(double.NaN);
        if (Math.Abs(x) < 7.450580596923828e-9) return new DoubleDouble(1);
        var r = Reduce(x, out int q);
        var v = (q & 1) == 0 ? CosKernel(r) : SinKernel(r);
        return ((q + 1) & 2) != 0 ? -v : v;
    }

    /// <summary>sin and cos of |x| = q·π/2 + r turned to x's quadrant.</summary>
    static (DoubleDouble Sin, DoubleDouble Cos) Quadrant(DoubleDouble s, DoubleDouble c, int q, bool negative)
    {
        (s, c) = (q & 3) switch { 0 => (s, c), 1 => (c, -s), 2 => (-s, -c), _ => (-c, s) };
        return negative ? (-s, c) : (s, c);
    }

    /// <summary>|x| = q·π/2 + r with |r| ≤ π/4 (a hair more), r to about 2^-100 of itself.</summary>
    static DoubleDouble Reduce(double x, out int q)
    {
        double ax = Math.Abs(x);
        if (ax <= PiBy4Hi) { q = 0; return new DoubleDouble(ax); }
        if (ax <= 2.356194490192345)
        {
            // up to 3π/4: |x| − π/2 with π/2 in three parts, |x| − hi exact
            q = 1;
            var s = DoubleDouble.Sum(ax - PiBy2Hi, -PiBy2Lo);
            return DoubleDouble.QuickSum(s.Hi, s.Lo - PiBy2Lo2);
        }
        if (ax < 1e6)
        {
            // π/2 in four pieces: n·A and n·B are exact for n < 2^20, and so is |x| − n·A
            double nd = Math.Round(ax * TwoByPi);
            q = (int)nd & 3;
            double t = ax - nd * PiBy2A;
            var s = DoubleDouble.Sum(t, -(nd * PiBy2B));
            var r = s - DoubleDouble.Product(nd, PiBy2C);
            return r + -(nd * PiBy2D);
        }
        return ReduceLarge(ax, out q);
    }

    static System.Numerics.BigInteger? twoByPi;

    /// <summary>The reduction of a large argument with 1600 bits of 2/π, exactly, in integers.</summary>
    static DoubleDouble ReduceLarge(double ax, out int q)
    {
        var p = twoByPi ??= System.Numerics.BigInteger.Parse("0" + TwoByPiHex, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        long bits = BitConverter.DoubleToInt64Bits(ax);
        long mant = (bits & 0x000FFFFFFFFFFFFFL) | 0x0010000000000000L;
        int e = (int)((bits >> 52) & 0x7FF) - 1075;
        // ax·2/π = mant·p·2^(e − 1600): an integer part and sh fraction bits, sh ≥ 629
        var v = mant * p;
        int sh = TwoByPiBits - e;
        var whole = v >> sh;
        q = (int)(whole & 3);
        const int Kept = 200;
        var frac = (v - (whole << sh)) >> (sh - Kept);
        if (frac >= System.Numerics.BigInteger.One << (Kept - 1))
        {
            frac -= System.Numerics.BigInteger.One << Kept;
            q = (q + 1) & 3;
        }
        double hi = (double)frac;
        double lo = (double)(frac - new System.Numerics.BigInteger(hi));
        // 2^-200 in two steps, both exact
        const double Down100 = 7.888609052210118e-31;
        var f = new DoubleDouble(hi * Down100 * Down100, lo * Down100 * Down100);
        return DoubleDouble.QuickSum(f.Hi, f.Lo) * new DoubleDouble(PiBy2Hi, PiBy2Lo);
    }

    /// <summary>The last k whose term |r|^(2k)/(2k + offset)! (at most) is above <paramref name="floor"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Terms(double z, double floor, int offset)
    {
        int k = 0;
        double term = 1;
        while (term > floor && k < 15)
        {
            k++;
            term *= z / ((2 * k - 1 + offset) * (2 * k + offset));
        }
        return k;
    }

    // The fast kernel: r = j/256 + b with sin and cos of j/256 from a table, |b| ≤ 1/512, so that short
    // series in b suffice. Only sine's first-order term cos a·b needs to be exact; the rest is in double,
    // and a result is taken only when its error bound (about 2^-62 of it) cannot change its rounding.

    // 1/k! as doubles, the same bits as the table's
    const double F3 = 0.16666666666666666, F4 = 0.041666666666666664, F5 = 0.008333333333333333;
    const double F6 = 0.001388888888888889, F7 = 0.0001984126984126984;
    const double Split = 134217729.0;   // 2^27 + 1
    const double Err49 = 1.7763568394002505e-15, Err52 = 2.220446049250313e-16, Err100 = 7.888609052210118e-31;   // 2^-49, 2^-52, 2^-100

    /// <summary>sin r and cos r for |r| ≤ π/4, each correctly rounded or NaN when its rounding is too close to call.</summary>
    static (double Sin, double Cos) FastSinCos(DoubleDouble r)
    {
        bool negative = r.Hi < 0;
        double rh = negative ? -r.Hi : r.Hi, bl = negative ? -r.Lo : r.Lo;
        int j = (int)Math.Round(rh * 256);
        double bh = rh - j * 0.00390625;   // exact: rh and j/256 are within a factor of two
        double z = bh * bh;
        // cos b − 1 and sin b − b, to far under 2^-70 of the results
        double cb = z * (-0.5 + z * (F4 - z * F6));
        double sb = bh * z * (-F3 + z * (F5 - z * F7));
        int i = 4 * j;
        double sah = BitConverter.UInt64BitsToDouble(SinCosTable[i]), sal = BitConverter.UInt64BitsToDouble(SinCosTable[i + 1]);
        double cah = BitConverter.UInt64BitsToDouble(SinCosTable[i + 2]), cal = BitConverter.UInt64BitsToDouble(SinCosTable[i + 3]);

        // sin(a + b) = sin a + cos a·b (exact) + cos a·(sin b − b) + sin a·(cos b − 1) + the low parts
        double t = Split * bh, bH = t - (t - bh), bL = bh - bH;
        t = Split * cah;
        double cH = t - (t - cah), cL = cah - cH;
        double p1 = cah * bh;
        double e1 = ((cH * bH - p1) + cH * bL + cL * bH) + cL * bL;
        var ss = DoubleDouble.Sum(sah, p1);
        double smallS = cah * sb + sah * cb;
        double loS = ss.Lo + (e1 + ((sal + cal * bh + cah * bl - sah * bh * bl) + smallS));
        double errS = Math.Abs(smallS) * Err49 + Math.Abs(ss.Hi) * Err100 + Math.Abs(bl) * 1e-14;
        double upS = ss.Hi + (loS + errS), downS = ss.Hi + (loS - errS);

        // cos(a + b) = cos a − sin a·b + cos a·(cos b − 1) − sin a·(sin b − b) + the low parts; sin a·b is
        // under 2^-9 of the result, so its rounding is inside the bound
        double p2 = sah * bh;
        var sc = DoubleDouble.Sum(cah, -p2);
        double smallC = cah * cb - sah * sb;
        double loC = sc.Lo + ((cal - sal * bh - sah * bl - cah * bh * bl) + smallC);
        double errC = Math.Abs(p2) * Err52 + Math.Abs(smallC) * Err49 + Err100 + Math.Abs(bl) * 1e-14;
        double upC = sc.Hi + (loC + errC), downC = sc.Hi + (loC - errC);

        double sin = upS == downS ? upS : double.NaN;
        return (negative ? -sin : sin, upC == downC ? upC : double.NaN);
    }

    const double TailFloor = 1.3877787807814457e-17;   // 2^-56
    const double SeriesFloor = 7.703719777548943e-34;  // 2^-110

    /// <summary>sin r = r·Σ (−1)^k r^(2k)/(2k + 1)!, |r| ≤ π/4.</summary>
    static DoubleDouble SinKernel(DoubleDouble r)
    {
        var z = r * r;
        int last = Terms(z.Hi, SeriesFloor, 1), dd = Math.Min(Terms(z.Hi, TailFloor, 1), last);
        double tail = 0;
        for (int k = last; k > dd; k--) tail = tail * z.Hi + Signed(InvFactorial, 2 * k + 1, k);
        var s = new DoubleDouble(tail);
        for (int k = dd; k >= 0; k--)
        {
            var c = DoubleDouble.FromBits(InvFactorial, 2 * k + 1);
            s = s * z + ((k & 1) == 0 ? c : -c);
        }
        return s * r;
    }

    /// <summary>cos r = Σ (−1)^k r^(2k)/(2k)!, |r| ≤ π/4.</summary>
    static DoubleDouble CosKernel(DoubleDouble r)
    {
        var z = r * r;
        int last = Terms(z.Hi, SeriesFloor, 0), dd = Math.Min(Terms(z.Hi, TailFloor, 0), last);
        double tail = 0;
        for (int k = last; k > dd; k--) tail = tail * z.Hi + Signed(InvFactorial, 2 * k, k);
        var s = new DoubleDouble(tail);
        for (int k = dd; k >= 0; k--)
        {
            var c = DoubleDouble.FromBits(InvFactorial, 2 * k);
            s = s * z + ((k & 1) == 0 ? c : -c);
        }
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static double Signed(ulong[] table, int index, int k) => (k & 1) == 0 ? Coefficient(table, index) : -Coefficient(table, index);

    // ----- atan2, acos -----

    /// <summary>The angle of (x, y) from +x, in [−π, π], with IEEE's rules for zeros and infinities.</summary>
    public static double Atan2(double y, double x) => Atan2DD(y, x).Hi;

    /// <summary>The angle of (x, y) from +x, rounded once to float.</summary>
    public static float Atan2(float y, float x) => ToFloat(Atan2DD(y, x));

    /// <summary>The arc cosine, in [0, π]; NaN outside [−1, 1].</summary>
    public static double Acos(double x) => AcosDD(x).Hi;

    /// <summary>The arc cosine, rounded once to float.</summary>
    public static float Acos(float x) => ToFloat(AcosDD(x));

    static DoubleDouble Atan2DD(double y, double x)
    {
        if (double.IsNaN(x) || double.IsNaN(y)) return new DoubleDouble(double.NaN);
        bool yNeg = double.IsNegative(y), xNeg = double.IsNegative(x);
        double ay = Math.Abs(y), ax = Math.Abs(x);
        DoubleDouble a;
        if (ay == 0) a = xNeg ? Pi : default;
        else if (ax == 0) a = PiBy2;
        else if (double.IsInfinity(ay))
            a = double.IsInfinity(ax) ? (xNeg ? Pi - PiBy4 : PiBy4) : PiBy2;
        else if (double.IsInfinity(ax)) a = xNeg ? Pi : default;
        else a = AtanOfRatio(new DoubleDouble(ay), new DoubleDouble(ax), xNeg);
        return yNeg ? -a : a;
    }

    static DoubleDouble AcosDD(double x)
    {
        if (double.IsNaN(x) || Math.Abs(x) > 1) return new DoubleDouble(double.NaN);
        if (x == 1) return default;
        if (x == -1) return Pi;
        // below 2^-60, acos x = π/2 − x to far under an ulp
        if (Math.Abs(x) < 8.673617379884035e-19) return PiBy2 + -x;
        // acos x = atan2(√(1 − x²), x), with 1 − x² exact in double-double
        var x2 = DoubleDouble.Product(x, x);
        var w = DoubleDouble.Sqrt(new DoubleDouble(1) - x2);
        return AtanOfRatio(w, new DoubleDouble(Math.Abs(x)), x < 0);
    }

    static DoubleDouble Pi => new(PiHi, PiLo);
    static DoubleDouble PiBy2 => new(PiBy2Hi, PiBy2Lo);
    static DoubleDouble PiBy4 => new(PiBy4Hi, PiBy4Lo);

    /// <summary>The angle in [0, π] of (±ax, ay) for finite positive ax, ay.</summary>
    static DoubleDouble AtanOfRatio(DoubleDouble ay, DoubleDouble ax, bool xNeg)
    {
        bool swap = ay.Hi > ax.Hi;
        var (num, den) = swap ? (ax, ay) : (ay, ax);
        DoubleDouble z;
        int gap = Math.ILogB(den.Hi) - Math.ILogB(num.Hi);
        if (gap > 60) z = new DoubleDouble(num.Hi / den.Hi);   // atan z = z to under 2^-118 of it
        else
        {
            // both scaled to the denominator's binade, exactly, so the division cannot over- or underflow
            int sc = -Math.ILogB(den.Hi);
            z = new DoubleDouble(Math.ScaleB(num.Hi, sc), Math.ScaleB(num.Lo, sc))
                / new DoubleDouble(Math.ScaleB(den.Hi, sc), Math.ScaleB(den.Lo, sc));
            z = Atan01(z);
        }
        if (swap) z = PiBy2 - z;
        if (xNeg) z = Pi - z;
        return z;
    }

    /// <summary>atan z for z in [0, 1]: atan(j/32) + atan((z − j/32)/(1 + z·j/32)).</summary>
    static DoubleDouble Atan01(DoubleDouble z)
    {
        int j = (int)Math.Round(z.Hi * 32);
        var a = DoubleDouble.FromBits(AtanTable, j);
        DoubleDouble u;
        if (j == 0) u = z;
        else
        {
            double c = j / 32.0;
            u = (z + -c) / (z * c + 1);
        }
        // atan u = u·Σ (−1)^k u^(2k)/(2k + 1), |u| ≤ 2^-6
        var w = u * u;
        double wh = w.Hi;
        int last = 0, dd = 0;
        for (double t = 1; t > SeriesFloor && last < 19; t *= wh) last++;
        for (double t = 1; t > TailFloor && dd < last; t *= wh) dd++;
        double tail = 0;
        for (int k = last; k > dd; k--) tail = tail * wh + Signed(InvInteger, 2 * k + 1, k);
        var s = new DoubleDouble(tail);
        for (int k = dd; k >= 0; k--)
        {
            var c = DoubleDouble.FromBits(InvInteger, 2 * k + 1);
            s = s * w + ((k & 1) == 0 ? c : -c);
        }
        return a + s * u;
    }

    // ----- rotations -----

    /// <summary>The rotation by <paramref name="angle"/> radians about the unit <paramref name="axis"/>: (axis·sin(a/2), cos(a/2)).</summary>
    public static Quaternion AxisAngle(Vector3 axis, float angle)
    {
        var (s, c) = SinCos(angle * 0.5f);
        return new Quaternion(axis * s, c);
    }
}
