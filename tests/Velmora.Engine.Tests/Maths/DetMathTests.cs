/*
 * Checks DetMath's exponential, logarithm, sine, cosine, arc cosine and atan2, in double and in
 * float, in three ways. The Doubles and Floats tables hold exact results, which AssertRounded
 * compares bit by bit. A second test checks symmetries on random arguments, and a third measures
 * the distance to the system library in ulps, steps between neighbouring representable values. The
 * tables are the strict part: the system library may itself round differently, so it only bounds
 * the error. Functions are picked by name through Call, and the random generators have fixed seeds
 * so that a failure repeats.
 */
using Velmora.Engine.Maths;
using Xunit.Abstractions;

namespace Velmora.Engine.Tests.Maths;

public class DetMathTests(ITestOutputHelper output)
{
    // correctly rounded results, worked out at 400 bits; the second argument is atan2's x
    public static TheoryData<string, double, double, double> Doubles => new()
    {
        { "Exp", 0.0, 0.0, 1.0 },
        { "Exp", -0.0, 0.0, 1.0 },
        { "Exp", 1.0, 0.0, 2.718281828459045 },
        { "Exp", -1.0, 0.0, 0.36787944117144233 },
        { "Exp", 1e-300, 0.0, 1.0 },
        { "Exp", 5e-324, 0.0, 1.0 },
        { "Exp", -5.551115123125783e-17, 0.0, 1.0 },
        { "Exp", 709.782712893384, 0.0, 1.7976931348622732e+308 },
        { "Exp", 709.7827128933841, 0.0, double.PositiveInfinity },
        { "Exp", -708.3964185322641, 0.0, 2.2250738585072626e-308 },
        { "Exp", -708.4, 0.0, 2.217119081664265e-308 },
        { "Exp", -740.0, 0.0, 4.2e-322 },
        { "Exp", -745.1332191019411, 0.0, 5e-324 },
        { "Exp", -745.1332191019412, 0.0, 0.0 },
        { "Exp", -746.0, 0.0, 0.0 },
        { "Exp", double.NaN, 0.0, double.NaN },
        { "Exp", double.PositiveInfinity, 0.0, double.PositiveInfinity },
        { "Exp", double.NegativeInfinity, 0.0, 0.0 },
        { "Exp", -0.020727, 0.0, 0.979486327840213 },
        { "Exp", -3.7, 0.0, 0.024723526470339388 },
        { "Exp", -0.0016666666666666668, 0.0, 0.9983347214509387 },
        { "Exp", 0.34657359027997264, 0.0, 1.414213562373095 },
        { "Exp", 100.5, 0.0, 4.4319559098458955e+43 },
        { "Log", 1.0, 0.0, 0.0 },
        { "Log", 0.0, 0.0, double.NegativeInfinity },
        { "Log", -0.0, 0.0, double.NegativeInfinity },
        { "Log", -1.0, 0.0, double.NaN },
        { "Log", double.PositiveInfinity, 0.0, double.PositiveInfinity },
        { "Log", double.NaN, 0.0, double.NaN },
        { "Log", 5e-324, 0.0, -744.4400719213812 },
        { "Log", 2.2250738585072014e-308, 0.0, -708.3964185322641 },
        { "Log", 1.7976931348623157e+308, 0.0, 709.782712893384 },
        { "Log", 0.95, 0.0, -0.05129329438755058 },
        { "Log", 0.9, 0.0, -0.10536051565782628 },
        { "Log", 0.6, 0.0, -0.5108256237659907 },
        { "Log", 0.001, 0.0, -6.907755278982137 },
        { "Log", 0.9999999999999999, 0.0, -1.1102230246251565e-16 },
        { "Log", 1.0000000000000002, 0.0, 2.2204460492503128e-16 },
        { "Log", 0.9921875, 0.0, -0.007843177461025893 },
        { "Log", 1.0078125, 0.0, 0.007782140442054949 },
        { "Log", 0.99, 0.0, -0.01005033585350145 },
        { "Log", 2.0, 0.0, 0.6931471805599453 },
        { "Log", 2.718281828459045, 0.0, 1.0 },
        { "Log", 0.5, 0.0, -0.6931471805599453 },
        { "Log", 1e+300, 0.0, 690.7755278982137 },
        { "Sin", 0.0, 0.0, 0.0 },
        { "Sin", -0.0, 0.0, -0.0 },
        { "Sin", 5e-324, 0.0, 5e-324 },
        { "Sin", 1e-10, 0.0, 1e-10 },
        { "Sin", 0.7853981633974483, 0.0, 0.7071067811865475 },
        { "Sin", 1.25, 0.0, 0.9489846193555862 },
        { "Sin", 1.5707963267948966, 0.0, 1.0 },
        { "Sin", 3.141592653589793, 0.0, 1.2246467991473532e-16 },
        { "Sin", 6.283185307179586, 0.0, -2.4492935982947064e-16 },
        { "Sin", -2.5, 0.0, -0.5984721441039565 },
        { "Sin", 0.14248050781214963, 0.0, 0.14199892134119776 },
        { "Sin", 999999.9, 0.0, -0.4417641579026114 },
        { "Sin", 1000000.0, 0.0, -0.34999350217129294 },
        { "Sin", 1e+22, 0.0, -0.8522008497671888 },
        { "Sin", 1e+300, 0.0, -0.8178819121159085 },
        { "Sin", 1.7976931348623157e+308, 0.0, 0.004961954789184062 },
        { "Sin", 5.319372648326541e+255, 0.0, 1.0 },
        { "Sin", double.PositiveInfinity, 0.0, double.NaN },
        { "Sin", double.NaN, 0.0, double.NaN },
        { "Sin", 355.0, 0.0, -3.014435335948845e-05 },
        { "Sin", 103079215104.0, 0.0, -0.8627879007660367 },
        { "Cos", 0.0, 0.0, 1.0 },
        { "Cos", -0.0, 0.0, 1.0 },
        { "Cos", 1e-10, 0.0, 1.0 },
        { "Cos", 0.7853981633974483, 0.0, 0.7071067811865476 },
        { "Cos", 1.25, 0.0, 0.3153223623952687 },
        { "Cos", 1.5707963267948966, 0.0, 6.123233995736766e-17 },
        { "Cos", 3.141592653589793, 0.0, -1.0 },
        { "Cos", -2.5, 0.0, -0.8011436155469337 },
        { "Cos", 1e+22, 0.0, 0.523214785395139 },
        { "Cos", 1e+300, 0.0, -0.5753861119575491 },
        { "Cos", 5.319372648326541e+255, 0.0, -4.687165924254628e-19 },
        { "Cos", double.NegativeInfinity, 0.0, double.NaN },
        { "Cos", double.NaN, 0.0, double.NaN },
        { "Cos", 355.0, 0.0, -0.999999999545659 },
        { "Acos", -1.0, 0.0, 3.141592653589793 },
        { "Acos", 1.0, 0.0, 0.0 },
        { "Acos", 0.0, 0.0, 1.5707963267948966 },
        { "Acos", -0.0, 0.0, 1.5707963267948966 },
        { "Acos", 0.5, 0.0, 1.0471975511965979 },
        { "Acos", 1e-20, 0.0, 1.5707963267948966 },
        { "Acos", 0.9999999999999999, 0.0, 1.4901161193847656e-08 },
        { "Acos", -0.9999999, 0.0, 3.141145439990684 },
        { "Acos", 0.7071067811865476, 0.0, 0.7853981633974483 },
        { "Acos", 1.0000000000000002, 0.0, double.NaN },
        { "Acos", double.NaN, 0.0, double.NaN },
        { "Atan2", 0.0, 0.0, 0.0 },
        { "Atan2", -0.0, 0.0, -0.0 },
        { "Atan2", 0.0, -0.0, 3.141592653589793 },
        { "Atan2", -0.0, -0.0, -3.141592653589793 },
        { "Atan2", 0.0, -1.0, 3.141592653589793 },
        { "Atan2", 1.0, 0.0, 1.5707963267948966 },
        { "Atan2", -1.0, -0.0, -1.5707963267948966 },
        { "Atan2", double.PositiveInfinity, double.PositiveInfinity, 0.7853981633974483 },
        { "Atan2", double.PositiveInfinity, double.NegativeInfinity, 2.356194490192345 },
        { "Atan2", double.NegativeInfinity, 5.0, -1.5707963267948966 },
        { "Atan2", 3.0, double.PositiveInfinity, 0.0 },
        { "Atan2", 3.0, double.NegativeInfinity, 3.141592653589793 },
        { "Atan2", 1.0, 1.0, 0.7853981633974483 },
        { "Atan2", -1.0, -1.0, -2.356194490192345 },
        { "Atan2", 1e-300, 1e+300, 0.0 },
        { "Atan2", 1e+300, 1e-300, 1.5707963267948966 },
        { "Atan2", 1e-300, -1e+300, 3.141592653589793 },
        { "Atan2", 3.0, -4.0, 2.498091544796509 },
        { "Atan2", 5e-324, 1.0, 5e-324 },
        { "Atan2", 1.0, 3.0, 0.3217505543966422 },
        { "Atan2", double.NaN, 1.0, double.NaN },
        // within 2^-14 ulp of a rounding boundary (exp, sin and cos leave their short evaluation for the full series there)
        { "Exp", 8.480494908013483, 0.0, 4819.8346815049445 },
        { "Exp", -10.835317983925169, 0.0, 1.9691608372217263e-05 },
        { "Exp", -0.3417777186725033, 0.0, 0.7105061194011983 },
        { "Log", 1.3284750873580782, 0.0, 0.28403173358279593 },
        { "Log", 1.4943198696666784, 0.0, 0.40167116664975583 },
        { "Log", 1.0353989007613358, 0.0, 0.03478676382905998 },
        { "Sin", 1.0815222059223935, 0.0, 0.8826742436383995 },
        { "Sin", -0.9952267182062897, 0.0, -0.8388823933302261 },
        { "Sin", 1.0378349767189574, 0.0, 0.8613062282732894 },
        { "Cos", 0.13885745007311456, 0.0, 0.9903747848294044 },
        { "Cos", -0.10704219308910545, 0.0, 0.994276452630344 },
        { "Cos", -2.8202718072391786, 0.0, -0.9488190960750547 },
    };

