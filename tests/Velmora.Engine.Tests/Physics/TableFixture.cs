using System.Numerics;
using Velmora.Engine.Physics;

namespace Velmora.Engine.Tests.Physics;

/// <summary>Remembers what a ball or a trigger was told.</summary>
sealed class Listener : Component
{
    public readonly List<Contact> Contacts = new();
    public readonly List<Collider> Entered = new();
    public Action<Collider>? OnEnter;

    protected internal override void OnContact(Contact contact) => Contacts.Add(contact);
    protected internal override void OnTriggerEnter(Collider other)
    {
        Entered.Add(other);
        OnEnter?.Invoke(other);
    }
}

/// <summary>Runs after the world at every fixed step.</summary>
sealed class AfterStep(Action<PhysicsWorld> call) : IEngineSystem
{
    public int Order => 1000;
    public void OnStage(FrameStage stage, Runtime runtime)
    {
        if (stage == FrameStage.PhysicsStep) call(PhysicsWorld.Of(runtime));
    }
}

/// <summary>
/// A small pool table: a 42 × 90 playing surface centred on the origin, four box cushions, six
/// pocket triggers ("hole") with catch volumes ("destroy_hole", layer 6) below, and balls on the
/// cloth. A ball entering a pocket is handled as the game does: it leaves the cloth on layer 6 and
/// falls; in the catch volume it is hidden.
/// </summary>
sealed class TableFixture
{
    public const float R = TableConstants.BallRadius;
    public const float HalfWidth = 21, HalfLength = 45;
    public readonly Runtime Runtime;
    public readonly PhysicsWorld World;
    public readonly SceneObject Table;
    public readonly List<Rigidbody> Balls = new();
    public readonly List<Rigidbody> Potted = new();
    public readonly List<BoxCollider> Cushions = new();

    public TableFixture(bool cushions = true, bool pockets = true, float cushionThickness = 4)
    {
        Runtime = new Runtime(new RuntimeOptions { FixedDeltaTime = TableConstants.FixedDeltaTime });
        World = PhysicsWorld.Of(Runtime);
        World.CheckInvariants = true;   // every physics test also fails on a ball sunk into another or a cushion
        World.IgnoreLayerCollision(0, 6);
        Table = new SceneObject("table");
        if (cushions)
        {
            var t = cushionThickness;
            Cushion("left", new Vector3(-HalfWidth - t / 2, 2, 0), new Vector3(t, 4, 2 * HalfLength + 2 * t));
            Cushion("right", new Vector3(HalfWidth + t / 2, 2, 0), new Vector3(t, 4, 2 * HalfLength + 2 * t));
            Cushion("bottom", new Vector3(0, 2, -HalfLength - t / 2), new Vector3(2 * HalfWidth, 4, t));
            Cushion("top", new Vector3(0, 2, HalfLength + t / 2), new Vector3(2 * HalfWidth, 4, t));
        }
        if (pockets)
            foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (1, 1) })
            {
                var hole = new SceneObject($"hole{Cushions.Count}", Table.Transform) { Tag = "hole" };
                hole.Transform.Position = new Vector3(x * (HalfWidth + 0.5f), R, z * (HalfLength + 0.5f));
                hole.AddComponent<SphereCollider>().Radius = 2.2f;
                hole.GetComponent<SphereCollider>()!.IsTrigger = true;
                var catcher = new SceneObject("destroy_hole", Table.Transform) { Tag = "destroy_hole", Layer = 6 };
                catcher.Transform.Position = new Vector3(x * (HalfWidth + 0.5f), -12, z * (HalfLength + 0.5f));
                var box = catcher.AddComponent<BoxCollider>();
                box.Size = new Vector3(8, 4, 8);
                box.IsTrigger = true;
            }
    }

    public BoxCollider Cushion(string name, Vector3 centre, Vector3 size)
    {
        var o = new SceneObject(name, Table.Transform) { Tag = "wall" };
        o.Transform.Position = centre;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        Cushions.Add(box);
        return box;
    }

    public Rigidbody Ball(string name, float x, float z)
    {
        var o = new SceneObject(name, Table.Transform) { Tag = "ball" };
        o.Transform.Position = new Vector3(x, R, z);
        o.AddComponent<SphereCollider>().Radius = R;
        var body = o.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezePositionY;
        var listener = o.AddComponent<Listener>();
        listener.OnEnter = other =>
        {
            if (other.Tag == "hole" && o.Layer == 0)
            {
                o.Layer = 6;
                o.Transform.Position = new Vector3(o.Transform.Position.X, 0, o.Transform.Position.Z);
                body.Constraints = RigidbodyConstraints.None;
                Potted.Add(body);
            }
            else if (other.Tag == "destroy_hole") o.SetActive(false);
        };
        Balls.Add(body);
        return body;
    }

    /// <summary>Centre spacing of a frozen rack, in diameters, and the impulse of a full-strength break, as the game's table has them.</summary>
    public const float RackSpacing = 1.0005f, BreakImpulse = 49;

    /// <summary>Ten balls in a triangle, apex towards the cue ball at x0, as the game racks them.</summary>
    public void Rack(float x0 = 0, float z0 = 24)
    {
        var r = R * RackSpacing;
        int n = 1;
        for (int row = 0; row < 4; row++)
            for (int k = 0; k < 4 - row; k++)
                Ball($"ball{n++}", x0 + r * row + 2 * r * k - 3 * r, z0 - 1.7320508f * r * row);
    }

    public static Listener Of(Rigidbody b) => b.GetComponent<Listener>()!;

    /// <summary>The cue impulse of the game: along <paramref name="dir"/>, at a point on the back of the ball
    /// given by a spin offset (x to the side, y up) within the unit disc.</summary>
    public static void Strike(Rigidbody ball, Vector3 dir, float strength, float side = 0, float up = 0)
    {
        dir = Vector3.Normalize(dir);
        var right = Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitY));
        var back = MathF.Sqrt(MathF.Abs(1 - side * side - up * up));
        var point = ball.Position + R * (side * right + up * Vector3.UnitY - back * dir);
        ball.AngularVelocity = Vector3.Zero;
        ball.AddForceAtPosition(dir * strength, point, ForceMode.Impulse);
    }

    public void Run(double seconds, double frame = 1.0 / 60) => Runtime.Run(seconds, frame);

    /// <summary>Runs until every ball is still (as the game tests it) or the time is up; returns the time taken.</summary>
    public double RunToRest(double limit = 20, double frame = 1.0 / 60)
    {
        double t = 0;
        while (t < limit)
        {
            Runtime.Tick(frame);
            t += frame;
            bool moving = false;
            foreach (var b in Balls)
                if (b.SceneObject.ActiveSelf && b.SceneObject.Layer == 0 && (b.Speed > 1 || b.AngularSpeed > 1)) moving = true;
            if (!moving) return t;
        }
        return t;
    }

    public double ClothEnergy()
    {
        double e = 0;
        foreach (var b in Balls)
            if (b.SceneObject.ActiveInHierarchy && b.Constraints.HasFlag(RigidbodyConstraints.FreezePositionY)) e += b.KineticEnergy;
        return e;
    }

    public static float Deg(Vector3 a, Vector3 b)
    {
        var c = Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b));
        return MathF.Acos(Math.Clamp(c, -1, 1)) * 180 / MathF.PI;
    }

    public static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
