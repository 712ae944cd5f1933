using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Timing;
using Velmora.Game.shell;

namespace Velmora.Game.table;

/// <summary>
/// The pool table of a match: a plain object over the instance of the "GameScene" template with its
/// ten object balls, the cue ball, eleven shadows and three line renderers. Racks the balls, tests
/// every frame whether a shot has come to rest and re-spots a potted cue ball.
/// </summary>
public partial class GameScene
{
    /// <summary>Resource path of the table template.</summary>
    public const string TemplatePath = "GameScene";
    /// <summary>Name of the scene object the table is created under.</summary>
    public const string RootName = "GameScene_Root";
    /// <summary>√3, the row step of a rack in ball spacings.</summary>
    public const float RowFactor = 1.7320508f;

    public float Radiu;
    public WhiteBall? whiteBall;
    public List<Ball> ballList;
    public LineRenderer? line1, line2, line3;
    public float maxForce;
    public float angle;
    public SceneObject gameObject;
    public Transform transform;
    public bool isFire;
    public GameController controller;
    public Vector3 whiteBallStartPos;
    public Vector3 force_offset;
    public Transform?[] nodeShadow;
    public bool isGameplayBlocked;
    public bool isDragStart;
    public Vector3 srcPos;
    public bool is_free_ball;
    public Tweener.Tween? tweener;

    /// <summary>
    /// Instantiates the cached "GameScene" template under "GameScene_Root" and builds the table on it.
    /// The loading sequence caches the template first, so the table normally exists on return; if it
    /// is not cached yet it is loaded and the table is built when it arrives (null is returned).
    /// </summary>
    public static GameScene? New(GameController controller)
    {
        GameScene? made = null;
        var loader = ResourceManager.Instance;
        bool cached = loader.GetAsset(TemplatePath)?.asset != null;
        if (!cached) Log.Warning($"GameScene: the template \"{TemplatePath}\" is not loaded yet; the table is built when it arrives");
        loader.Load(TemplatePath, asset =>
        {
            if (asset is not SceneObject template)
            {
                Log.Error($"GameScene: \"{TemplatePath}\" is not an object template");
                return;
            }
            var root = SceneObject.Find(RootName);
            if (root == null) Log.Warning($"GameScene: no \"{RootName}\" in the scene; the table is made at the root");
            var instance = SceneObject.Instantiate(template, root?.Transform);
            instance.Transform.LocalRotation = Quaternion.Identity;
            made = new GameScene(instance, controller);
        }, typeof(SceneObject), false);
        return made;
    }

    public GameScene(SceneObject gameObject, GameController controller)
    {
        ballList = new List<Ball>();
        angle = 90;
        nodeShadow = new Transform?[11];
        isGameplayBlocked = true;

        this.controller = controller;
        this.gameObject = gameObject;
        transform = gameObject.Transform;
        var config = Ball.Config;
        Radiu = config.Radiu;
        maxForce = config.MaxForce;

        line1 = FindChild("Line1")?.SceneObject.GetComponent<LineRenderer>();
        line2 = FindChild("Line2")?.SceneObject.GetComponent<LineRenderer>();
        line3 = FindChild("Line3")?.SceneObject.GetComponent<LineRenderer>();
        whiteBall = FindChild("ball")?.SceneObject.GetComponent<WhiteBall>();
        if (whiteBall == null) Log.Error("GameScene: the table has no cue ball \"ball\"");

        for (int i = 0; i < nodeShadow.Length; i++)
        {
            nodeShadow[i] = FindChild(string.Format("node_shadow/shadow{0}", i + 1));
            nodeShadow[i]?.SceneObject.SetActive(false);
        }
        FillBallList();

        whiteBallStartPos = new Vector3(1, Radiu, -33);
        whiteBall?.Init(whiteBallStartPos, true, nodeShadow[10]);

        (gameObject.GetComponent<TableRestStep>() ?? gameObject.AddComponent<TableRestStep>()).table = this;
        controller.gameScene = this;
        controller.GenerateBall();
    }

    Transform? FindChild(string path)
    {
        var t = transform.Find(path);
        if (t == null) Log.Error($"GameScene: the table has no \"{path}\"");
        return t;
    }

    void FillBallList()
    {
        ballList.Clear();
        for (int i = 1; i <= 10; i++)
        {
            var ball = FindChild(string.Format("ball{0}", i))?.SceneObject.GetComponent<Ball>();
            if (ball != null) ballList.Add(ball);
        }
    }

    /// <summary>Prepares a new rack: a rolling shot dropped, all ten balls listed again, shadows and lines hidden, the cue ball on its spot.</summary>
    public void ResetGame()
    {
        CancelShot();
        FillBallList();
        foreach (var s in nodeShadow) s?.SceneObject.SetActive(false);
        line1?.SceneObject.SetActive(false);
        line2?.SceneObject.SetActive(false);
        line3?.SceneObject.SetActive(false);
        whiteBall?.Init(whiteBallStartPos, true, nodeShadow[10]);
    }