    /// <summary>
    /// Arguments and results are floats written out in decimal, so they may look slightly off:
    /// 1.5707963705062866 is the float nearest to half pi and lies about 4.37e-8 above it, which is
    /// why its cosine is -4.37e-08 and not zero. The second argument counts only for Atan2.
    /// </summary>
    public static TheoryData<string, float, float, float> Floats => new()
    {
        { "Cos", 0.9689146280288696f, 0.0f, 0.5661945343017578f },
        { "Cos", 0.8443551063537598f, 0.0f, 0.6642134785652161f },
        { "Cos", 1.5707963705062866f, 0.0f, -4.371138828673793e-08f },
        { "Sin", 1.5707963705062866f, 0.0f, 1.0f },
        { "Sin", 9.999999682655225e-21f, 0.0f, 9.999999682655225e-21f },
        { "Sin", 3.4028234663852886e+38f, 0.0f, -0.5218765139579773f },
        { "Cos", -2.0799999237060547f, 0.0f, -0.4874820411205292f },
        { "Sin", 0.0010000000474974513f, 0.0f, 0.0009999999310821295f },
        { "Cos", -0.0f, 0.0f, 1.0f },
        { "Acos", 0.5f, 0.0f, 1.0471975803375244f },
        { "Acos", -1.0f, 0.0f, 3.1415927410125732f },
        { "Acos", 0.9999999403953552f, 0.0f, 0.0003452669770922512f },
        { "Acos", -0.699999988079071f, 0.0f, 2.346193790435791f },
        { "Acos", 1.0000000031710769e-30f, 0.0f, 1.5707963705062866f },
        { "Atan2", -0.7071067690849304f, 0.7071067690849304f, -0.7853981852531433f },
        { "Atan2", 0.0f, -1.0f, 3.141592653589793f },
        { "Atan2", -1.0f, 0.0f, -1.5707963705062866f },
        { "Atan2", 9.99994610111476e-41f, 3.0000000054977558e+38f, 0.0f },
        { "Atan2", 2.5f, -0.30000001192092896f, 1.6902252435684204f },
        { "Exp", -104.5f, 0.0f, 0.0f },
        { "Exp", 88.72000122070312f, 0.0f, 3.3931806003874245e+38f },
        { "Exp", 88.7300033569336f, 0.0f, float.PositiveInfinity },
        { "Exp", -103.9000015258789f, 0.0f, 1.401298464324817e-45f },
        { "Exp", -87.5f, 0.0f, 9.982351397596697e-39f },
        { "Exp", 0.5f, 0.0f, 1.6487212181091309f },
        { "Log", 1.401298464324817e-45f, 0.0f, -103.2789306640625f },
        { "Log", 3.3999999521443642e+38f, 0.0f, 88.72200775146484f },
        { "Log", 0.949999988079071f, 0.0f, -0.051293306052684784f },
        { "Log", 1.0f, 0.0f, 0.0f },
        { "Log", 0.9999999403953552f, 0.0f, -5.960464477539063e-08f },
    };

