namespace Velmora.Game.table;

// The aiming and shot-input steps of the table. The per-frame step runs them in this order; until the
// aiming is built they have nothing to do.
public partial class GameScene
{
    /// <summary>Free-ball placement: a press on the cue ball picks it up.</summary>
    public virtual void OnBeginDrag() { }

    /// <summary>Free-ball placement: the held cue ball follows the pointer.</summary>
    public virtual void OnDrag() { }

    /// <summary>Free-ball placement: the release puts the cue ball down.</summary>
    public virtual void OnEndDrag() { }
}
