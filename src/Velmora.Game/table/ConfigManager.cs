/*
 * Holds the tuning numbers that table code reads through Ball.Config, which falls back to one
 * instance with these defaults when the scene has none.
 */
using System.Numerics;
using Velmora.Game.shell;

namespace Velmora.Game.table;

/// <summary>The table's constants, set in the match scene.</summary>
public sealed class ConfigManager : MonoSingleton<ConfigManager>
{
    public int Life = 3;
    public float Radiu = 1.5f;
    public float Time = 180;
    public float TargetWhiteLineLength = 300;
    public float ColorLineLength = 300;
    public float ReflectWhiteLineLength = 10;
    public bool IsTenBall = true;
    /// <summary>
    /// GenerateBall takes only Y, as the rack's z; x is drawn using minBallPosX and maxBallPosX.
    /// </summary>
    public Vector2 BallPosition = new(0, 24);
    public float BallDistance = 1.1f;
    public float DragSpeed_Normal = 0.5f;
    public float DragSpeed_Slight = 0.1f;
    public float MaxForce = 35;
    public float MaxAngularVelocity = 150;
    public float minBallPosX = -5;
    public float maxBallPosX = 5;
}