    /// <summary>
    /// For Atan2 the first argument is y and the second x; the other functions ignore the second.
    /// An unknown name throws, so a mistyped row fails and cannot pass unnoticed.
    /// </summary>
    static double Call(string f, double a, double b) => f switch
    {
        "Exp" => DetMath.Exp(a), "Log" => DetMath.Log(a), "Sin" => DetMath.Sin(a), "Cos" => DetMath.Cos(a),
        "Acos" => DetMath.Acos(a), "Atan2" => DetMath.Atan2(a, b), _ => throw new ArgumentException(f),
    };

    /// <summary>
    /// The arms are returned as float without a cast, so this compiles only against float overloads
    /// of DetMath; it cannot quietly test the double versions.
    /// </summary>
    static float Call(string f, float a, float b) => f switch
    {
        "Exp" => DetMath.Exp(a), "Log" => DetMath.Log(a), "Sin" => DetMath.Sin(a), "Cos" => DetMath.Cos(a),
        "Acos" => DetMath.Acos(a), "Atan2" => DetMath.Atan2(a, b), _ => throw new ArgumentException(f),
    };

    /// <summary>
    /// T is inferred as double from the values, and that picks the double overloads of Call and
    /// SinCos. The rows sit on both sides of each limit: Exp of 709.782712893384 is still finite
    /// and of 709.7827128933841 infinite, while -745.1332191019411 gives the smallest subnormal,
    /// 5e-324, and -745.1332191019412 gives zero.
    /// </summary>
    [Theory]
    [MemberData(nameof(Doubles))]
    public void Doubles_are_correctly_rounded_at_the_edges_and_the_hard_cases(string f, double a, double b, double expected) =>
        AssertRounded(f, a, b, expected, Call, DetMath.SinCos);

