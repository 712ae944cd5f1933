using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Physics;
using Velmora.Game.Content;
using Velmora.Game.shell;
using Velmora.Game.table;
using Velmora.Game.Tests.shell;
using Velmora.Services.Tournex;

namespace Velmora.Game.Tests.table;

/// <summary>A match stream that answers one fixed value and remembers each float draw's range.</summary>
public sealed class FixedRandom(double value) : IMatchRandom
{
    public readonly List<(float Min, float Max)> FloatDraws = new();
    public double NextValue() => value;
    public float NextFloat(float min, float max)
    {
        FloatDraws.Add((min, max));
        return (float)(min + value * (max - min));
    }
    public int NextInt(int min, int max) => min + (int)Math.Floor(value * (max - min));
}

/// <summary>A shot controller that remembers when the table says a shot has settled.</summary>
public sealed class RecordingController() : GameController(null)
{
    public int AfterFires;
    public override void AfterFire() => AfterFires++;
}

/// <summary>Remembers the pots handed to the scoring.</summary>
public sealed class RecordingScoring(int multiplier) : IPotScoring
{
    public readonly List<(int Points, SceneObject Origin, bool Trickshot)> Scored = new();
    public readonly List<Transform> Faded = new();
    public int GetMultiplierForHole(Transform hole) => multiplier;
    public void FadeMultiplierForHole(Transform hole) => Faded.Add(hole);
    public void Scoreshowup(int points, SceneObject origin, bool trickshot) => Scored.Add((points, origin, trickshot));
}

/// <summary>Steps the loader and the table every frame, as the match scene does.</summary>
public sealed class TableDriver : Component
{
    public GameScene? table;
    protected override void OnFrame()
    {
        ResourceManager.Instance.FrameUpdate();
        table?.FrameUpdate();
    }
}

/// <summary>Runs a call at every physics step, before (negative order) or after the world moves.</summary>
public sealed class StepProbe(int order, Action call) : IEngineSystem
{
    public int Order => order;
    public void OnStage(FrameStage stage, Runtime runtime) { if (stage == FrameStage.PhysicsStep) call(); }
}

/// <summary>
/// A match-like scene (camera, "GameScene_Root", constants, sound player) with the real table
/// template cached by the loader; <see cref="Build"/> makes the table as the match screen does.
/// </summary>
public abstract class TableTest : IDisposable
{
    public const float Frame = 1 / 60f;
    protected readonly Runtime rt;
    protected readonly LogCapture log = new();
    protected readonly ConfigManager config;
    protected readonly RecordingController controller = new();
    protected readonly TableDriver driver;
    protected FixedRandom random = new(0.5);
    protected GameScene table = null!;
    protected readonly List<int> ballIn = new();

    protected TableTest()
    {
        rt = new Runtime(new RuntimeOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        MatchStatics.Reset();
        TableSounds.Register(rt.Resources);
        TableContent.Register(rt.Resources);
        SceneParts.TopCamera(100, 80);
        new SceneObject(GameScene.RootName);
        config = new SceneObject("ConfigManager").AddComponent<ConfigManager>();
        new SceneObject("AudioManager").AddComponent<AudioManager>();
        driver = new SceneObject("Main").AddComponent<TableDriver>();
        ResourceManager.Instance.Init();
        ResourceManager.Instance.Load(GameScene.TemplatePath, null);
        for (int i = 0; i < 3; i++) rt.Tick(Frame);
        GlobalEvent.Register("ball_in", data => { if (data is [int number, ..]) ballIn.Add(number); });
    }

    protected GameScene Build()
    {
        MatchRandom.Current = random;
        table = GameScene.New(controller)!;
        Assert.NotNull(table);
        driver.table = table;
        return table;
    }

    protected Ball B(int n) => n == 0 ? table.whiteBall! : table.transform.Find($"ball{n}")!.SceneObject.GetComponent<Ball>()!;

    /// <summary>Hides every ball but the given ones (they stay where they are).</summary>
    protected void Only(params int[] keep)
    {
        for (int n = 0; n <= 10; n++) if (!keep.Contains(n)) B(n).SceneObject.SetActive(false);
    }

    protected static void Put(Ball ball, float x, float z, Vector3 velocity = default)
    {
        var body = ball.GetComponent<Rigidbody>()!;
        body.Position = new Vector3(x, 1.5f, z);
        body.AngularVelocity = Vector3.Zero;
        body.Velocity = velocity;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds or the time is up; true if it held.</summary>
    protected bool RunUntil(Func<bool> done, float seconds)
    {
        for (float t = 0; t < seconds; t += Frame)
        {
            rt.Tick(Frame);
            if (done()) return true;
        }
        return false;
    }

    public virtual void Dispose()
    {
        GlobalEvent.Clear();
        Ball.PotScoring = null;
        MatchRandom.Reset();
        log.Dispose();
    }
}
