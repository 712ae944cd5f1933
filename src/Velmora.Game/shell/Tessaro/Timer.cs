using Velmora.Engine;

namespace Tessaro;

/// <summary>A callback stored by <see cref="Timer.SetTimer(float, TimerCallBack, object[])"/>.</summary>
public delegate void TimerCallBack(object[] args);

/// <summary>
/// A countdown on the game clock (scaled seconds since start), with a second countdown on the
/// wall clock. A plain object: it does nothing until asked.
/// </summary>
public class Timer
{
    public float m_fIntervalTime;
    public bool m_bStart;
    public float m_fExpireTime;
    public TimerCallBack? m_timerCallBack;
    public object[]? m_args;
    public DateTime m_startTime;
    public DateTime m_currentTime;

    /// <summary>The wall clock; tests may replace it.</summary>
    internal Func<DateTime> WallClock = static () => DateTime.Now;

    /// <summary>Game-clock seconds now (0 without a runtime).</summary>
    static float Now => Runtime.CurrentOrNull is { } rt ? (float)rt.Time.GameTime : 0f;

    static float Checked(float value, string what)
    {
        if (float.IsFinite(value)) return value;
        Log.Warning($"Timer: {what} {value} is not a number; using 0");
        return 0f;
    }

    /// <summary>Starts a countdown of <paramref name="fTime"/> seconds from now.</summary>
    public void SetTimer(float fTime)
    {
        m_fIntervalTime = Checked(fTime, "interval");
        ResetTimer();
    }

    /// <summary>Starts again: expires one interval from now.</summary>
    public void ResetTimer()
    {
        m_bStart = true;
        m_fExpireTime = Now + m_fIntervalTime;
    }

    /// <summary>Changes the interval used by the next re-arm; the current expiry stays.</summary>
    public void ChangeInterval(float fIntervalTime) => m_fIntervalTime = Checked(fIntervalTime, "interval");

    public float GetIntervalTime() => m_fIntervalTime;

    /// <summary>Moves the expiry later (or earlier, for a negative value).</summary>
    public void AddExpireTime(float fTime) => m_fExpireTime += Checked(fTime, "extra time");

    public void ExpireNow() => m_fExpireTime = Now;

    /// <summary>True once the running timer has reached its expiry; with <paramref name="bReset"/> it re-arms.</summary>
    public bool IsExpired(bool bReset)
    {
        if (!m_bStart) return false;
        float now = Now;
        if (now < m_fExpireTime) return false;
        if (bReset) m_fExpireTime = now + m_fIntervalTime;
        return true;
    }

    /// <summary>Seconds until expiry, never below 0.</summary>
    public float GetLeftTime() => Math.Max(0f, m_fExpireTime - Now);

    public bool IsStart() => m_bStart;

    public bool EnableCheckTime() => m_bStart;

    /// <summary>Stops the timer; the expiry stays.</summary>
    public void Release() => m_bStart = false;

    /// <summary>Starts the wall-clock countdown of <paramref name="time"/> seconds (the game-clock timer is untouched).</summary>
    public void SetDateTimer(float time)
    {
        m_fIntervalTime = Checked(time, "interval");
        m_startTime = WallClock();
    }

    /// <summary>Wall-clock seconds left of the countdown set by <see cref="SetDateTimer"/>, never below 0.</summary>
    public float GetLeftRealTime()
    {
        m_currentTime = WallClock();
        double passed = Math.Abs((m_currentTime - m_startTime).TotalSeconds);
        return (float)Math.Max(0.0, m_fIntervalTime - passed);
    }

    /// <summary>
    /// Starts a countdown of <paramref name="uiSeconds"/> and stores a callback with its arguments;
    /// <see cref="Update"/> runs the callback when the countdown expires.
    /// </summary>
    public void SetTimer(float uiSeconds, TimerCallBack? timerCallBack, object[]? args)
    {
        m_timerCallBack = timerCallBack;
        m_args = args;
        SetTimer(uiSeconds);
    }

    /// <summary>
    /// The owner's per-frame step: when the running timer has expired, runs the stored callback
    /// (if any); with <paramref name="bLoop"/> the timer re-arms, otherwise it stops.
    /// </summary>
    public void Update(bool bLoop)
    {
        if (!IsExpired(bLoop)) return;
        if (!bLoop) Release();
        var cb = m_timerCallBack;
        if (cb == null) return;
        try { cb(m_args ?? []); }
        catch (Exception ex) { Log.Exception(ex, "Timer callback"); }
    }
}
