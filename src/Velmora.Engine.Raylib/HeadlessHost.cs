namespace Velmora.Engine.Raylib;

/// <summary>
/// Runs a runtime's frames with no window at a fixed delta: for the bot, benchmarks and tools.
/// Makes no native calls.
/// </summary>
public sealed class HeadlessHost
{
    public Runtime Runtime { get; }
    /// <summary>Seconds per frame; 1/60 unless set.</summary>
    public double Delta { get; set; }
    /// <summary>Frames run by this host so far.</summary>
    public long FramesRun { get; private set; }

    public HeadlessHost(Runtime runtime, double delta = 1.0 / 60)
    {
        Runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        Delta = delta > 0 && double.IsFinite(delta) ? delta : 1.0 / 60;
    }

    /// <summary>Runs one frame; false once the game has asked to quit.</summary>
    public bool Step()
    {
        if (Runtime.QuitRequested) return false;
        Runtime.Tick(Delta);
        FramesRun++;
        return !Runtime.QuitRequested;
    }

    /// <summary>Runs up to <paramref name="frames"/> frames (stopping early on quit); returns the number run.</summary>
    public int RunFrames(int frames)
    {
        int n = 0;
        while (n < frames && !Runtime.QuitRequested) { Runtime.Tick(Delta); FramesRun++; n++; }
        return n;
    }

    /// <summary>Runs frames until <paramref name="done"/> is true, the game quits or <paramref name="maxFrames"/>
    /// have run; returns true when the condition was met.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames)
    {
        for (int n = 0; n < maxFrames; n++)
        {
            if (done()) return true;
            if (Runtime.QuitRequested) return false;
            Runtime.Tick(Delta);
            FramesRun++;
        }
        return done();
    }

    /// <summary>Runs until the game quits or <paramref name="maxFrames"/> have run (null: no limit).</summary>
    public long Run(long? maxFrames = null)
    {
        long n = 0;
        while (!Runtime.QuitRequested && (maxFrames == null || n < maxFrames)) { Runtime.Tick(Delta); FramesRun++; n++; }
        return n;
    }
}
