using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Tessaro;

/// <summary>Shared test for the layout fixes: a screen is tall when its height is more than twice its width.</summary>
public static class TallScreen
{
    public static bool IsTall(int width, int height) => width > 0 && (float)height / width > 2f;

    /// <summary>The current screen (false without a runtime).</summary>
    public static bool IsCurrentTall => Runtime.CurrentOrNull is { } rt && IsTall(rt.ScreenWidth, rt.ScreenHeight);
}

/// <summary>On a tall screen, makes an element <see cref="Offset"/> taller; otherwise keeps its size.</summary>
public class UIHeightFitnessForIPhoneX : Component
{
    public RectTransform? UITransform;
    public float Offset = 66f;
    public Vector2 originalPos;
    public Vector2 fitnessPos;

    protected override void OnCreate()
    {
        UITransform ??= Transform as RectTransform;
        if (UITransform == null) { Log.Warning($"{this}: not a UI element; nothing to fit"); return; }
        originalPos = UITransform.SizeDelta;
        fitnessPos = new Vector2(originalPos.X, originalPos.Y + Offset);
        UITransform.SizeDelta = TallScreen.IsCurrentTall ? fitnessPos : originalPos;
    }
}

/// <summary>On a tall screen, moves an element <see cref="Offset"/> down; otherwise keeps its position.</summary>
public class UIPosFitnessForIPhoneX : Component
{
    public RectTransform? UITransform;
    public float Offset = 66f;
    public Vector3 originalPos;
    public Vector3 fitnessPos;

    protected override void OnCreate()
    {
        UITransform ??= Transform as RectTransform;
        if (UITransform == null) { Log.Warning($"{this}: not a UI element; nothing to fit"); return; }
        var p = UITransform.AnchoredPosition;
        originalPos = new Vector3(p.X, p.Y, 0);
        fitnessPos = new Vector3(originalPos.X, originalPos.Y - Offset, 0);
        var use = TallScreen.IsCurrentTall ? fitnessPos : originalPos;
        UITransform.AnchoredPosition = new Vector2(use.X, use.Y);
    }
}
