using System.Numerics;
using Velmora.Engine.Physics;

namespace Velmora.Game.table;

/// <summary>The impulse of a shot: its strength, its direction and the spin given by where the cue meets the ball.</summary>
public partial class GameScene
{
    /// <summary>
    /// A point on the back half of a sphere of radius <paramref name="r"/> whose forward axis is local +z:
    /// (r·x, r·y, −r·√|1 − x² − y²|), with x to the side and y up; (0, 0) is the centre of the back.
    /// </summary>
    public static Vector3 CalculatePointOnSphere(float r, Vector3 dir, float x, float y) =>
        new(r * x, r * y, -r * MathF.Sqrt(MathF.Abs(1 - x * x - y * y)));

    /// <summary>The sphere's centre plus the local point turned by the shortest rotation from +z onto <paramref name="dir"/>.</summary>
    public static Vector3 LocalToWorldPoint(Vector3 sphereCenter, Vector3 dir, Vector3 localPoint)
    {
        if (dir.Length() <= 0.00001f) return sphereCenter + localPoint;
        var to = Vector3.Normalize(dir);
        return sphereCenter + Vector3.Transform(localPoint, FromToRotation(Vector3.UnitZ, to));
    }

    static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        float dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    /// <summary>
    /// Strikes the cue ball along <paramref name="d"/> with <paramref name="value"/> of full strength, the
    /// cue meeting the ball at the spin offset <paramref name="offset"/> (x to the side, y up, within the
    /// unit circle): an impulse of d normalised × maxForce × value at that point of the ball.
    /// </summary>
    public void ApplyShotImpulse(Vector3 d, float value, Vector2 offset)
    {
        var body = whiteBall?.rigidbody;
        if (body == null) return;
        if (d.LengthSquared() < 1e-12f) d = Vector3.UnitZ;
        body.AngularVelocity = Vector3.Zero;
        var p = CalculatePointOnSphere(1.5f, d, offset.X, offset.Y);
        var c = LocalToWorldPoint(whiteBall!.Transform.Position, d, p);
        body.AddForceAtPosition(Vector3.Normalize(d) * maxForce * value, c, ForceMode.Impulse);
    }

    /// <summary>A shot at <paramref name="angleDegrees"/> (0 along +x, 90 along +z) for tools and tests.</summary>
    public void FireShot(float angleDegrees, float value, Vector2 offset)
    {
        float a = angleDegrees * MathF.PI / 180f;
        ApplyShotImpulse(new Vector3(MathF.Cos(a), 0, MathF.Sin(a)), value, offset);
    }
}
