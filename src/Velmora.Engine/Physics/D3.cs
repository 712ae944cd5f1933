/*
 * Gives the collision geometry double-precision vectors and quaternions, so float rounding enters
 * at the edges rather than in each step. Values come in from System.Numerics through the
 * constructors and go back through the F properties, which narrow to float. The rotation methods
 * assume a unit quaternion: Normalized establishes that, and Integrate restores it after each
 * turn. Operators and methods return new values and leave their operands unchanged.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Velmora.Engine.Maths;

namespace Velmora.Engine.Physics;

/// <summary>A double-precision 3D vector for the solver's inner state.</summary>
internal struct D3
{
    public double X, Y, Z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public D3(double x, double y, double z) { X = x; Y = y; Z = z; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public D3(Vector3 v) { X = v.X; Y = v.Y; Z = v.Z; }

    public static readonly D3 Zero = default;
    public static readonly D3 Up = new(0, 1, 0);

    public readonly Vector3 F { [MethodImpl(MethodImplOptions.AggressiveInlining)] get => new((float)X, (float)Y, (float)Z); }
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly double Dot(D3 o) => X * o.X + Y * o.Y + Z * o.Z;
    public readonly double LengthSq { [MethodImpl(MethodImplOptions.AggressiveInlining)] get => X * X + Y * Y + Z * Z; }
    public readonly double Length { [MethodImpl(MethodImplOptions.AggressiveInlining)] get => Math.Sqrt(X * X + Y * Y + Z * Z); }
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly D3 Cross(D3 o) => new(Y * o.Z - Z * o.Y, Z * o.X - X * o.Z, X * o.Y - Y * o.X);
    /// <summary>
    /// Exact test with no tolerance: negative zero passes, while a tiny rounding residue or NaN
    /// does not.
    /// </summary>
    public readonly bool IsZero { [MethodImpl(MethodImplOptions.AggressiveInlining)] get => X == 0 && Y == 0 && Z == 0; }
    public readonly bool IsFinite { [MethodImpl(MethodImplOptions.AggressiveInlining)] get => double.IsFinite(X) && double.IsFinite(Y) && double.IsFinite(Z); }

    public readonly D3 Normalized
    {
        // A zero or NaN length fails the comparison and gives Zero instead of NaN components, so
        // callers must allow for a result that is not unit length.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get { var l = Length; return l > 1e-300 ? new D3(X / l, Y / l, Z / l) : Zero; }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static D3 operator +(D3 a, D3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static D3 operator -(D3 a, D3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static D3 operator -(D3 a) => new(-a.X, -a.Y, -a.Z);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static D3 operator *(D3 a, double s) => new(a.X * s, a.Y * s, a.Z * s);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static D3 operator *(double s, D3 a) => new(a.X * s, a.Y * s, a.Z * s);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static D3 operator /(D3 a, double s) => new(a.X / s, a.Y / s, a.Z / s);

    public override readonly string ToString() => $"({X}, {Y}, {Z})";
}

/// <summary>A double-precision rotation (unit quaternion).</summary>
internal struct DQ
{
    /// <summary>
    /// X, Y, Z hold the vector part and W the scalar part. A default value is all zeros, which is
    /// not a rotation; start from Identity.
    /// </summary>
    public double X, Y, Z, W;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public DQ(double x, double y, double z, double w) { X = x; Y = y; Z = z; W = w; }
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public DQ(Quaternion q) { X = q.X; Y = q.Y; Z = q.Z; W = q.W; }

    public static readonly DQ Identity = new(0, 0, 0, 1);

    public readonly Quaternion F { [MethodImpl(MethodImplOptions.AggressiveInlining)] get => new((float)X, (float)Y, (float)Z, (float)W); }

    /// <summary>
    /// Order matters: a * b turns by b first, then by a.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static DQ operator *(DQ a, DQ b) => new(
        a.W * b.X + a.X * b.W + a.Y * b.Z - a.Z * b.Y,
        a.W * b.Y - a.X * b.Z + a.Y * b.W + a.Z * b.X,
        a.W * b.Z + a.X * b.Y - a.Y * b.X + a.Z * b.W,
        a.W * b.W - a.X * b.X - a.Y * b.Y - a.Z * b.Z);

    public readonly DQ Normalized
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            var l = Math.Sqrt(X * X + Y * Y + Z * Z + W * W);
            // Written as a negated comparison so that a NaN length also ends in Identity.
            if (!(l > 1e-300)) return Identity;
            var k = 1 / l;
            return new DQ(X * k, Y * k, Z * k, W * k);
        }
    }

    /// <summary>Rotates a vector.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly D3 Rotate(D3 v)
    {
        var u = new D3(X, Y, Z);
        // Expands q·v·q⁻¹ into two cross products, valid for unit length. A quarter turn about Z
        // takes (1, 0, 0) to t = (0, 1.414, 0), then to (0, 1, 0).
        var t = 2.0 * u.Cross(v);
        return v + W * t + u.Cross(t);
    }

    /// <summary>Rotates by the inverse.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly D3 InverseRotate(D3 v) => new DQ(-X, -Y, -Z, W).Rotate(v);

    /// <summary>The rotation turning by |w|·dt radians about w (world axes), applied after this one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly DQ Integrate(D3 w, double dt)
    {
        var speed = w.Length;
        var angle = speed * dt;
        // Also keeps a zero speed away from the division below.
        if (angle < 1e-15) return this;
        var (sin, cos) = DetMath.SinCos(angle * 0.5);
        // Dividing by speed normalizes the axis in the same step: w = (0, 2, 0) with dt = 0.5
        // gives a half angle of 0.5 and Y = sin 0.5 ≈ 0.479.
        var s = sin / speed;
        // The new turn stands on the left because w is in world axes.
        var q = new DQ(w.X * s, w.Y * s, w.Z * s, cos) * this;
        // both factors are unit up to rounding: one Newton step keeps the product unit, with no root
        var l2 = q.X * q.X + q.Y * q.Y + q.Z * q.Z + q.W * q.W;
        // The Newton step is accurate only near 1; larger drift or NaN takes the full root.
        if (!(Math.Abs(l2 - 1) < 1e-6)) return q.Normalized;
        // Approximates 1/√l2: for l2 = 1.0000001, k = 0.99999995.
        var k = 1.5 - 0.5 * l2;
        return new DQ(q.X * k, q.Y * k, q.Z * k, q.W * k);
    }
}
