/*
 * Plays a pop-in and a click sound when the button is pressed, and selects the button so that
 * losing selection later can hide the panel.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.Audio;
using Velmora.Engine.UI;

namespace Velmora.Game.frontend;

/// <summary>A tip button: pops up its details panel, which hides again when the button loses selection.</summary>
public class TipButtonHandler : Component, IDeselectHandler
{
    public Button? tipButton;
    public SceneObject? detailsPanel;
    public AudioSource? audioclick;

    protected override void OnCreate() => tipButton?.OnClick.AddListener(OnTipButtonClick);

    public void OnTipButtonClick()
    {
        if (detailsPanel != null)
        {
            // Starting from zero makes the pop replay on each click, even when the panel is
            // already open.
            detailsPanel.Transform.LocalScale = Vector3.Zero;
            detailsPanel.Transform.DoScale(Vector3.One, 0.2f).SetEase(Ease.OutBack);
            detailsPanel.SetActive(true);
        }
        if (audioclick != null)
        {
            audioclick.Stop();
            audioclick.Play();
        }
        tipButton?.Select();
    }

    /// <summary>
    /// Leaves the panel's scale alone, since the next click resets it.
    /// </summary>
    public void OnDeselect(PointerEventData? e) => detailsPanel?.SetActive(false);
}
