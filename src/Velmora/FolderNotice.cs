using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora;

/// <summary>
/// A banner across the top of the window telling the player something about their data folder: that this
/// session runs on a temporary one, or which files were found damaged and what was kept (one line each).
/// It stays across scene loads, above every screen, until tapped or until <see cref="ShownSeconds"/> of real
/// time (longer for more lines) have passed, then fades out.
/// </summary>
public sealed class FolderNotice : Component, IPointerClickHandler
{
    /// <summary>Real seconds the banner stays before it fades, with one line.</summary>
    public const float ShownSeconds = 12f;
    /// <summary>Real seconds each further line adds.</summary>
    const float SecondsPerLine = 6f;
    /// <summary>Height of the band with one line, and what each further line adds (reference pixels).</summary>
    const float BandHeight = 230, LineHeight = 170;
    const int MostLinesShown = 5;
    const float FadeSeconds = 0.6f;
    const int SortingOrder = 30_000;

    CanvasGroup group = null!;
    float shownSeconds = ShownSeconds;
    double shownAt = double.NaN;
    double fadeFrom = double.NaN;

    /// <summary>The banner's text, as shown.</summary>
    public string Message { get; private set; } = "";

    /// <summary>Builds the banner on <paramref name="rt"/> (made current) and returns it.</summary>
    public static FolderNotice Show(Runtime rt, string message)
    {
        rt.MakeCurrent();
        var root = SceneObject.CreateUI("FolderNotice");
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        root.AddComponent<GraphicRaycaster>();
        SceneObject.KeepAcrossLoads(root);

        var band = SceneObject.CreateUI("Band", root.Transform).RectTransform!;
        band.AnchorMin = new Vector2(0, 1);
        band.AnchorMax = new Vector2(1, 1);
        band.Pivot = new Vector2(0.5f, 1);
        int lines = Math.Clamp(message.Split('\n').Length, 1, MostLinesShown);
        band.AnchoredPosition = new Vector2(0, -36);
        band.SizeDelta = new Vector2(-60, BandHeight + LineHeight * (lines - 1));
        var back = band.SceneObject.AddComponent<Image>();
        back.Color = new Color(0.55f, 0.16f, 0.12f, 0.94f);
        back.RaycastTarget = true;

        var textRect = SceneObject.CreateUI("Text", band).RectTransform!;
        textRect.AnchorMin = Vector2.Zero;
        textRect.AnchorMax = Vector2.One;
        textRect.OffsetMin = new Vector2(40, 24);
        textRect.OffsetMax = new Vector2(-40, -24);
        var text = UiFactory.Label(textRect, message, 42, Color.White, bold: true);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // a long notice shrinks to fit rather than running off the band
        text.BestFit = true;
        text.MinSize = 22;
        text.MaxSize = 42;

        var notice = band.SceneObject.AddComponent<FolderNotice>();
        notice.group = band.SceneObject.AddComponent<CanvasGroup>();
        notice.Message = message;
        notice.shownSeconds = ShownSeconds + SecondsPerLine * (lines - 1);
        return notice;
    }

    protected override void OnFrame()
    {
        double now = Runtime.Current.Time.RealTime;
        if (double.IsNaN(shownAt)) shownAt = now;
        if (double.IsNaN(fadeFrom) && now - shownAt >= shownSeconds) fadeFrom = now;
        if (double.IsNaN(fadeFrom)) return;
        float k = (float)((now - fadeFrom) / FadeSeconds);
        group.Alpha = Math.Clamp(1 - k, 0, 1);
        if (k >= 1) SceneObject.Destroy(Transform.Root.SceneObject);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (double.IsNaN(fadeFrom)) fadeFrom = Runtime.Current.Time.RealTime;
    }
}