    /// <summary>
    /// The same check with T as float, where the limits lie closer in: Exp of 88.72 is finite and
    /// of 88.73 infinite, and -103.9 still gives the smallest subnormal while -104.5 gives zero.
    /// </summary>
    [Theory]
    [MemberData(nameof(Floats))]
    public void Floats_are_correctly_rounded_at_the_edges_and_where_a_C_library_is_not(string f, float a, float b, float expected) =>
        AssertRounded(f, a, b, expected, Call, DetMath.SinCos);

    /// <summary>The result has exactly the expected bits (NaN for NaN), and sine or cosine agrees with SinCos to the bit.</summary>
    static void AssertRounded<T>(string f, T a, T b, T expected, Func<string, T, T, T> call, Func<T, (T Sin, T Cos)> sinCos)
        where T : System.Numerics.IFloatingPointIeee754<T>
    {
        T got = call(f, a, b);
        // NaN is tested apart because many bit patterns stand for it. Everything else is compared
        // by bits and not with ==, which would take 0.0 and -0.0 as equal and so miss a lost sign,
        // as in Sin(-0.0) or Atan2(-0.0, 0.0).
        if (T.IsNaN(expected)) Assert.True(T.IsNaN(got), $"{f}({a:R}) = {got:R}, not NaN");
        else Assert.True(Bits(got) == Bits(expected), $"{f}({a:R}, {b:R}) = {got:R}, not {expected:R}");
        // A caller may use Sin, Cos or SinCos for the same angle, so the joint version must not
        // differ in even the last bit.
        if (f is "Sin" or "Cos")
        {
            var (s, c) = sinCos(a);
            // Stricter than the check above for infinite and NaN arguments: here the two NaN
            // results must have the same bits as well.
            Assert.Equal(Bits(f == "Sin" ? s : c), Bits(got));
        }
    }

