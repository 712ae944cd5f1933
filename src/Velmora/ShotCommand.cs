using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Velmora.Engine;
using Velmora.Engine.Physics;
using Velmora.Game;
using Velmora.Game.Content;
using Velmora.Game.shell;
using Velmora.Game.table;
using Velmora.Services.Tournex;

namespace Velmora;

/// <summary>
/// One shot simulated headless on the real table: from the opening rack or from chosen balls, fired by
/// the table's impulse rule, with every contact, pocket and the rest reported.
/// </summary>
public static class ShotCommand
{
    public sealed record ShotEvent(double Time, string Kind, int[] Balls, float[][] Positions, float[] Speeds);
    public sealed record BallState(int Number, float X, float Z, bool Potted);
    public sealed record Result(List<ShotEvent> Events, double? RestTime, List<BallState> Balls, double CpuMs, int Frames);

    /// <summary>The most simulated time a shot may take before it is called off.</summary>
    public const double MaxSeconds = 60;

    public static int Run(CommandLine cl)
    {
        var options = ShotOptions.From(cl, out var error);
        if (options == null) return Fail(error!);
        int seed = 0;
        if (cl.Get("seed") is { } seedText && !int.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out seed))
            return Fail($"--seed must be a whole number, not '{seedText}'");
        Log.MinLevel = LogLevel.Warning;
        Log.ToConsole = true;

