#pragma warning disable CS8981 // the name the scenes use
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Game.progression;

/// <summary>Puts the equipped cue cover ("SelectedCardCover") on the match's cue and on the power slider's knob.</summary>
public class customcue : Component
{
    /// <summary>The cue's look for each cue cover id.</summary>
    public Sprite[] cues = [];
    public Image? thiscue;
    /// <summary>The small cue (the power slider's knob) for each id.</summary>
    public Sprite[] Minicues = [];
    public Image? minicue;

    protected override void OnFirstFrame()
    {
        int i = StoredKeys.SelectedCardCover.Get();
        if (i < 0 || i >= cues.Length)
        {
            Log.Warning($"Cue cover {i} has no art; the match shows cue cover 0");
            i = 0;
        }
        if (thiscue != null && i < cues.Length) thiscue.Sprite = cues[i];
        if (minicue != null && i < Minicues.Length) minicue.Sprite = Minicues[i];
    }
}