    /// <summary>
    /// A float's 32 bits are sign-extended to long, which keeps different patterns different, so
    /// both types can be compared as long. Any other type goes through double, which changes
    /// nothing when T is double.
    /// </summary>
    static long Bits<T>(T x) where T : System.Numerics.IFloatingPointIeee754<T> => x is float single
        ? BitConverter.SingleToInt32Bits(single)
        : BitConverter.DoubleToInt64Bits(double.CreateTruncating(x));

    [Fact]
    public void Sine_is_odd_cosine_even_and_atan2_mirrors_with_its_arguments()
    {
        var rng = new Random(11);
        for (int i = 0; i < 2000; i++)
        {
            // The exponent runs from -8 to 11, as the upper bound of Next is exclusive, so the
            // arguments go from tiny ones to about 5e10 in size, with both signs.
            double x = (rng.NextDouble() - 0.5) * Math.Pow(10, rng.Next(-8, 12));
            // No tolerance: flipping the sign of the argument may not change the size of the
            // result at all.
            Assert.Equal(-DetMath.Sin(x), DetMath.Sin(-x));
            Assert.Equal(DetMath.Cos(x), DetMath.Cos(-x));
            double y = rng.NextDouble() - 0.5;
            Assert.Equal(-DetMath.Atan2(y, x), DetMath.Atan2(-y, x));
            // Arc cosine gets a tolerance where the others have none, because Math.PI is itself
            // rounded and the subtraction rounds again. 1e-15 is a little over two steps between
            // doubles near pi, which are 4.4e-16 apart.
            Assert.Equal(DetMath.Acos(-Math.Clamp(y * 2, -1, 1)), Math.PI - DetMath.Acos(Math.Clamp(y * 2, -1, 1)), 1e-15);
        }
    }

    /// <summary>How many representable values lie between a and b.</summary>
    static long Ulps(double a, double b) => Math.Abs(Ordered(a) - Ordered(b));
    /// <summary>
    /// Read as integers, the bits of positive doubles rise with the value but those of negative
    /// ones fall. Subtracting from long.MinValue turns the negative half round, so that neighbours
    /// differ by one right across zero: -0.0 maps to 0 like 0.0, and -5e-324 maps to -1.
    /// </summary>
    static long Ordered(double d) { long v = BitConverter.DoubleToInt64Bits(d); return v < 0 ? long.MinValue - v : v; }
    /// <summary>
    /// Widened to long before subtracting, as the difference may not fit an int: 2 and -2 map to
    /// 1073741824 and -1073741824, which are 2147483648 apart, one more than int.MaxValue.
    /// </summary>
    static long Ulps(float a, float b) => Math.Abs((long)OrderedF(a) - OrderedF(b));
    /// <summary>
    /// The same folding on 32 bits: -0.0 gives 0 and the smallest negative subnormal gives -1.
    /// </summary>
    static int OrderedF(float f) { int v = BitConverter.SingleToInt32Bits(f); return v < 0 ? int.MinValue - v : v; }