    /// <summary>
    /// Places the cue ball on its spot and the rack with its back row at <paramref name="start_pos"/>:
    /// ten balls in a triangle pointing at the cue ball, or nine in a diamond (ball 5 then leaves the rack).
    /// </summary>
    public void PutBall(bool is_ten_type, Vector3 start_pos, List<int> bigger_list, List<int> small_list)
    {
        whiteBall?.Init(whiteBallStartPos, true, nodeShadow[10]);
        float r = Radiu * Ball.Config.BallDistance;
        float x0 = start_pos.X, z0 = start_pos.Z;
        int big = 0, small = 0, position = 0;

        if (is_ten_type)
        {
            for (int i = 0; i < 4; i++)
                for (int k = 0; k < 4 - i; k++, position++)
                {
                    int ball = position == 5 ? 6 : position is 0 or 2 or 6 or 7 ? Next(bigger_list, ref big) : Next(small_list, ref small);
                    Place(ball, x0 + r * i + 2 * r * k, z0 - RowFactor * r * i, position);
                }
            return;
        }

        int[] rowLength = [1, 2, 3, 2, 1];
        for (int i = 0; i < rowLength.Length; i++)
        {
            int m = i <= 2 ? i : 4 - i;
            for (int k = 0; k < rowLength[i]; k++, position++)
            {
                int ball = position == 4 ? 6 : position is 0 or 1 or 5 or 6 ? Next(bigger_list, ref big) : Next(small_list, ref small);
                Place(ball, x0 + 2 * r * (k - m / 2f), z0 - RowFactor * r * i, position);
            }
        }
        var five = BallNumbered(5);
        if (five != null)
        {
            five.SceneObject.SetActive(false);
            ballList.Remove(five);
        }
    }

    static int Next(List<int> list, ref int index)
    {
        if (list != null && index < list.Count) return list[index++];
        Log.Error("GameScene: the rack list ran out of balls");
        return -1;
    }

    void Place(int number, float x, float z, int position)
    {
        if (number < 0) return;
        var ball = BallNumbered(number);
        if (ball == null) { Log.Error($"GameScene: no ball {number} to rack"); return; }
        ball.Init(new Vector3(x, Radiu, z), false, nodeShadow[position]);
    }

    Ball? BallNumbered(int number)
    {
        // ball n is element n − 1 of a full rack
        if (number >= 1 && number <= ballList.Count && ballList[number - 1].num == number) return ballList[number - 1];
        foreach (var b in ballList) if (b.num == number) return b;
        return null;
    }

    /// <summary>The per-frame step, called by the match screen.</summary>
    public void FrameUpdate()
    {
        if (isGameplayBlocked) return;
        if (isFire && CheckBallState())
        {
            isFire = false;
            stepsSinceFire = -1;
            is_free_ball = false;
            StopAllBall();
            if (CheckComplete()) controller.isAllClear = true;
            controller.AfterFire();
        }
        OnBeginDrag();
        OnDrag();
        OnEndDrag();
    }

    /// <summary>True when every ball in play is still and a potted cue ball's second has passed.</summary>
    public bool CheckBallState()
    {
        foreach (var ball in ballList)
            if (!ball.in_hole && IsMoving(ball)) return false;
        var white = whiteBall;
        if (white == null) return true;
        if (white.white_ball_in_time >= 0) white.white_ball_in_time -= Time.DeltaTime;
        if (!white.in_hole && IsMoving(white)) return false;
        return white.white_ball_in_time <= 0;
    }

    static bool IsMoving(Ball ball)
    {
        var body = ball.rigidbody;
        return body != null && (body.Speed > 1 || body.AngularSpeed > 1);
    }

    /// <summary>True when every ball of the rack is down.</summary>
    public bool CheckComplete()
    {
        foreach (var ball in ballList) if (!ball.in_hole) return false;
        return true;
    }

    /// <summary>Stops every ball; the object balls turn back upright over half a second, the cue ball at once.</summary>
    public void StopAllBall()
    {
        var upright = new Vector3(90, 0, 0);
        foreach (var ball in ballList)
        {
            Stop(ball);
            ball.Transform.DOLocalRotate(upright, 0.5f);
            ball.touchedWall = false;
            ball.collidedByBall = null;
        }
        if (whiteBall != null)
        {
            Stop(whiteBall);
            whiteBall.Transform.LocalEulerAngles = upright;
        }
    }

    static void Stop(Ball ball)
    {
        var body = ball.rigidbody ?? ball.GetComponent<Rigidbody>();
        if (body == null) return;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Puts a potted cue ball back on its spot, or beside it, alternately right and left, when balls are in the way.</summary>
    public void ResetWhiteBall()
    {
        is_free_ball = false;
        if (whiteBall == null) return;
        whiteBall.SceneObject.SetActive(true);
        whiteBall.in_hole = false;

        var candidate = whiteBallStartPos;
        int d = 2;
        foreach (var ball in ballList)
        {
            if (Vector3.Distance(ball.Transform.Position, candidate) >= 2 * Radiu) continue;
            float step = (Radiu + 0.1f) * d;
            candidate.X = d % 2 == 0 ? whiteBallStartPos.X + step : whiteBallStartPos.X - step;
            d++;
        }
        whiteBall.Init(candidate, true, nodeShadow[10]);
    }

    /// <summary>The object ball in play nearest to the cue ball (the first in list order on a tie), or none.</summary>
    public Ball? GetClosedBall()
    {
        if (whiteBall == null) return null;
        var from = whiteBall.Transform.Position;
        float best = 100000;
        Ball? closest = null;
        foreach (var ball in ballList)
        {
            if (ball.in_hole || !ball.SceneObject.ActiveSelf) continue;
            float dist = Vector3.Distance(ball.Transform.Position, from);
            if (dist < best)
            {
                best = dist;
                closest = ball;
            }
        }
        return closest;
    }

    public Vector3 GetWhiteBallPos() => whiteBall?.Transform.Position ?? whiteBallStartPos;

    /// <summary>Lets every object ball play its sounds (the opening countdown has ended).</summary>
    public void SetAllBallAudio()
    {
        foreach (var ball in ballList) ball.SetBallAudio(true);
    }

    public void SetBallDrag(float drag, bool is_direct)
    {
        foreach (var ball in ballList) ball.SetBallDrag(drag, is_direct);
        whiteBall?.SetBallDrag(drag, is_direct);
    }

    /// <summary>Destroys the table's scene object (at the end of the frame).</summary>
    public void Destory() => SceneObject.Destroy(gameObject);
}