        var result = Simulate(options, seed, out error);
        if (result == null) return Fail(error!);
        Console.WriteLine(options.Json ? ToJson(result) : ToText(result));
        return 0;
    }

    static int Fail(string error)
    {
        Console.Error.WriteLine($"velmora shot: {error}");
        return 2;
    }

    /// <summary>Sets up the table, checks the chosen balls, fires and runs the shot to rest.</summary>
    public static Result? Simulate(ShotOptions options, int seed, out string? error)
    {
        error = null;
        var rt = new Runtime(new RuntimeOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        GameSetup.Install(rt);
        MatchRandom.Current = new SeededMatchRandom(seed);
        new SceneObject(GameScene.RootName);
        var config = new SceneObject("ConfigManager").AddComponent<ConfigManager>();
        ResourceManager.Instance.Init();

        var template = rt.Resources.Load<SceneObject>(GameScene.TemplatePath);
        if (template == null) { error = "the table template is missing"; return null; }
        var controller = new GameController();
        var table = new GameScene(SceneObject.Instantiate(template, SceneObject.Find(GameScene.RootName)!.Transform), controller);
        if (options.RackX is float x)
        {
            if (x < config.minBallPosX || x > config.maxBallPosX) { error = $"--rack-x must lie from {config.minBallPosX} to {config.maxBallPosX}, not {x}"; return null; }
            bool ten = config.IsTenBall;
            table.PutBall(ten, new Vector3(x, 0, config.BallPosition.Y),
                Utils.GenerateRandList(4, 7, 10, 0, null), ten ? Utils.GenerateRandList(5, 1, 5, 0, null) : Utils.GenerateRandList(4, 1, 4, 0, null));
        }
        else controller.GenerateBall();

        var all = table.ballList.Cast<Ball>().Append(table.whiteBall!).ToList();
        if (options.Balls != null && !Place(table, all, options.Balls, out error)) return null;

        var recorder = new Recorder(rt);
        foreach (var b in all.Where(b => b.SceneObject.ActiveSelf)) b.SceneObject.AddComponent<ShotProbe>().Recorder = recorder;

        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        table.FireShot(options.AngleDegrees, options.Power, options.Spin);
        double? rest = null;
        int frames = 0;
        const double dt = 1 / 60.0;
        while (frames * dt < MaxSeconds)
        {
            rt.Tick(dt);
            frames++;
            if (all.All(b => !b.SceneObject.ActiveInHierarchy || b.in_hole || b.rigidbody == null || (b.rigidbody.Speed <= 1 && b.rigidbody.AngularSpeed <= 1)))
            {
                rest = rt.Time.GameTime;
                recorder.Add("rest", all.Where(b => b.SceneObject.ActiveInHierarchy && !b.in_hole).ToArray());
                break;
            }
        }
        clock.Stop();
        var cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds;
        var final = all.Where(b => b.SceneObject.ActiveSelf).OrderBy(b => b.num)
            .Select(b => new BallState(b.num, b.Transform.Position.X, b.Transform.Position.Z, b.in_hole)).ToList();
        return new Result(recorder.Events, rest, final, cpuMs, frames);
    }

    static bool Place(GameScene table, List<Ball> all, IReadOnlyList<(int Number, Vector2 Position)> chosen, out string? error)
    {
        error = null;
        float r = TableTemplate.BallRadius;
        float maxX = TableTemplate.HalfWidth - r, maxZ = TableTemplate.HalfLength - r;
        foreach (var (n, p) in chosen)
        {
            if (MathF.Abs(p.X) > maxX || MathF.Abs(p.Y) > maxZ) { error = $"ball {n} at {p.X},{p.Y} is off the table (|x| <= {maxX}, |z| <= {maxZ})"; return false; }
            foreach (var (m, q) in chosen)
                if (m > n && Vector2.Distance(p, q) < 2 * r - 1e-4f) { error = $"balls {n} and {m} overlap"; return false; }
        }
        foreach (var b in all)
        {
            var entry = chosen.FirstOrDefault(c => c.Number == b.num);
            if (chosen.All(c => c.Number != b.num)) { b.SceneObject.SetActive(false); continue; }
            b.Transform.Position = new Vector3(entry.Position.X, r, entry.Position.Y);
            if (b.rigidbody != null) { b.rigidbody.Velocity = Vector3.Zero; b.rigidbody.AngularVelocity = Vector3.Zero; }
        }
        return true;
    }

    /// <summary>Collects what happened, in order.</summary>
    sealed class Recorder(Runtime rt)
    {
        public readonly List<ShotEvent> Events = new();

        public void Add(string kind, params Ball[] balls) => Events.Add(new ShotEvent(
            Math.Round(rt.Time.FixedTime, 4), kind, balls.Select(b => b.num).ToArray(),
            balls.Select(b => new[] { Round(b.Transform.Position.X), Round(b.Transform.Position.Z) }).ToArray(),
            balls.Select(b => Round(b.rigidbody?.Speed ?? 0)).ToArray()));

        static float Round(float v) => MathF.Round(v, 3);
    }

    /// <summary>Tells the recorder about the contacts and pockets of its ball.</summary>
    sealed class ShotProbe : Component
    {
        public Recorder? Recorder;

        protected override void OnContact(Contact contact)
        {
            var me = GetComponent<Ball>();
            if (Recorder == null || me == null || me.in_hole) return;
            var other = contact.OtherObject;
            if (other.CompareTag("wall")) Recorder.Add("cushion", me);
            else if (other.GetComponent<Ball>() is { } them && me.num < them.num) Recorder.Add("ball-ball", me, them);
        }

        protected override void OnTriggerEnter(Collider other)
        {
            var me = GetComponent<Ball>();
            if (Recorder != null && me != null && other.SceneObject.CompareTag("hole")) Recorder.Add("pocket", me);
        }
    }

    static string ToText(Result r)
    {
        var s = new System.Text.StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        foreach (var e in r.Events)
        {
            var balls = string.Join(" ", e.Balls.Select((b, i) => string.Format(inv, "{0}@({1:F2},{2:F2}) v={3:F1}", b, e.Positions[i][0], e.Positions[i][1], e.Speeds[i])));
            s.AppendLine(string.Format(inv, "{0,8:F3}s  {1,-9} {2}", e.Time, e.Kind, balls));
        }
        s.AppendLine(r.RestTime is double t ? string.Format(inv, "rest after {0:F3} s", t) : string.Format(inv, "not at rest after {0} s", MaxSeconds));
        foreach (var b in r.Balls)
            s.AppendLine(string.Format(inv, "ball {0,2}: {1}", b.Number, b.Potted ? "potted" : string.Format(inv, "({0:F2}, {1:F2})", b.X, b.Z)));
        s.Append(string.Format(inv, "cpu {0:F2} ms for {1} frames", r.CpuMs, r.Frames));
        return s.ToString();
    }

    static string ToJson(Result r) => JsonSerializer.Serialize(new
    {
        events = r.Events.Select(e => new { time = e.Time, kind = e.Kind, balls = e.Balls, positions = e.Positions, speeds = e.Speeds }),
        rest_time = r.RestTime,
        balls = r.Balls.Select(b => new { number = b.Number, x = b.X, z = b.Z, potted = b.Potted }),
        cpu_ms = Math.Round(r.CpuMs, 3),
        frames = r.Frames,
    });
}
