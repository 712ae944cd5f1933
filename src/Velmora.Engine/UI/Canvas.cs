using System.Numerics;

namespace Velmora.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything, in screen pixels.</summary>
    ScreenSpaceOverlay,
    /// <summary>Placed before a camera; laid out and drawn like an overlay here.</summary>
    ScreenSpaceCamera,
}

/// <summary>
/// The root of a UI tree. Its rect fills the screen: size = screen size / scale factor, scaled back up
/// so that world space under the canvas is screen pixels (origin bottom-left). Canvases are drawn by
/// <see cref="SortingOrder"/>, ties in creation order; only a canvas with no canvas above it is a root.
/// </summary>
public class Canvas : Component
{
    static long nextSerial;
    internal long Serial = Interlocked.Increment(ref nextSerial);

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    /// <summary>The camera of a camera-space canvas (kept for the game; drawing treats it as an overlay).</summary>
    public Component? WorldCamera { get; set; }
    public float PlaneDistance { get; set; } = 100f;
    public int SortingOrder { get; set; }

    /// <summary>The scale factor applied at the last update (from a <see cref="CanvasScaler"/>, else 1).</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>True when no canvas is above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { IsDestroyed: false, Enabled: true }) return false;
            return true;
        }
    }

    /// <summary>Fits the canvas rect to the screen for the current scaler settings.</summary>
    public void UpdateRect(int screenWidth, int screenHeight)
    {
        var scaler = GetComponent<CanvasScaler>();
        float s = scaler is { Enabled: true } ? scaler.ComputeScaleFactor(screenWidth, screenHeight) : 1f;
        if (!(s > 1e-6f) || float.IsInfinity(s)) s = 1f;
        ScaleFactor = s;
        if (Transform is not RectTransform rt) return;
        if (Transform.Parent != null) return; // a nested canvas follows its parent
        var size = new Vector2(screenWidth / s, screenHeight / s);
        var pos = new Vector3(screenWidth * 0.5f, screenHeight * 0.5f, 0);
        var scale = new Vector3(s, s, 1);
        if (rt.AnchorMin != Vector2.Zero || rt.AnchorMax != Vector2.Zero) rt.SetAnchors(Vector2.Zero, Vector2.Zero);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        if (rt.LocalPosition != pos) rt.LocalPosition = pos;
        if (rt.LocalScale != scale) rt.LocalScale = scale;
        if (rt.LocalRotation != Quaternion.Identity) rt.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Fits every canvas to the screen and rebuilds the layout now.</summary>
    public static void ForceUpdateCanvases()
    {
        var rt = Runtime.CurrentOrNull;
        if (rt == null) return;
        UiSystem.For(rt).UpdateNow();
    }

    protected internal override void OnShown() => UiSystem.For(Runtime.Current).Add(this);
    protected internal override void OnHidden() => UiSystem.For(Runtime.Current).Remove(this);
}

public enum ScaleMode
{
    /// <summary>The scale factor is <see cref="CanvasScaler.ScaleFactor"/>.</summary>
    ConstantPixelSize,
    /// <summary>Scales from a reference resolution, blending width and height in log space.</summary>
    ScaleWithScreenSize,
}

/// <summary>Scales a canvas so that a layout made for <see cref="ReferenceResolution"/> fits the screen.</summary>
public class CanvasScaler : Component
{
    float match;

    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);
    /// <summary>0 matches the width, 1 the height, values between blend them; kept in [0, 1].</summary>
    public float MatchWidthOrHeight
    {
        get => match;
        set
        {
            if (float.IsNaN(value)) { Log.Warning("CanvasScaler: match factor NaN ignored"); return; }
            match = Math.Clamp(value, 0f, 1f);
        }
    }
    /// <summary>The factor in constant-pixel-size mode.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize) return ScaleFactor;
        return Compute(screenWidth, screenHeight, ReferenceResolution, match);
    }

    /// <summary>2 ^ lerp(log2(w / refW), log2(h / refH), match).</summary>
    public static float Compute(float screenWidth, float screenHeight, Vector2 reference, float match)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        float lw = MathF.Log2(screenWidth / reference.X), lh = MathF.Log2(screenHeight / reference.Y);
        return MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(match, 0f, 1f));
    }
}

/// <summary>Lets the pointer hit the graphics of its canvas; disabled, the canvas ignores the pointer.
/// A canvas without one is hit as if it had an enabled one.</summary>
public class GraphicRaycaster : Component
{
}
