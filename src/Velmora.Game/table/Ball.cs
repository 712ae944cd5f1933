using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Timing;
using Velmora.Game.Content;
using Velmora.Game.shell;

namespace Velmora.Game.table;

/// <summary>
/// Scoring of a numbered ball that drops into a pocket: the pocket's multiplier, the fade of its
/// label and the points handed to the scorer. Absent until the pocket multipliers and the scorer
/// exist; a potted ball then scores nothing but is still reported.
/// </summary>
public interface IPotScoring
{
    int GetMultiplierForHole(Transform hole);
    void FadeMultiplierForHole(Transform hole);
    void Scoreshowup(int points, SceneObject origin, bool trickshot);
}

/// <summary>
/// A ball on the table: puts itself into play, keeps its shadow under it, reacts to cushions, other
/// balls and pockets, and keeps the flags that make a pot a trick shot.
/// </summary>
public class Ball : Component
{
    /// <summary>Physics layer of a ball in play.</summary>
    public const int InPlayLayer = 0;
    /// <summary>Physics layer of a potted ball: it meets nothing in play.</summary>
    public const int InPotLayer = 6;
    /// <summary>Folder of the table's sounds.</summary>
    public const string SoundFolder = TableSounds.Folder;

    /// <summary>Where pots are scored; set by the match's scoring when it exists.</summary>
    public static IPotScoring? PotScoring;

    public int num;
    public Rigidbody? rigidbody;
    public SphereCollider? collider;
    public bool in_hole;
    public bool is_can_play_audio;
    public bool is_start_add_drag;
    public float ball_drag;
    public bool is_start_move;
    public float max_drag = 1;
    public Transform? trans_shadow;
    public PhysicsMaterial? ballMat;
    public PhysicsMaterial? ballInPotMat;
    public bool touchedWall;
    public Ball? collidedByBall;
    public bool trickshot;
    public SceneObject? potEffectPrefab;

