using System.Numerics;
using Velmora.Engine.Rendering;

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
/// so that world space under the canvas is screen pixels (origin bottom-left). Only a canvas with no
/// enabled canvas above it is a root.
/// <para>
/// A canvas below another is nested: the layout places its rect and its scale is the root's. Without
/// <see cref="OverrideSorting"/> it is drawn as part of its parent canvas; with it, it and its subtree
/// are drawn and hit in the global canvas order by its own <see cref="SortingOrder"/>, outside the
/// masks of its parents (canvas-group alpha and raycast blocking from above still apply). A disabled
/// nested canvas hides its subtree. Pointer hits on a canvas's graphics need an enabled
/// <see cref="GraphicRaycaster"/> on it; only a root canvas without any raycaster is hit as if it had one.
/// </para>
/// <para>
/// Order, back to front: camera canvases (by camera depth, then sorting order, then the farther plane
/// first), then overlay canvases by sorting order; ties by creation order of the roots, then the
/// hierarchy order inside one tree. A camera canvas without a live camera counts as an overlay.
/// </para>
/// </summary>
public class Canvas : Component
{
    static long nextSerial;
    internal long Serial = Interlocked.Increment(ref nextSerial);
    float scaleFactor = 1f;
    float planeDistance = 100f;

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    /// <summary>The camera of a camera-space canvas; it orders the canvas among cameras. The canvas still fills the screen.</summary>
    public Camera? WorldCamera { get; set; }
    /// <summary>Distance of a camera-space canvas in front of its camera; farther ones are drawn first.</summary>
    public float PlaneDistance
    {
        get => planeDistance;
        set
        {
            if (!float.IsFinite(value)) { Log.Warning($"Canvas {Name}: plane distance {value} ignored"); return; }
            planeDistance = value;
        }
    }
    public int SortingOrder { get; set; }
    /// <summary>On a nested canvas: draw it by its own <see cref="SortingOrder"/> instead of inside its parent.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>The scale factor of the root canvas at its last update (from a <see cref="CanvasScaler"/>, else 1).</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            return ReferenceEquals(root, this) ? scaleFactor : root.scaleFactor;
        }
    }

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>True when no enabled canvas is above this one.</summary>
    public bool IsRootCanvas => ParentCanvas(out _) == null;

    /// <summary>The top-most enabled canvas above this one, or this one.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true } c) root = c;
            return root;
        }
    }

    /// <summary>True when this canvas is drawn in its own place in the canvas order (a root, or overriding).</summary>
    public bool IsSortingCanvas => OverrideSorting || IsRootCanvas;

    /// <summary>The nearest enabled canvas above; <paramref name="hidden"/> tells whether a disabled canvas is above.</summary>
    internal Canvas? ParentCanvas(out bool hidden)
    {
        hidden = false;
        Canvas? parent = null;
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is not { } c) continue;
            if (!c.Enabled) { hidden = true; continue; }
            parent ??= c;
        }
        return parent;
    }

    /// <summary>True when the canvas draws with a live camera (else it counts as an overlay).</summary>
    internal bool UsesCamera => RenderMode == RenderMode.ScreenSpaceCamera && WorldCamera is { IsDestroyed: false };

    /// <summary>Fits a root canvas's rect to the screen for the current scaler settings; a nested one is left to the layout.</summary>
    public void UpdateRect(int screenWidth, int screenHeight)
    {
        if (!IsRootCanvas) return;
        var scaler = GetComponent<CanvasScaler>();
        float s = scaler is { Enabled: true } ? scaler.ComputeScaleFactor(screenWidth, screenHeight) : 1f;
        if (!(s > 1e-6f) || float.IsInfinity(s)) s = 1f;
        scaleFactor = s;
        if (Transform is not RectTransform rt) return;
        if (Transform.Parent != null) return; // placed by whatever holds it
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

/// <summary>Lets the pointer hit the graphics of its canvas; disabled or missing, the canvas ignores the
/// pointer (except a root canvas without any raycaster, which is hit as if it had an enabled one).
/// A nested canvas drawn inside its parent still needs its own to be hit.</summary>
public class GraphicRaycaster : Component
{
}
