using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Engine.Physics;

namespace Velmora.Benchmarks;

/// <summary>
/// The pool table's physics: a full-strength break from the opening rack simulated until every ball
/// sleeps, and one step of a table at rest. The world is stepped at its fixed step, as the runtime does.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    const int TablesPerIteration = 32;
    const double FixedStep = TableConstants.FixedDeltaTime;

    readonly Queue<BenchTable> ready = new();
    BenchTable idle = null!;

    [GlobalSetup(Target = nameof(IdleTableStep))]
    public void SetupIdle()
    {
        idle = BenchTable.Break();
        idle.Runtime.MakeCurrent();
        idle.StepToRest();
        for (int i = 0; i < 120; i++) idle.World.Step(FixedStep);
    }

    [IterationSetup(Target = nameof(BreakToRest))]
    public void SetupBreaks()
    {
        ready.Clear();
        for (int i = 0; i < TablesPerIteration; i++) ready.Enqueue(BenchTable.Rack());
    }

    /// <summary>Strikes the cue ball at full strength into a fresh rack and steps until every ball sleeps.</summary>
    [Benchmark, InvocationCount(TablesPerIteration)]
    public int BreakToRest()
    {
        var t = ready.Dequeue();
        t.Runtime.MakeCurrent();
        BenchTable.Strike(t.Cue, t.Balls[^1].Position - t.Cue.Position, BenchTable.BreakImpulse);
        return t.StepToRest();
    }

    /// <summary>One fixed step of a table where everything is asleep.</summary>
    [Benchmark]
    public void IdleTableStep() => idle.World.Step(FixedStep);
}

/// <summary>
/// How the cost of a shot to rest grows with the balls on the table: the cue ball struck at full
/// strength into a frozen triangle of the other balls (1, 10 or 21 of them), stepped until every ball sleeps.
/// </summary>
[MemoryDiagnoser]
public class BallCountBenchmarks
{
    const int TablesPerIteration = 16;
    readonly Queue<BenchTable> ready = new();

    [Params(2, 11, 22)]
    public int Balls { get; set; }

    [IterationSetup]
    public void SetupBreaks()
    {
        ready.Clear();
        for (int i = 0; i < TablesPerIteration; i++) ready.Enqueue(BenchTable.Rack(Balls - 1));
    }

    [Benchmark, InvocationCount(TablesPerIteration)]
    public int ShotToRest()
    {
        var t = ready.Dequeue();
        t.Runtime.MakeCurrent();
        BenchTable.Strike(t.Cue, t.Balls[^1].Position - t.Cue.Position, BenchTable.BreakImpulse);
        return t.StepToRest();
    }
}

/// <summary>Forwards pocket entries to the table, as the game's ball does.</summary>
sealed class BallRelay : Component
{
    public Action<Collider>? Entered;
    protected override void OnTriggerEnter(Collider other) => Entered?.Invoke(other);
}

/// <summary>
/// A 42 × 90 table centred on the origin: four box cushions, six pocket triggers with catch volumes
/// (layer 6) right below, a rack of ten balls and the cue ball. A potted ball leaves the cloth on layer 6
/// and drops; in the catch volume it is hidden.
/// </summary>
sealed class BenchTable
{
    const float R = TableConstants.BallRadius;
    const float HalfWidth = 21, HalfLength = 45, Thickness = 4;

    public readonly Runtime Runtime;
    public readonly PhysicsWorld World;
    public readonly List<Rigidbody> Balls = new();
    public Rigidbody Cue = null!;
    readonly SceneObject root;