    // ranges: the whole domain, then what the table uses (drag and friction exponents, restitutions,
    // half-turns of a spinning ball, aim angles, cosines of turns)
    public static TheoryData<string, double, double> Ranges => new()
    {
        { "Exp", -745, 710 }, { "Exp", -4, 0.1 }, { "Log", 1e-300, 1e300 }, { "Log", 0.5, 1.5 },
        { "Sin", -20, 20 }, { "Cos", -20, 20 }, { "Sin", 1e6, 1e15 }, { "Acos", -1, 1 }, { "Atan2", -50, 50 },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void Against_the_system_library_no_result_is_more_than_one_ulp_away(string f, double lo, double hi)
    {
        var rng = new Random(17);
        // True for Log on 1e-300 to 1e300 and for Sin on 1e6 to 1e15. In the first case hi / lo
        // overflows to infinity, which still compares as greater. The test on lo keeps zero and
        // negative bounds away from the logarithm below.
        bool logScale = lo > 0 && hi / lo > 1e6;
        long worst = 0, differ = 0, worstF = 0, differF = 0;
        const int N = 20000;
        for (int i = 0; i < N; i++)
        {
            // On a wide range an even draw would hardly leave the top: from 1e6 to 1e15, about
            // nine in ten values would lie above 1e14. Drawing the logarithm evenly gives each
            // power of ten the same share. The system's Exp and Log only choose the argument here,
            // so their rounding does not matter.
            double x = logScale ? Math.Exp(Math.Log(lo) + (Math.Log(hi) - Math.Log(lo)) * rng.NextDouble()) : lo + (hi - lo) * rng.NextDouble();
            // Used by Atan2 alone, as its x, but drawn for every function, so the sequence of
            // arguments does not depend on the name.
            double y = lo + (hi - lo) * rng.NextDouble();
            // An unknown name would land on Atan2 here, but the Call that follows throws for it.
            double sys = f switch
            {
                "Exp" => Math.Exp(x), "Log" => Math.Log(x), "Sin" => Math.Sin(x), "Cos" => Math.Cos(x),
                "Acos" => Math.Acos(x), _ => Math.Atan2(x, y),
            };
            // Also holds where Exp overflows near 710: two infinities are 0 apart, and infinity is
            // one step from the largest finite double.
            long u = Ulps(Call(f, x, y), sys);
            worst = Math.Max(worst, u);
            if (u != 0) differ++;
            float xf = (float)x, yf = (float)y;
            // Comes after the double result is counted, so only the float half is skipped.
            // Arguments up to 1e300 can become infinite as floats, and Exp is kept short of the
            // ends of the float range, which the Floats table covers with exact values.
            if (!float.IsFinite(xf) || (f == "Exp" && (xf > 88 || xf < -103))) continue;
            float sysF = f switch
            {
                "Exp" => MathF.Exp(xf), "Log" => MathF.Log(xf), "Sin" => MathF.Sin(xf), "Cos" => MathF.Cos(xf),
                "Acos" => MathF.Acos(xf), _ => MathF.Atan2(xf, yf),
            };
            long uf = Ulps(Call(f, xf, yf), sysF);
            worstF = Math.Max(worstF, uf);
            if (uf != 0) differF++;
        }
        // Written before the checks, so the figures are there for a failing range too. The count
        // of differing results is only reported; it does not fail the test.
        output.WriteLine($"{f} on [{lo}, {hi}]: double {differ}/{N} differ, worst {worst} ulp; float {differF}/{N} differ, worst {worstF} ulp");
        // One step is allowed because a correctly rounded result and a slightly less exact one can
        // fall on neighbouring values.
        Assert.True(worst <= 1, $"{f}: {worst} ulps from the system library");
        Assert.True(worstF <= 1, $"{f} (float): {worstF} ulps from the system library");
    }
}
