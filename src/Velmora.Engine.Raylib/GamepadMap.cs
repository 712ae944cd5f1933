using Velmora.Engine.Input;
using RlButton = Raylib_cs.GamepadButton;
using RlAxis = Raylib_cs.GamepadAxis;

namespace Velmora.Engine.Raylib;

/// <summary>The engine's gamepad buttons and axes and the window library's, and how an axis reading is turned round.</summary>
internal static class GamepadMap
{
    /// <summary>Every engine button with the window library's button in its place.</summary>
    public static readonly (GamepadButton Button, RlButton Native)[] Buttons =
    [
        (GamepadButton.A, RlButton.RightFaceDown), (GamepadButton.B, RlButton.RightFaceRight),
        (GamepadButton.X, RlButton.RightFaceLeft), (GamepadButton.Y, RlButton.RightFaceUp),
        (GamepadButton.LeftShoulder, RlButton.LeftTrigger1), (GamepadButton.RightShoulder, RlButton.RightTrigger1),
        (GamepadButton.Back, RlButton.MiddleLeft), (GamepadButton.Start, RlButton.MiddleRight),
        (GamepadButton.DPadUp, RlButton.LeftFaceUp), (GamepadButton.DPadDown, RlButton.LeftFaceDown),
        (GamepadButton.DPadLeft, RlButton.LeftFaceLeft), (GamepadButton.DPadRight, RlButton.LeftFaceRight),
        (GamepadButton.LeftStick, RlButton.LeftThumb), (GamepadButton.RightStick, RlButton.RightThumb),
    ];

    /// <summary>Every engine axis with the window library's.</summary>
    public static readonly (GamepadAxis Axis, RlAxis Native)[] Axes =
    [
        (GamepadAxis.LeftX, RlAxis.LeftX), (GamepadAxis.LeftY, RlAxis.LeftY),
        (GamepadAxis.RightX, RlAxis.RightX), (GamepadAxis.RightY, RlAxis.RightY),
        (GamepadAxis.LeftTrigger, RlAxis.LeftTrigger), (GamepadAxis.RightTrigger, RlAxis.RightTrigger),
    ];

    /// <summary>
    /// A reading of the window library's in the engine's terms: its sticks point y down and its triggers
    /// run from -1 at rest to 1, the engine's y up and 0 to 1.
    /// </summary>
    public static float ToEngine(GamepadAxis axis, float native) => axis switch
    {
        GamepadAxis.LeftY or GamepadAxis.RightY => -native,
        GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger => (native + 1) / 2,
        _ => native,
    };
}