    BenchTable()
    {
        Runtime = new Runtime(new RuntimeOptions { FixedDeltaTime = TableConstants.FixedDeltaTime });
        World = PhysicsWorld.Of(Runtime);
        World.IgnoreLayerCollision(0, 6);
        root = new SceneObject("table");
        Cushion(new Vector3(-HalfWidth - Thickness / 2, 2, 0), new Vector3(Thickness, 4, 2 * HalfLength + 2 * Thickness));
        Cushion(new Vector3(HalfWidth + Thickness / 2, 2, 0), new Vector3(Thickness, 4, 2 * HalfLength + 2 * Thickness));
        Cushion(new Vector3(0, 2, -HalfLength - Thickness / 2), new Vector3(2 * HalfWidth, 4, Thickness));
        Cushion(new Vector3(0, 2, HalfLength + Thickness / 2), new Vector3(2 * HalfWidth, 4, Thickness));
        foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (1, 1) })
        {
            var hole = new SceneObject("hole", root.Transform) { Tag = "hole" };
            hole.Transform.Position = new Vector3(x * (HalfWidth + 0.5f), R, z * (HalfLength + 0.5f));
            var mouth = hole.AddComponent<SphereCollider>();
            mouth.Radius = 2.2f;
            mouth.IsTrigger = true;
            var catcher = new SceneObject("destroy_hole", root.Transform) { Tag = "destroy_hole", Layer = 6 };
            // right under the mouth and wide, as the game's: a potted ball keeps its speed across the table
            catcher.Transform.Position = new Vector3(x * (HalfWidth + 0.5f), -2, z * (HalfLength + 0.5f));
            var box = catcher.AddComponent<BoxCollider>();
            box.Size = new Vector3(14, 3, 14);
            box.IsTrigger = true;
        }
    }

    /// <summary>Impulse of a full-strength break and the spacing of a frozen rack, as the game's table has them.</summary>
    public const float BreakImpulse = 49, RackSpacing = 1.0005f;

    /// <summary>
    /// The cue ball on the head spot and <paramref name="count"/> balls racked in a triangle from its back
    /// row (ten: four rows), apex last and towards the cue ball; nothing struck yet.
    /// </summary>
    public static BenchTable Rack(int count = 10)
    {
        var t = new BenchTable();
        t.Cue = t.Ball("cue", 0.4f, -33);
        var r = R * RackSpacing;
        int rows = 1;
        while (rows * (rows + 1) / 2 < count) rows++;
        int n = 1;
        for (int row = 0; row < rows && n <= count; row++)
            for (int k = 0; k < rows - row && n <= count; k++)
                t.Ball($"ball{n++}", r * row + 2 * r * k - (rows - 1) * r, 24 - 1.7320508f * r * row);
        return t;
    }

    /// <summary>A rack with the full-strength break already struck.</summary>
    public static BenchTable Break()
    {
        var t = Rack();
        Strike(t.Cue, t.Balls[^1].Position - t.Cue.Position, BreakImpulse);
        return t;
    }

    void Cushion(Vector3 centre, Vector3 size)
    {
        var o = new SceneObject("wall", root.Transform) { Tag = "wall" };
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>().Size = size;
    }

    Rigidbody Ball(string name, float x, float z)
    {
        var o = new SceneObject(name, root.Transform) { Tag = "ball" };
        o.Transform.Position = new Vector3(x, R, z);
        o.AddComponent<SphereCollider>().Radius = R;
        var body = o.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezePositionY;
        o.AddComponent<BallRelay>().Entered = other =>
        {
            if (other.Tag == "hole" && o.Layer == 0)
            {
                o.Layer = 6;
                o.Transform.Position = new Vector3(o.Transform.Position.X, 0, o.Transform.Position.Z);
                body.Constraints = RigidbodyConstraints.None;
            }
            else if (other.Tag == "destroy_hole") o.SetActive(false);
        };
        Balls.Add(body);
        return body;
    }

    /// <summary>The cue's impulse along <paramref name="dir"/>, struck at the back of the ball.</summary>
    public static void Strike(Rigidbody ball, Vector3 dir, float strength)
    {
        dir = Vector3.Normalize(dir);
        ball.AngularVelocity = Vector3.Zero;
        ball.AddForceAtPosition(dir * strength, ball.Position - R * dir, ForceMode.Impulse);
    }

    /// <summary>Steps the world until every ball still in play sleeps; returns the steps taken.</summary>
    public int StepToRest(int limit = 10_000)
    {
        int steps = 0;
        while (steps < limit && !AllAsleep())
        {
            World.Step(TableConstants.FixedDeltaTime);
            steps++;
        }
        return steps;
    }

    bool AllAsleep()
    {
        foreach (var b in Balls)
            if (b.SceneObject.ActiveInHierarchy && !b.IsSleeping) return false;
        return true;
    }
}
