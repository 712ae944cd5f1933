using System.Diagnostics;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Physics;
using Velmora.Game.Content;
using Velmora.Game.shell;
using Velmora.Services.Tournex;

namespace Velmora.Game.table;

/// <summary>What a shot asks for: its angle, strength and spin, and the table it starts from.</summary>
public sealed record ShotRequest(float AngleDegrees, float Power, Vector2 Spin, float? RackX = null,
    IReadOnlyList<(int Number, Vector2 Position)>? Balls = null, int Seed = 0);

/// <summary>
/// One shot simulated headless on the real table: from the opening rack or from chosen balls, fired by
/// the table's impulse rule, with every contact, pocket and the rest recorded.
/// </summary>
public static class ShotLab
{
    public sealed record ShotEvent(double Time, string Kind, int[] Balls, float[][] Positions, float[] Speeds);
    public sealed record BallState(int Number, float X, float Z, bool Potted);
    public sealed record Result(List<ShotEvent> Events, double? RestTime, List<BallState> Balls, double CpuMs, int Frames)
    {
        /// <summary>The x of the opening rack's first row (its lowest x), given or drawn from the seed's stream; null when chosen balls were placed.</summary>
        public float? RackX { get; init; }
    }

    /// <summary>The most simulated time a shot may take before it is called off.</summary>
    public const double MaxSeconds = 60;

    /// <summary>Sets up the table, checks the chosen balls, fires and runs the shot to rest.</summary>
    public static Result? Simulate(ShotRequest request, out string? error) => Prepare(request, out error)?.Run();

    /// <summary>A table set up for one shot, ready to fire.</summary>
    public sealed class Prepared
    {
        readonly Runtime rt;
        readonly GameScene table;
        readonly GameController controller;
        readonly List<Ball> all, inPlay;
        readonly Recorder recorder;
        readonly ShotRequest options;

        /// <summary>The x the opening rack stands at; null when chosen balls were placed.</summary>
        public float? RackX { get; internal init; }

        internal Prepared(Runtime rt, GameScene table, GameController controller, List<Ball> all, List<Ball> inPlay, Recorder recorder, ShotRequest options)
        {
            this.rt = rt; this.table = table; this.controller = controller; this.all = all; this.inPlay = inPlay; this.recorder = recorder; this.options = options;
        }

        /// <summary>Fires the shot and runs frames until every ball on the cloth is still (or the time runs out).</summary>
        public Result Run()
        {
            rt.MakeCurrent();
            // the loop runs on this thread alone and never waits, so its elapsed time is its CPU time
            var clock = Stopwatch.StartNew();
            // the event bus is shared by every table in the process: only this one hears its pots, and only while it runs
            controller.RegisterEvents();
            double? rest = null;
            int frames = 0;
            try
            {
                table.FireShot(options.AngleDegrees, options.Power, options.Spin);
                const double dt = 1 / 60.0;
                while (frames * dt < MaxSeconds)
                {
                    rt.Tick(dt);
                    frames++;
                    if (AllStill())
                    {
                        rest = rt.Time.GameTime;
                        recorder.Add("rest", all.Where(b => b.SceneObject.ActiveInHierarchy && !b.in_hole).ToArray());
                        break;
                    }
                }
            }
            finally { controller.UnregisterEvents(); }
            clock.Stop();
            var cpuMs = clock.Elapsed.TotalMilliseconds;
            var final = inPlay.OrderBy(b => b.num)
                .Select(b => new BallState(b.num, b.Transform.Position.X, b.Transform.Position.Z, b.in_hole)).ToList();
            return new Result(recorder.Events, rest, final, cpuMs, frames) { RackX = RackX };
        }

        /// <summary>True when every ball is off the table, in a pocket or asleep.</summary>
        bool AllStill()
        {
            foreach (var b in all)
                if (b.SceneObject.ActiveInHierarchy && !b.in_hole && b.rigidbody != null && !b.rigidbody.IsSleeping) return false;
            return true;
        }
    }

