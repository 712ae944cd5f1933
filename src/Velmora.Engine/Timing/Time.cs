namespace Velmora.Engine.Timing;

/// <summary>The clocks of one runtime. Game time can be scaled; unscaled and real time cannot.</summary>
public sealed class TimeState
{
    /// <summary>Game time since start, in seconds (scaled, each frame's delta capped at <see cref="MaximumDeltaTime"/>).</summary>
    public double GameTime { get; internal set; }
    public float DeltaTime { get; internal set; }
    /// <summary>Unscaled time since start: the sum of the frames' deltas.</summary>
    public double UnscaledTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    /// <summary>Real time since start, as the host (or a test) reports it.</summary>
    public double RealTime { get; internal set; }
    public float TimeScale { get; set; } = 1f;
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    /// <summary>The fixed step of a runtime whose set-up chooses none, seconds.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Seconds of game time per fixed (physics) step; chosen where the runtime or its scene is set up.</summary>
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    /// <summary>Game time at the current physics step, while inside one.</summary>
    public double FixedTime { get; internal set; }
    public long FrameCount { get; internal set; }
    public int TargetFrameRate { get; set; } = 60;
    public bool InPhysicsStep { get; internal set; }
}

/// <summary>Static view of the current runtime's clocks, for game code.</summary>
public static class Time
{
    static TimeState S => Runtime.Current.Time;
    public static float time => (float)S.GameTime;
    public static double GameTime => S.GameTime;
    public static float DeltaTime => S.InPhysicsStep ? S.FixedDeltaTime : S.DeltaTime;
    public static double UnscaledTime => S.UnscaledTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static double RealTime => S.RealTime;
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
    public static long FrameCount => S.FrameCount;
}

/// <summary>Application-wide settings and state of the current runtime.</summary>
public static class Application
{
    public static int TargetFrameRate
    {
        get => Runtime.Current.Time.TargetFrameRate;
        set => Runtime.Current.Time.TargetFrameRate = value;
    }

    public static bool IsFocused => Runtime.Current.IsFocused;

    /// <summary>When true the screen never dims while the game runs.</summary>
    public static bool ScreenNeverSleeps { get => Runtime.Current.ScreenNeverSleeps; set => Runtime.Current.ScreenNeverSleeps = value; }

    public static void Quit() => Runtime.Current.RequestQuit();

    public static bool QuitRequested => Runtime.Current.QuitRequested;

    public static string DataPath => Runtime.Current.DataDir ?? "";
}

/// <summary>The screen (window content) in pixels.</summary>
public static class Screen
{
    public static int Width => Runtime.Current.ScreenWidth;
    public static int Height => Runtime.Current.ScreenHeight;
    public static float Aspect => Height == 0 ? 0 : (float)Width / Height;
}
