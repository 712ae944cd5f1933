namespace Velmora.Engine.Physics;

/// <summary>
/// Physical constants of the pool table, in game units (ball radius 1.5 units; one unit is taken as
/// 19.05 mm, so a ball is a real 57.15 mm ball and the 42 × 90 playing surface is a small table).
/// <list type="bullet">
/// <item>Mass 0.14: a full-strength cue impulse of 35 sends the cue ball off at 250 u/s (≈ 4.8 m/s).</item>
/// <item>Gravity 515 u/s² (9.81 m/s² at this scale); it loads the cloth and pulls potted balls down.</item>
/// <item>Sliding friction 0.2 (ball on cloth): a sliding ball decelerates at μg ≈ 103 u/s² and its slip
/// at 7/2·μg, so a centre-struck ball rolls after ≈ 0.7 s at full strength, at 5/7 of its speed.</item>
/// <item>Rolling: a constant 8 u/s² plus a cloth drag of 0.6/s (the drag is what lets a break at
/// 250 u/s settle in a few seconds while slow balls still roll out naturally).</item>
/// <item>Spin about the vertical axis decays by 20 rad/s².</item>
/// <item>Ball–ball: restitution 0.95, friction 0.06 (the throw of a cut shot).</item>
/// <item>Cushion: restitution 0.8, friction 0.2, the nose 0.27 radius above the ball's centre.</item>
/// <item>Angular speed cap 150 rad/s; angular drag 0.05/s; sleep below 0.05 u/s and 0.05 rad/s.</item>
/// </list>
/// </summary>
public static class TableConstants
{
    public const float BallRadius = 1.5f;
    public const float BallMass = 0.14f;
    public const float Gravity = 515f;
    public const float SlidingFriction = 0.2f;
    public const float RollingDeceleration = 8f;
    public const float RollingDrag = 0.6f;
    public const float SpinDeceleration = 20f;
    public const float BallRestitution = 0.95f;
    public const float BallFriction = 0.06f;
    public const float CushionRestitution = 0.8f;
    public const float CushionFriction = 0.2f;
    public const float CushionNoseOffset = 0.27f;
    public const float MaxAngularVelocity = 150f;
    public const float AngularDrag = 0.05f;
    public const float SleepSpeed = 0.05f;
    public const float SleepAngularSpeed = 0.05f;
    /// <summary>The fixed step the world asks for when the game has not chosen one.</summary>
    public const float FixedDeltaTime = 1f / 120f;
}
