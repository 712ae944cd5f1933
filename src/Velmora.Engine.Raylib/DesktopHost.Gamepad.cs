/*
 * Polls one gamepad each time the host feeds input, passing its connection state, buttons and axes
 * to the runtime's input, and remembers between calls whether it was connected and which triggers
 * have moved.
 */
using Velmora.Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib;

public sealed partial class DesktopHost
{
    /// <summary>The gamepad read: the window library's first.</summary>
    const int GamepadIndex = 0;
    bool gamepadSeen;
    /// <summary>Triggers that have moved: before its first move a trigger may read 0 rather than -1 at rest.</summary>
    readonly bool[] triggerMoved = new bool[2];

    void FeedGamepad(InputState input)
    {
        bool connected = RL.IsGamepadAvailable(GamepadIndex);
        if (connected != gamepadSeen)
        {
            gamepadSeen = connected;
            // Both edges reset this, so a pad plugged in later starts with its triggers counted as
            // unmoved.
            Array.Clear(triggerMoved);
            Log.Info(connected ? $"Gamepad connected: {RL.GetGamepadName_(GamepadIndex)}" : "Gamepad disconnected");
        }
        input.SetGamepadConnected(connected);
        // The disconnected state is passed on first; buttons and axes are then left unread.
        if (!connected) return;
        foreach (var (button, native) in GamepadMap.Buttons) input.SetGamepadButton(button, RL.IsGamepadButtonDown(GamepadIndex, native));
        foreach (var (axis, native) in GamepadMap.Axes)
        {
            float raw = RL.GetGamepadAxisMovement(GamepadIndex, native);
            if (axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger)
            {
                int t = axis == GamepadAxis.LeftTrigger ? 0 : 1;
                if (raw != 0) triggerMoved[t] = true;
                // A first reading of 0 becomes -1, at rest; after any non-zero reading, 0 passes
                // through as a real mid-travel position.
                if (!triggerMoved[t]) raw = -1;
            }
            input.SetGamepadAxis(axis, GamepadMap.ToEngine(axis, raw));
        }
    }
}
