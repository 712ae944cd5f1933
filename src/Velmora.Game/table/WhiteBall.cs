using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Physics;

namespace Velmora.Game.table;

/// <summary>
/// The cue ball. Besides the ball's rules it makes its first contact after an aim prediction happen
/// where the prediction showed it, can be held by hand (a trigger that ignores pockets), and holds
/// the shot open for a second after it drops.
/// </summary>
public class WhiteBall : Ball
{
    public Vector3 target_pos;
    public Vector3 pre_pos;
    public Vector3 collision_pos;
    public SceneObject? damageEffectPrefab;
    public bool need_check_collision;
    public bool need_fix_pos;
    public float distance;
    public SceneObject? collision;
    public float force;
    public bool is_free;
    public bool is_collider;
    public float white_ball_in_time;

    /// <summary>Overshoot: past the predicted contact without touching anything, the ball is put there.</summary>
    protected override void OnPhysicsStep()
    {
        if (need_check_collision && need_fix_pos && Vector3.Distance(Transform.Position, pre_pos) > distance)
        {
            MoveTo(this, target_pos);
            need_check_collision = false;
        }
    }

    public override void Init(Vector3 init_pos, bool is_audio, Transform? trans_shadow)
    {
        collision = null;
        need_check_collision = false;
        need_fix_pos = false;
        base.Init(init_pos, is_audio, trans_shadow);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (is_free) return;
        bool wasInHole = in_hole;
        base.OnTriggerEnter(other);
        if (other.Tag != "hole" || wasInHole) return;
        white_ball_in_time = 1;
        if (damageEffectPrefab != null) ShowEffect(damageEffectPrefab, PocketEffectPosition(other, 0.5f));
    }

    protected override void OnContact(Contact contact)
    {
        var other = contact.Other;
        need_check_collision = false;
        float volume = ImpactVolume(contact.RelativeSpeed);
        bool isBall = other.Tag == "ball";
        if (isBall)
        {
            is_collider = true;
            if (other.AttachedRigidbody != null) PlayImpact("ball_collision", volume);
        }
        if (other.Tag == "wall") PlayImpact("cushion_table", volume);
        if (isBall && need_fix_pos)
        {
            if (collision != null && other.SceneObject == collision)
            {
                MoveTo(this, target_pos);
                MoveTo(other, collision_pos);
            }
            need_fix_pos = false;
        }
    }

    static void MoveTo(Component c, Vector3 position)
    {
        var body = c.GetComponent<Rigidbody>() ?? c.SceneObject.GetComponentInParent<Rigidbody>();
        if (body != null) body.Position = position;
        else c.Transform.Position = position;
    }

    /// <summary>Called by the aim prediction when its path meets a ball.</summary>
    public void SetTargetPos(Vector3 pos, Vector3 collision_pos, SceneObject? collision)
    {
        target_pos = pos;
        pre_pos = Transform.Position;
        this.collision_pos = collision_pos;
        this.collision = collision;
        need_check_collision = true;
        need_fix_pos = true;
        distance = (target_pos - pre_pos).Length();
    }

    public void LoseTarget()
    {
        collision = null;
        need_check_collision = false;
        need_fix_pos = false;
    }

    public void SetForce(float force)
    {
        this.force = force;
        is_collider = false;
    }

    /// <summary>Held by hand the ball's collider is a trigger and pockets are ignored.</summary>
    public void SetFreeState(bool isfree)
    {
        is_free = isfree;
        var c = collider ?? GetComponent<SphereCollider>();
        if (c != null) c.IsTrigger = isfree;
    }

    /// <summary>Shows the lost-ball effect at the ball for two seconds, when there is one.</summary>
    public void GenerateDamage()
    {
        if (damageEffectPrefab != null) ShowEffect(damageEffectPrefab, Transform.Position);
    }
}