    /// <summary>Sets up the table and checks the chosen balls; null and a reason when they are not usable.</summary>
    public static Prepared? Prepare(ShotRequest options, out string? error)
    {
        error = null;
        var rt = new Runtime(new RuntimeOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        GameSetup.Install(rt);
        MatchRandom.Current = new SeededMatchRandom(options.Seed);
        new SceneObject(GameScene.RootName);
        var config = new SceneObject("ConfigManager").AddComponent<ConfigManager>();
        TableContent.Configure(config);
        ResourceManager.Instance.Init();

        var template = rt.Resources.Load<SceneObject>(GameScene.TemplatePath);
        if (template == null) { error = "the table template is missing"; return null; }
        var controller = new GameController(null);
        controller.UnregisterEvents();   // heard again while the shot runs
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
        // the rack's first row is the one furthest up the table; its lowest x is where the rack was put
        var racked = table.ballList.Where(b => b.SceneObject.ActiveSelf).ToList();
        float? rackX = null;
        if (options.Balls == null && racked.Count > 0)
        {
            float front = racked.Max(b => b.Transform.Position.Z);
            rackX = racked.Where(b => b.Transform.Position.Z > front - 1e-3f).Min(b => b.Transform.Position.X);
        }
        if (options.Balls != null && !Place(table, all, options.Balls, out error)) return null;

        var recorder = new Recorder(rt);
        var inPlay = all.Where(b => b.SceneObject.ActiveSelf).ToList();   // potted balls leave the table but stay in the report
        foreach (var b in inPlay) b.SceneObject.AddComponent<ShotProbe>().Recorder = recorder;
        // the world sorts its shapes while the table is racked, not at the first step of the shot
        PhysicsWorld.Of(rt).Prepare();

        return new Prepared(rt, table, controller, all, inPlay, recorder, options) { RackX = rackX };

    }

    static bool Place(GameScene table, List<Ball> all, IReadOnlyList<(int Number, Vector2 Position)> chosen, out string? error)
    {
        error = null;
        float r = TableContent.BallRadius;
        float maxX = TableContent.HalfWidth - r, maxZ = TableContent.HalfLength - r;
        foreach (var (n, p) in chosen)
        {
            if (MathF.Abs(p.X) > maxX || MathF.Abs(p.Y) > maxZ) { error = $"ball {n} at {p.X},{p.Y} is off the table (|x| <= {maxX}, |z| <= {maxZ})"; return false; }
            // a ball in a pocket's mouth would drop before the shot: no table starts that way
            var mouth = Physics.OverlapSphere(new Vector3(p.X, r, p.Y), r, ~0, QueryTriggerInteraction.Collide).FirstOrDefault(c => c.Tag == "hole");
            if (mouth != null) { error = $"ball {n} at {p.X},{p.Y} lies in the mouth of pocket {mouth.SceneObject.Name}"; return false; }
        }
        // balls put down overlapping are pushed apart by the table before the shot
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
    internal sealed class Recorder(Runtime rt)
    {
        public readonly List<ShotEvent> Events = new();

        /// <summary>An event at the end of the current step, with the balls as they are then.</summary>
        public void Add(string kind, params Ball[] balls) => Add(kind, rt.Time.FixedTime,
            balls.Select(b => (b, b.Transform.Position, b.rigidbody?.Velocity ?? Vector3.Zero)).ToArray());

        /// <summary>An event at <paramref name="time"/> with the balls' positions and velocities at that instant.</summary>
        public void Add(string kind, double time, params (Ball Ball, Vector3 Position, Vector3 Velocity)[] balls)
        {
            var numbers = new int[balls.Length];
            var positions = new float[balls.Length][];
            var speeds = new float[balls.Length];
            for (int i = 0; i < balls.Length; i++)
            {
                var (ball, position, velocity) = balls[i];
                numbers[i] = ball.num;
                positions[i] = [Round(position.X), Round(position.Z)];
                speeds[i] = Round(velocity.Length());
            }
            Events.Add(new ShotEvent(Math.Round(time, 4), kind, numbers, positions, speeds));
        }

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
            if (other.CompareTag("wall")) Recorder.Add("cushion", contact.Time, (me, contact.Position, contact.Velocity));
            else if (other.GetComponent<Ball>() is { } them && me.num < them.num)
                Recorder.Add("ball-ball", contact.Time, (me, contact.Position, contact.Velocity), (them, contact.OtherPosition, contact.OtherVelocity));
        }

        protected override void OnTriggerEnter(Collider other)
        {
            var me = GetComponent<Ball>();
            if (Recorder != null && me != null && other.SceneObject.CompareTag("hole")) Recorder.Add("pocket", me);
        }
    }

}
