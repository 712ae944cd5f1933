using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Physics;
using Velmora.Game.Content;

namespace Velmora.Game.table;

/// <summary>
/// The bot's own copy of the table: the real table template in a runtime of its own, with the balls'
/// game components switched off (a trial pots nothing in the match, plays no sound and broadcasts
/// nothing) and a probe on each ball that notes pockets and the cue ball's first contact.
/// Whatever runtime was current before a call is current again after it.
/// </summary>
public sealed class ShotBotTable
{
    /// <summary>What a trial shot did.</summary>
    public readonly record struct Outcome(int Potted, bool CuePotted, int FirstHit, bool AtRest)
    {
        /// <summary>A shot worth playing: an object ball down, the cue ball on the table after hitting a ball first.</summary>
        public bool Good => Potted > 0 && !CuePotted && FirstHit > 0;
    }

    /// <summary>Longest simulated time of one trial.</summary>
    public const float MaxSeconds = 12;
    const double Step = 1 / 20.0;

    readonly Runtime rt;
    readonly Rigidbody[] bodies = new Rigidbody[11];
    readonly Probe[] probes = new Probe[11];
    public float MaxForce { get; set; } = 35;

    public ShotBotTable()
    {
        var previous = Runtime.CurrentOrNull;
        rt = new Runtime(new RuntimeOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        try
        {
            var table = TableContent.Build();
            for (int n = 0; n <= 10; n++)
            {
                var o = table.Transform.Find(n == 0 ? "ball" : $"ball{n}")!.SceneObject;
                foreach (var game in o.GetComponents<Ball>()) game.Enabled = false;
                var body = o.GetComponent<Rigidbody>()!;
                body.Constraints = RigidbodyConstraints.FreezePositionY;
                body.MaxAngularVelocity = TableConstants.MaxAngularVelocity;
                o.GetComponent<SphereCollider>()!.Material = TableContent.BallMaterial;
                bodies[n] = body;
                probes[n] = o.AddComponent<Probe>();
                probes[n].Number = n;
                o.SetActive(false);
            }
            rt.Tick(Step);
        }
        finally { previous?.MakeCurrent(); }
    }

    /// <summary>Plays <paramref name="shot"/> from the given layout and runs it to rest (or <see cref="MaxSeconds"/>).</summary>
    public Outcome Try(Vector2 cue, IReadOnlyList<(int Number, Vector2 Position)> balls, BotShot shot)
    {
        var previous = Runtime.CurrentOrNull;
        rt.MakeCurrent();
        try
        {
            for (int n = 0; n <= 10; n++) { probes[n].Reset(); bodies[n].SceneObject.SetActive(false); }
            Place(0, cue);
            foreach (var (n, p) in balls) if (n >= 1 && n <= 10) Place(n, p);

            float a = shot.AngleDegrees * MathF.PI / 180;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var white = bodies[0];
            var at = GameScene.LocalToWorldPoint(white.Position, d, GameScene.CalculatePointOnSphere(1.5f, d, shot.Spin.X, shot.Spin.Y));
            white.AddForceAtPosition(d * MaxForce * shot.Power, at, ForceMode.Impulse);

            bool rest = false;
            for (double t = 0; t < MaxSeconds && !rest; t += Step)
            {
                rt.Tick(Step);
                if (probes[0].Potted) break;          // a scratch decides the trial
                rest = true;
                for (int n = 0; n <= 10 && rest; n++)
                {
                    var b = bodies[n];
                    if (b.SceneObject.ActiveSelf && !probes[n].Potted && (b.Speed > 1 || b.AngularSpeed > 1)) rest = false;
                }
            }
            int potted = 0;
            for (int n = 1; n <= 10; n++) if (probes[n].Potted) potted++;
            return new Outcome(potted, probes[0].Potted, probes[0].FirstHit, rest);
        }
        finally { previous?.MakeCurrent(); }
    }

    void Place(int n, Vector2 p)
    {
        var body = bodies[n];
        body.SceneObject.SetActive(true);
        body.Position = new Vector3(p.X, TableContent.BallRadius, p.Y);
        body.Rotation = Quaternion.Identity;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.WakeUp();
    }

    /// <summary>Notes the ball's pocket and, for the cue ball, the first object ball it meets.</summary>
    sealed class Probe : Component
    {
        public int Number;
        public bool Potted;
        public int FirstHit;

        public void Reset() { Potted = false; FirstHit = 0; }

        protected override void OnContact(Contact contact)
        {
            if (Number != 0 || FirstHit != 0) return;
            if (contact.OtherObject.GetComponent<Probe>() is { Number: > 0 } other) FirstHit = other.Number;
        }

        protected override void OnTriggerEnter(Collider other)
        {
            if (Potted || !other.SceneObject.CompareTag("hole")) return;
            Potted = true;
            SceneObject.SetActive(false);   // out of play at once: nothing more to learn from it
        }
    }
}
