using Velmora.Engine;
using Velmora.Engine.Input;
using Velmora.Engine.UI;
using Velmora.Game.match;
using Velmora.Game.shell;

namespace Velmora.Game.table;

// The match played from the keyboard and a gamepad, through the pointer's own paths: the aim turns by
// PlayerDrag (fine steps by the wheel), the power is the knob's pull and a shot is its release.
public partial class MainPanel
{
    /// <summary>Degrees a second ←/→ turn the aim.</summary>
    public const float KeyTurnSpeed = 40;
    /// <summary>Degrees a second a full push of the left stick turns the aim.</summary>
    public const float StickTurnSpeed = 90;
    /// <summary>Degrees a second Shift+←/→ and a full push of the right stick turn the aim, through the fine wheel.</summary>
    public const float FineTurnSpeed = 3;
    /// <summary>Share of the knob's travel a second ↑/↓ pull or push it.</summary>
    public const float KeyPowerSpeed = 0.6f;
    /// <summary>Share of the knob's travel a second a held Space pulls it.</summary>
    public const float ChargeSpeed = 0.5f;
    /// <summary>A Space let go before it pulled this share of the travel was a tap, not a shot: the knob goes back.</summary>
    public const float ShortestCharge = 0.05f;

    /// <summary>Space went down while the aim was open: its release shoots.</summary>
    bool spaceArmed;
    /// <summary>Space went down with the knob at rest: while it is held the knob is pulled.</summary>
    bool charging;
    float lastTrigger;

    /// <summary>The keys and the gamepad may aim and shoot: the aim is open, no pause and no power-up choice shown,
    /// and no record is being re-played (its keys are the viewer's).</summary>
    bool KeysPlay => AimInputOpen && !isPauseShown && MatchTape.Replay == null
        && PowerUpManager.instance is not { ispowerupscreenshown: true, IsDestroyed: false };

    void DesktopInput()
    {
        var rt = Runtime.CurrentOrNull;
        if (rt == null) return;
        var input = rt.Input;
        // the spin popup reads the keys while it is open
        if (UIManager.Instance.GetPanel<GameAim>() != null) { spaceArmed = charging = false; return; }
        if (input.TakeBack() || input.GetButtonDown(GamepadButton.Start)) OnEscape();
        float notches = input.Scroll.Y;
        if (notches != 0) FineTurn(notches * WheelNotch);

        float trigger = input.GetAxis(GamepadAxis.RightTrigger);
        if (!KeysPlay)
        {
            spaceArmed = charging = false;
            lastTrigger = trigger;
            return;
        }
        // arrows and Enter are the table's while it is played
        FocusNavigator.Current?.Suspend();
        float dt = Engine.Timing.Time.UnscaledDeltaTime;
        KeyAim(input, dt);
        KeyPower(input, dt, trigger);
        if (input.GetKeyDown(Key.S) || input.GetButtonDown(GamepadButton.X)) OpenSpin();
    }

    void KeyAim(InputState input, float dt)
    {
        var table = CurrentTable;
        if (table == null) return;
        float keys = (input.GetKey(Key.Left) ? 1 : 0) - (input.GetKey(Key.Right) ? 1 : 0);
        // left turns the aim anticlockwise on the screen, as the angle grows
        float turn = (input.ShiftHeld ? 0 : keys * KeyTurnSpeed) - input.GetAxis(GamepadAxis.LeftX) * StickTurnSpeed;
        float fine = (input.ShiftHeld ? keys * FineTurnSpeed : 0) - input.GetAxis(GamepadAxis.RightX) * FineTurnSpeed;
        if (turn != 0) table.PlayerDrag(turn * dt * 10, true, false);
        if (fine != 0 && Config.DragSpeed_Slight > 0) FineTurn(fine * dt * 10 / Config.DragSpeed_Slight);
    }

    void KeyPower(InputState input, float dt, float trigger)
    {
        if (imgForce == null) return;
        float knob = imgForce.AnchoredPosition.X;
        float keys = (input.GetKey(Key.Up) ? 1 : 0) - (input.GetKey(Key.Down) ? 1 : 0);
        if (keys != 0) PullKnobTo(knob + keys * KeyPowerSpeed * dt * SliderTravel);
        // the trigger's depth is the pull, whenever it moves
        if (MathF.Abs(trigger - lastTrigger) > 1e-3f) PullKnobTo(imgCurMinx + trigger * SliderTravel);
        lastTrigger = trigger;

        if (input.GetKeyDown(Key.Space))
        {
            spaceArmed = true;
            charging = PulledFraction <= 0;
        }
        if (spaceArmed && charging && input.GetKey(Key.Space))
            PullKnobTo(imgForce.AnchoredPosition.X + ChargeSpeed * dt * SliderTravel);
        if (spaceArmed && !input.GetKey(Key.Space))
        {
            bool tapped = charging && PulledFraction < ShortestCharge;
            spaceArmed = charging = false;
            if (tapped) PullKnobTo(imgCurMinx);
            else ReleaseShot();
        }
        if (input.GetButtonDown(GamepadButton.A)) ReleaseShot();
    }
}
