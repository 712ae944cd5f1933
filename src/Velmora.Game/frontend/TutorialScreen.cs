/*
 * Slides a whole row of pages sideways, by drag or by step methods. panelLocation holds the
 * resting position of the current page, and the first frame must set it before a move is computed
 * from it. Dragging offsets the row from that point without changing it; a page change shifts it
 * by whole screen widths, in step with currentPage.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Game.frontend;

/// <summary>
/// A row of tutorial pages the player swipes through (or steps with next, previous and back-to-first),
/// with pagination dots. Pages are one screen width apart. A drag takes over from a running page move.
/// </summary>
public class TutorialScreen : Component, IDragHandler, IEndDragHandler, IBeginDragHandler
{
    public Vector3 panelLocation;
    /// <summary>Fraction of the screen width a swipe must cover to change the page.</summary>
    public float percentthreshold = 0.2f;
    public float animationDuration = 0.3f;
    public int currentPage;
    public int totalPages = 1;
    public List<Image> paginationDots = new();
    public Color activeColor = Color.White, inactiveColor = new(1, 1, 1, 0.35f);
    public RectTransform[] images = [];

    /// <summary>Raised after every page change with the new page.</summary>
    public event Action<int>? PageChanged;

    readonly object moveId = new();

    float ScreenWidth => Runtime.Current.ScreenWidth;

    protected override void OnFirstFrame()
    {
        panelLocation = Transform.Position;
        PositionImages();
        UpdatePaginationDots();
    }

    public void PositionImages()
    {
        if (images.Length == 0) return;
        // The first page's width spaces the whole row: at 1080, pages sit at 0, 1080 and 2160.
        float w = images[0].Rect.Width;
        for (int i = 0; i < images.Length; i++)
        {
            var r = images[i];
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = Vector2.One;
            r.Pivot = new Vector2(0.5f, 0.5f);
            r.SizeDelta = Vector2.Zero;
            r.AnchoredPosition = new Vector2(w * i, 0);
        }
    }

    public void OnBeginDrag(PointerEventData e) => Tweens.Kill(moveId);

    public void OnDrag(PointerEventData e)
    {
        Tweens.Kill(moveId);
        // Positive when the pointer has moved left; measured from the press point, so offsets do
        // not accumulate between events.
        float difference = e.PressPosition.X - e.Position.X;
        Transform.Position = new Vector3(panelLocation.X - difference, Transform.Position.Y, Transform.Position.Z);
    }

    public void OnEndDrag(PointerEventData e)
    {
        float p = (e.PressPosition.X - e.Position.X) / ScreenWidth;
        // At width 1000, pressing at 800 and releasing at 500 gives 0.3, past the default 0.2, so
        // page 0 becomes 1 and the target moves 1000 left. An outward swipe on the first or last
        // page leaves the target unchanged, and the row slides back.
        if (MathF.Abs(p) >= percentthreshold)
        {
            var target = panelLocation;
            if (p > 0 && currentPage < totalPages - 1) { currentPage++; target.X -= ScreenWidth; }
            else if (p < 0 && currentPage > 0) { currentPage--; target.X += ScreenWidth; }
            MoveTo(target);
            panelLocation = target;
        }
        else MoveTo(panelLocation);
        UpdatePaginationDots();
    }

    public void NextPage()
    {
        if (currentPage >= totalPages - 1) return;
        currentPage++;
        Go(panelLocation - new Vector3(ScreenWidth, 0, 0));
    }

    public void PreviousPage()
    {
        if (currentPage <= 0) return;
        currentPage--;
        Go(panelLocation + new Vector3(ScreenWidth, 0, 0));
    }

    public void GoToPage1()
    {
        if (currentPage == 0) return;
        // From page 2 at width 1000 the row moves 2000 right in one go; this needs currentPage
        // before it is cleared.
        var target = panelLocation + new Vector3(ScreenWidth * currentPage, 0, 0);
        currentPage = 0;
        Go(target);
    }

    void Go(Vector3 target)
    {
        MoveTo(target);
        // Updated at once, not when the tween ends, so a quick second step counts from the
        // destination and not from a halfway position.
        panelLocation = target;
        UpdatePaginationDots();
    }

    void MoveTo(Vector3 target)
    {
        Tweens.Kill(moveId);
        Transform.DoMove(target, animationDuration).SetEase(Ease.OutCubic).SetId(moveId);
    }

    public void UpdatePaginationDots()
    {
        for (int i = 0; i < paginationDots.Count; i++)
            if (paginationDots[i] != null) paginationDots[i].Color = i == currentPage ? activeColor : inactiveColor;
        // Also raised on the first frame and after a drag that leaves the page unchanged, so
        // listeners can receive the same page twice running.
        PageChanged?.Invoke(currentPage);
    }
}