    /// <summary>Puts the ball into play at <paramref name="init_pos"/> (world) with its shadow.</summary>
    public virtual void Init(Vector3 init_pos, bool is_audio, Transform? trans_shadow)
    {
        rigidbody = GetComponent<Rigidbody>();
        collider = GetComponent<SphereCollider>();
        if (collider != null) collider.Material = ballMat;
        else Log.Error($"{Name}: the ball has no sphere collider");
        SceneObject.Layer = InPlayLayer;
        if (rigidbody != null)
        {
            rigidbody.Constraints = RigidbodyConstraints.FreezePositionY;
            rigidbody.MaxAngularVelocity = Config.MaxAngularVelocity;
        }
        else Log.Error($"{Name}: the ball has no rigid body");

        this.trans_shadow = trans_shadow;
        Transform.Position = init_pos;
        if (rigidbody != null)
        {
            rigidbody.Velocity = Vector3.Zero;
            rigidbody.AngularVelocity = Vector3.Zero;
        }
        in_hole = false;

        SceneObject.SetActive(true);
        Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        is_can_play_audio = is_audio;

        trans_shadow?.SceneObject.SetActive(true);
        update_shadow_pos();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "hole")
        {
            if (in_hole) return; // one report per pot, whatever else the ball overlaps
            EnterPocket(other);
        }
        else if (other.Tag == "destroy_hole")
        {
            SceneObject.SetActive(false);
        }
    }

    void EnterPocket(Collider other)
    {
        in_hole = true;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, 0, p.Z);
        SceneObject.Layer = InPotLayer;
        if (collider != null) collider.Material = ballInPotMat;
        if (rigidbody != null) rigidbody.Constraints = RigidbodyConstraints.None;
        trans_shadow?.SceneObject.SetActive(false);

        trickshot = touchedWall || collidedByBall != null;

        var scoring = PotScoring;
        if (num != 0 && scoring != null)
        {
            try
            {
                int mult = scoring.GetMultiplierForHole(other.Transform);
                Log.Info(string.Format("Add score Ball {0} x {1} + trickshot is {2}", num, mult, trickshot));
                scoring.FadeMultiplierForHole(other.Transform);
                scoring.Scoreshowup(mult * num, other.SceneObject, trickshot);
            }
            catch (Exception ex) { Log.Exception(ex, $"{Name}: scoring the pot"); }
        }

        if (potEffectPrefab != null) ShowEffect(potEffectPrefab, PocketEffectPosition(other, 0));

        GlobalEvent.Brocast("ball_in", int.MaxValue, [num]);
        touchedWall = false;
    }

    /// <summary>
    /// The pocket's position raised by <paramref name="raise"/>; for the side pockets ("trigger3",
    /// "trigger6") moved one unit along x towards the screen's horizontal centre.
    /// </summary>
    protected static Vector3 PocketEffectPosition(Collider hole, float raise)
    {
        var pos = hole.Transform.Position + new Vector3(0, raise, 0);
        if (hole.SceneObject.Name is "trigger3" or "trigger6")
        {
            var camera = Camera.Main;
            float screenX = camera != null ? camera.WorldToScreenPoint(pos).X : pos.X + Screen.Width / 2f;
            pos.X += screenX < Screen.Width / 2f ? 1 : -1;
        }
        return pos;
    }

    /// <summary>Shows an effect template at a position for two seconds.</summary>
    protected static void ShowEffect(SceneObject prefab, Vector3 position)
    {
        var fx = SceneObject.Instantiate(prefab);
        fx.Transform.Position = position;
        fx.Transform.Rotation = Quaternion.Identity;
        SceneObject.Destroy(fx, 2);
    }

    protected override void OnContact(Contact contact)
    {
        var other = contact.Other;
        float volume = ImpactVolume(contact.RelativeSpeed);
        if (other.Tag == "wall")
        {
            PlayImpact("cushion_table", volume);
            if (!in_hole) touchedWall = true;
        }
        else if (other.Tag == "ball")
        {
            if (other.AttachedRigidbody != null) PlayImpact("ball_collision", volume);
            if (!in_hole && other.GetComponent<Ball>() is { num: not 0 } striker) collidedByBall = striker;
        }
    }

    protected override void OnFrame() => update_shadow_pos();

    /// <summary>
    /// The loudness of an impact at relative speed <paramref name="s"/>: 0.5 × (s / 150)^0.8 up to
    /// 150, then 0.5 + 0.5 × (min((s − 150) / 150, 1))^0.9, within [0, 1].
    /// </summary>
    public static float ImpactVolume(float s)
    {
        if (!float.IsFinite(s) || s <= 0) return 0;
        float v = s <= 150
            ? 0.5f * MathF.Pow(s / 150f, 0.8f)
            : 0.5f + 0.5f * MathF.Pow(MathF.Min((s - 150f) / 150f, 1f), 0.9f);
        return Math.Clamp(v, 0f, 1f);
    }

    protected static void PlayImpact(string clip, float volume) =>
        AudioManager.Instance?.PlaySound(clip, SoundFolder, false, false, 0, volume);

    public void ResetTrickShotFlags()
    {
        touchedWall = false;
        collidedByBall = null;
    }

    public void SetBallDrag(float drag, bool is_direct)
    {
        ball_drag = drag;
        is_start_add_drag = false;
        is_start_move = false;
        var body = rigidbody ?? GetComponent<Rigidbody>();
        if (body == null) return;
        body.AngularDrag = 1;
        body.Drag = is_direct ? drag : Math.Min(max_drag, body.Drag + drag);
    }

    // where the ball was, and which shadow it had, when the shadow was last placed
    Vector3 shadowFor = new(float.NaN);
    Transform? shadowOf;

    /// <summary>Puts the shadow 0.1 above the table, pushed out from the table's centre by 1 % of the ball's distance from it.</summary>
    public void update_shadow_pos()
    {
        var shadow = trans_shadow;
        if (shadow == null) return;
        var local = Transform.LocalPosition;
        // a ball at rest leaves its shadow where it is
        if (local == shadowFor && shadow == shadowOf) return;
        shadowFor = local;
        shadowOf = shadow;
        var p = new Vector3(local.X, 0.1f, local.Z);
        float len = p.Length();
        var n = len > 0.00001f ? p / len : Vector3.Zero;
        shadow.LocalPosition = p + n * (MathF.Sqrt(local.X * local.X + local.Z * local.Z) / 20f * 0.2f);
    }

    public void SetBallAudio(bool is_audio) => is_can_play_audio = is_audio;

    /// <summary>The table's constants: the scene's, else the defaults.</summary>
    internal static ConfigManager Config => ConfigManager.Instance ?? DefaultConfig;

    static ConfigManager? defaultConfig;
    static ConfigManager DefaultConfig
    {
        get
        {
            if (defaultConfig == null)
            {
                Log.Warning("The scene has no ConfigManager; the table uses its default constants");
                defaultConfig = new ConfigManager();
            }
            return defaultConfig;
        }
    }
}
