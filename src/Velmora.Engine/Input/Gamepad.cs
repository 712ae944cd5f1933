namespace Velmora.Engine.Input;

/// <summary>The buttons of a standard gamepad, named by their place (A is the bottom face button).</summary>
public enum GamepadButton
{
    A, B, X, Y,
    LeftShoulder, RightShoulder,
    Back, Start,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    LeftStick, RightStick,
}

/// <summary>The axes of a standard gamepad: sticks from -1 to 1 (x right, y up), triggers from 0 (rest) to 1.</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>Dead zones that keep a resting stick or trigger at zero.</summary>
public static class GamepadDeadZone
{
    /// <summary>Stick deflection (of 1) below which a stick reads zero; past it the reading is rescaled to start at zero.</summary>
    public const float Stick = 0.2f;
    /// <summary>Trigger travel below which a trigger reads zero.</summary>
    public const float Trigger = 0.04f;

    /// <summary>A raw axis value with its dead zone applied and clamped to the axis's range.</summary>
    public static float Apply(GamepadAxis axis, float raw)
    {
        if (!float.IsFinite(raw)) return 0;
        if (axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger)
        {
            raw = Math.Clamp(raw, 0f, 1f);
            return raw < Trigger ? 0 : (raw - Trigger) / (1 - Trigger);
        }
        raw = Math.Clamp(raw, -1f, 1f);
        float m = MathF.Abs(raw);
        return m < Stick ? 0 : MathF.Sign(raw) * (m - Stick) / (1 - Stick);
    }
}
