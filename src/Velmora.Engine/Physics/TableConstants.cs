namespace Velmora.Engine.Physics;

/// <summary>
/// Physical constants of the pool table, in game units (ball radius 1.5 units; one unit is taken as
/// 19.05 mm, so a ball is a real 57.15 mm ball and the 42 × 90 playing surface is a small table).
/// The figures are the published ones for real balls and cloth.
/// <list type="bullet">
/// <item>Mass 0.14: an impulse of 35 sends the cue ball off at 250 u/s (≈ 4.8 m/s).</item>
/// <item>Gravity 515 u/s² (9.81 m/s² at this scale); it loads the cloth and pulls potted balls down.</item>
/// <item>Sliding friction 0.2 (ball on cloth): a sliding ball decelerates at μg ≈ 103 u/s² and its slip
/// at 7/2·μg, so a centre-struck ball rolls after ≈ 0.7 s at 250 u/s, at 5/7 of its speed.</item>
/// <item>Rolling resistance 0.01: a rolling ball slows by a constant 5.15 u/s², whatever its speed.</item>
/// <item>Spin about the vertical axis decays by 10 rad/s².</item>
/// <item>Ball–ball: restitution 0.95; friction falling with the sliding speed v at the contact,
/// μ = 0.00995 + 0.108·e^(−1.088·v) with v in m/s, so throw is large when slow and small when fast.</item>
/// <item>Cushion: the nose meets the ball 0.27 radius above its centre (a nose 63.5 % of the ball's
/// height above the cloth); friction 0.2 against the cushion and the cloth's sliding friction under the
/// ball; restitution 0.92 for a slow ball, falling by 0.06 per m/s of normal speed to no less than 0.55.</item>
/// <item>Angular speed cap 150 rad/s (the engine's default; the table sets its own); no angular drag (the cloth
/// carries the spin's losses; a body may add its own);
/// sleep below 0.05 u/s and 0.05 rad/s.</item>
/// </list>
/// </summary>
public static class TableConstants
{
    /// <summary>Metres per game unit.</summary>
    public const double MetresPerUnit = 0.01905;

    public const float BallRadius = 1.5f;
    public const float BallMass = 0.14f;
    public const float Gravity = 515f;
    public const float SlidingFriction = 0.2f;
    public const float RollingResistance = 0.01f;
    public const float SpinDeceleration = 10f;
    public const float BallRestitution = 0.95f;
    /// <summary>Ball–ball friction μ(v) = min + range·e^(−falloff·v), v the sliding speed in m/s.</summary>
    public const double BallFrictionMin = 0.00995, BallFrictionRange = 0.108, BallFrictionFalloff = 1.088;
    /// <summary>The ball–ball friction of a slow contact, the most the law above gives.</summary>
    public const float BallFriction = (float)(BallFrictionMin + BallFrictionRange);
    public const float CushionRestitution = 0.9f;
    /// <summary>Fall of the cushion's restitution per m/s of normal speed, and its floor.</summary>
    public const double CushionRestitutionFalloff = 0.025, CushionRestitutionMin = 0.6;
    public const float CushionFriction = 0.2f;
    public const float CushionNoseOffset = 0.27f;
    public const float MaxAngularVelocity = 150f;
    public const float AngularDrag = 0f;
    public const float SleepSpeed = 0.05f;
    public const float SleepAngularSpeed = 0.05f;
    /// <summary>The fixed step the world asks for when the game has not chosen one.</summary>
    public const float FixedDeltaTime = 1f / 60f;
}
