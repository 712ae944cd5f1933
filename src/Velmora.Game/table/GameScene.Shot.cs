using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Maths;
using Velmora.Engine.Physics;
using Velmora.Game.shell;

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
        if (dot < -0.999999f) return DetMath.AxisAngle(Vector3.UnitY, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return DetMath.AxisAngle(axis, DetMath.Acos(dot));
    }

    /// <summary>
    /// How far from the centre the cue's tip can meet the ball, in ball radii, for the spin offset at
    /// the edge of the unit disc: half a radius, about where a real tip starts to miscue. There the
    /// spin is 1.25 times natural roll.
    /// </summary>
    public const float TipReach = 0.5f;

    /// <summary>
    /// Strikes the cue ball along <paramref name="d"/> with <paramref name="value"/> of full strength, the
    /// cue meeting the ball at the spin offset <paramref name="offset"/> (x to the side, y up, within the
    /// unit circle, scaled by <see cref="TipReach"/>): an impulse of d normalised × maxForce × value at
    /// that point of the ball.
    /// </summary>
    public void ApplyShotImpulse(Vector3 d, float value, Vector2 offset)
    {
        var body = whiteBall?.rigidbody;
        if (body == null) return;
        if (d.LengthSquared() < 1e-12f) d = Vector3.UnitZ;
        body.AngularVelocity = Vector3.Zero;
        var p = CalculatePointOnSphere(1.5f, d, offset.X * TipReach, offset.Y * TipReach);
        var c = LocalToWorldPoint(whiteBall!.Transform.Position, d, p);
        body.AddForceAtPosition(Vector3.Normalize(d) * maxForce * value, c, ForceMode.Impulse);
    }

    /// <summary>How long a fired shot rolls before the rest test starts, seconds.</summary>
    public const float RestTestDelay = 0.5f;

    /// <summary>Cosine of the largest angle between the aim line and the aim for the line to give the shot's direction.</summary>
    const float AimLineAgreement = 0.99999f;

    Tweener.Sequence? fireSequence;

    /// <summary>
    /// Applies the shot to the cue ball, unless the table is blocked: the lines go, the impulse of
    /// <paramref name="value"/> × maxForce meets the ball at the spin offset, the offset is used up,
    /// and half a second later the rest test starts.
    /// </summary>
    public virtual void Fire(float value)
    {
        if (isGameplayBlocked) return;
        if (!float.IsFinite(value) || value <= 0)
        {
            Log.Warning($"GameScene: a shot of strength {value} is not fired");
            return;
        }
        KillSwing();
        HideAllLines();
        // the balls still turning upright after the last shot get there now, and the physics takes
        // the table as shown, before anything moves: the shot starts from the same table however
        // many frames have passed since the last one came to rest
        foreach (var ball in ballList) ball.Transform.DOKill(true);
        PhysicsWorld.Of(Runtime.Current).TakeShownPoses();

        float a = angle * MathF.PI / 180f;
        var u = new Vector3(DetMath.Cos(a), 0, DetMath.Sin(a));
        var d = u;
        if (line1 != null && line1.PositionCount >= 2)
        {
            var along = line1.GetPosition(1) - line1.GetPosition(0);
            along.Y = 0;
            // a line left from an earlier aim does not steer the shot
            if (along.Length() > Radiu && Vector3.Dot(Vector3.Normalize(along), u) > AimLineAgreement) d = along;
        }

        var spin = new Vector2(force_offset.X, force_offset.Y);
        Game.match.MatchTape.Shot(this, ref d, ref value, ref spin);
        // the predicted first contact is the one of the aim fired, on the table it is fired on
        Predict(false);
        ApplyShotImpulse(d, value, spin);
        force_offset = Vector3.Zero;
        whiteBall?.SetForce(maxForce * value);

        fireSequence?.Kill(false);
        fireSequence = null;
        stepsSinceFire = 0;
    }

    // fixed steps since the last shot was fired; -1 when none is rolling or it has been stopped
    int stepsSinceFire = -1;

    /// <summary>
    /// The shot's rest test, once every fixed step: the delay before it starts and the moment the balls
    /// are stopped are counted in physics steps, not frames, so a shot ends on the same table whatever
    /// the frame rate (a window's uneven frames and a headless re-play agree bit for bit). The balls are
    /// stopped at the first step that finds every ball on the cloth still; the frame's rest test then
    /// finishes the shot.
    /// </summary>
    internal void RestStep()
    {
        if (stepsSinceFire < 0 || isGameplayBlocked) return;
        stepsSinceFire++;
        int delaySteps = (int)MathF.Round(RestTestDelay / MathF.Max(1e-4f, Engine.Timing.Time.FixedDeltaTime));
        if (stepsSinceFire < delaySteps) return;
        if (stepsSinceFire == delaySteps) isFire = true;
        foreach (var ball in ballList)
            if (!ball.in_hole && IsMoving(ball)) return;
        if (whiteBall is { in_hole: false } cue && IsMoving(cue)) return;
        foreach (var ball in ballList) if (!ball.in_hole) Stop(ball);
        if (whiteBall is { in_hole: false } white) Stop(white);
        stepsSinceFire = -1;
    }

    /// <summary>Turns shot input off and hides every aim line; the scorer calls it when the match ends.</summary>
    public virtual void BlockGameplay()
    {
        KillSwing();
        isGameplayBlocked = true;
        isDragStart = false;
        HideAllLines();
    }

    /// <summary>Turns shot input on; the scorer calls it when the opening countdown ends.</summary>
    public virtual void UNBlockGameplay() => isGameplayBlocked = false;

    /// <summary>Drops a fired shot that has not settled: no rest test, no report to the controller.</summary>
    public void CancelShot()
    {
        fireSequence?.Kill(false);
        fireSequence = null;
        stepsSinceFire = -1;
        isFire = false;
    }

    /// <summary>A shot at <paramref name="angleDegrees"/> (0 along +x, 90 along +z) for tools and tests.</summary>
    public void FireShot(float angleDegrees, float value, Vector2 offset)
    {
        float a = angleDegrees * MathF.PI / 180f;
        ApplyShotImpulse(new Vector3(DetMath.Cos(a), 0, DetMath.Sin(a)), value, offset);
    }
}
