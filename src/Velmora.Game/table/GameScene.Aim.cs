using System.Numerics;

namespace Velmora.Game.table;

// Aiming, the predicted path and the shot input of the table.
public partial class GameScene
{
    /// <summary>Sets (<paramref name="is_add"/> false) or turns the aim and redraws the prediction.</summary>
    public virtual void PlayerDrag(float delta, bool is_add, bool is_tutorial) { }

    /// <summary>Swings the aim towards the tapped point of the table.</summary>
    public virtual void OnScreenClick() { }

    /// <summary>Aims at <paramref name="ball"/>, or at the nearest ball when none; whether there was a ball.</summary>
    public virtual bool AimBall(Ball? ball) => false;

    /// <summary>Wraps an angle once into [0, 360].</summary>
    public static float KeepAngle(float angle) => angle < 0 ? angle + 360 : angle > 360 ? angle - 360 : angle;

    /// <summary>Applies the shot to the cue ball, unless the table is blocked.</summary>
    public virtual void Fire(float value) { }

    public virtual void BlockGameplay() { isGameplayBlocked = true; isDragStart = false; }

    public virtual void UNBlockGameplay() { isGameplayBlocked = false; }

    /// <summary>Free-ball placement: a press on the cue ball picks it up.</summary>
    public virtual void OnBeginDrag() { }

    /// <summary>Free-ball placement: the held cue ball follows the pointer.</summary>
    public virtual void OnDrag() { }

    /// <summary>Free-ball placement: the release puts the cue ball down.</summary>
    public virtual void OnEndDrag() { }

    public virtual bool CheckCanPutBall() => false;
}
