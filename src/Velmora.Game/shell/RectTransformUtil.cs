/*
 * Places UI rectangles by writing their anchors, pivot, offsets and size from presets. Align picks
 * one of nine points and ends in SetAlignment, which puts both anchors on that point and leaves
 * position and size unwritten. Stretch picks a preset that spans the parent's width, height or
 * both, sets the anchors first and then writes paddings, offset and size relative to them. In
 * anchor coordinates X runs from 0 at the left to 1 at the right, and Y from 0 at the bottom to 1
 * at the top. A null rectangle is ignored on either path.
 */
using System.Numerics;
using Velmora.Engine.UI;

namespace Velmora.Game.shell;

/// <summary>Anchor presets.</summary>
public enum RectAlignment
{
    /// <summary>
    /// The values run row by row from the top left, so value % 3 gives the column and value / 3 the
    /// row from the top. Right = 5 is column 2, row 1, which Align turns into the anchor (1, 0.5).
    /// </summary>
    TopLeft = 0, Top = 1, TopRight = 2, Left = 3, Center = 4, Right = 5, BottomLeft = 6, Bottom = 7, BottomRight = 8,
}

/// <summary>Stretch presets.</summary>
public enum RectStretch
{
    /// <summary>
    /// The first word names the axis that stretches and the second the edge or middle line the
    /// rectangle is tied to on the other axis.
    /// </summary>
    HorizontalTop = 0, HorizontalCenter = 1, HorizontalBottom = 2, VerticalLeft = 3, VerticalCenter = 4, VerticalRight = 5, FullStretch = 6,
}

/// <summary>Anchor and stretch presets for UI rectangles.</summary>
public static class RectTransformUtil
{
    public static void SetAlignment(RectTransform rect, float x, float y) => SetAlignment(rect, x, y, false);

    public static void SetAlignment(RectTransform rect, float x, float y, bool adjustPivot)
    {
        if (rect == null) return;
        var p = new Vector2(x, y);
        // Equal minimum and maximum anchors tie the rectangle to a single point, so it does not
        // stretch with the parent.
        rect.SetAnchors(p, p);
        // The pivot takes the same fractions as the anchor: for TopRight both become (1, 1), so
        // the rectangle's own top right corner is what gets positioned.
        if (adjustPivot) rect.Pivot = p;
    }

    public static void TopLeft(RectTransform rect) => SetAlignment(rect, 0, 1);
    public static void TopLeft(RectTransform rect, bool adjustPivot) => SetAlignment(rect, 0, 1, adjustPivot);
    public static void Top(RectTransform rect) => SetAlignment(rect, 0.5f, 1);
    public static void Top(RectTransform rect, bool adjustPivot) => SetAlignment(rect, 0.5f, 1, adjustPivot);
    public static void TopRight(RectTransform rect) => SetAlignment(rect, 1, 1);
    public static void TopRight(RectTransform rect, bool adjustPivot) => SetAlignment(rect, 1, 1, adjustPivot);
    public static void Left(RectTransform rect) => SetAlignment(rect, 0, 0.5f);
    public static void Left(RectTransform rect, bool adjustPivot) => SetAlignment(rect, 0, 0.5f, adjustPivot);
    public static void Center(RectTransform rect) => SetAlignment(rect, 0.5f, 0.5f);
    public static void Center(RectTransform rect, bool adjustPivot) => SetAlignment(rect, 0.5f, 0.5f, adjustPivot);
    public static void Right(RectTransform rect) => SetAlignment(rect, 1, 0.5f);
    public static void Right(RectTransform rect, bool adjustPivot) => SetAlignment(rect, 1, 0.5f, adjustPivot);
    public static void BottomLeft(RectTransform rect) => SetAlignment(rect, 0, 0);
    public static void BottomLeft(RectTransform rect, bool adjustPivot) => SetAlignment(rect, 0, 0, adjustPivot);
    public static void Bottom(RectTransform rect) => SetAlignment(rect, 0.5f, 0);
    public static void Bottom(RectTransform rect, bool adjustPivot) => SetAlignment(rect, 0.5f, 0, adjustPivot);
    public static void BottomRight(RectTransform rect) => SetAlignment(rect, 1, 0);
    public static void BottomRight(RectTransform rect, bool adjustPivot) => SetAlignment(rect, 1, 0, adjustPivot);

    public static void Align(RectTransform rect, RectAlignment alignment) => Align(rect, alignment, false);

    public static void Align(RectTransform rect, RectAlignment alignment, bool adjustPivot)
    {
        // There is no default case, so a number cast to the enum outside 0 to 8 changes nothing.
        switch (alignment)
        {
            case RectAlignment.TopLeft: TopLeft(rect, adjustPivot); break;
            case RectAlignment.Top: Top(rect, adjustPivot); break;
            case RectAlignment.TopRight: TopRight(rect, adjustPivot); break;
            case RectAlignment.Left: Left(rect, adjustPivot); break;
            case RectAlignment.Center: Center(rect, adjustPivot); break;
            case RectAlignment.Right: Right(rect, adjustPivot); break;
            case RectAlignment.BottomLeft: BottomLeft(rect, adjustPivot); break;
            case RectAlignment.Bottom: Bottom(rect, adjustPivot); break;
            case RectAlignment.BottomRight: BottomRight(rect, adjustPivot); break;
        }
    }

    /// <summary>Left and right paddings, a vertical offset and a height.</summary>
    public static void SetStretchHorizontalRect(RectTransform rect, float paddingLeft, float offsetY, float paddingRight, float height)
    {
        // Writes no anchors: the paddings count from the parent's sides only if the anchors
        // already span its width, as Horizontal arranges before calling.
        if (rect == null) return;
        rect.OffsetMin = rect.OffsetMin with { X = paddingLeft };
        // The right padding is negated because the maximum offset counts from the right anchor and
        // positive X points away from the parent's inside.
        rect.OffsetMax = rect.OffsetMax with { X = -paddingRight };
        // Unlike the paddings, offsetY keeps its sign, so a negative value moves the rectangle
        // down. Replacing Y alone keeps the X that the paddings have just determined.
        rect.AnchoredPosition = rect.AnchoredPosition with { Y = offsetY };
        rect.SizeDelta = rect.SizeDelta with { Y = height };
    }

    /// <summary>Top and bottom paddings, a horizontal offset and a width.</summary>
    public static void SetStretchVerticalRect(RectTransform rect, float offsetX, float paddingTop, float width, float paddingBottom)
    {
        // The mirror of the horizontal version: the anchors must already span the parent's height,
        // the paddings fix the Y extent, and offsetX and width fix the X axis.
        if (rect == null) return;
        rect.OffsetMin = rect.OffsetMin with { Y = paddingBottom };
        rect.OffsetMax = rect.OffsetMax with { Y = -paddingTop };
        rect.AnchoredPosition = rect.AnchoredPosition with { X = offsetX };
        rect.SizeDelta = rect.SizeDelta with { X = width };
    }

    /// <summary>
    /// Here y is the anchor height shared by both ends: 1 for the top, 0.5 for the centre, 0 for
    /// the bottom.
    /// </summary>
    static void Horizontal(RectTransform rect, float y, float paddingLeft, float offsetY, float paddingRight, float height, bool adjustPivot)
    {
        if (rect == null) return;
        rect.SetAnchors(new Vector2(0, y), new Vector2(1, y));
        // Only the pivot's Y follows the preset; its X lies on the stretched axis and is kept. It
        // is set before the offset and size are written, since both are applied around the pivot.
        if (adjustPivot) rect.Pivot = rect.Pivot with { Y = y };
        SetStretchHorizontalRect(rect, paddingLeft, offsetY, paddingRight, height);
    }

    /// <summary>
    /// Here x is the anchor column shared by both ends: 0 for left, 0.5 for centre, 1 for right.
    /// </summary>
    static void Vertical(RectTransform rect, float x, float offsetX, float paddingTop, float width, float paddingBottom, bool adjustPivot)
    {
        if (rect == null) return;
        rect.SetAnchors(new Vector2(x, 0), new Vector2(x, 1));
        if (adjustPivot) rect.Pivot = rect.Pivot with { X = x };
        SetStretchVerticalRect(rect, offsetX, paddingTop, width, paddingBottom);
    }

    public static void StretchHorizontalTop(RectTransform rect, float paddingLeft, float offsetY, float paddingRight, float height, bool adjustPivot) =>
        Horizontal(rect, 1, paddingLeft, offsetY, paddingRight, height, adjustPivot);
    public static void StretchHorizontalCenter(RectTransform rect, float paddingLeft, float offsetY, float paddingRight, float height, bool adjustPivot) =>
        Horizontal(rect, 0.5f, paddingLeft, offsetY, paddingRight, height, adjustPivot);
    public static void StretchHorizontalBottom(RectTransform rect, float paddingLeft, float offsetY, float paddingRight, float height, bool adjustPivot) =>
        Horizontal(rect, 0, paddingLeft, offsetY, paddingRight, height, adjustPivot);
    /// <summary>
    /// The vertical presets take offsetX, top padding, width, bottom padding, while the horizontal
    /// ones take left padding, offsetY, right padding, height. All are floats, so swapped arguments
    /// still compile.
    /// </summary>
    public static void StretchVerticalLeft(RectTransform rect, float offsetX, float paddingTop, float width, float paddingBottom, bool adjustPivot) =>
        Vertical(rect, 0, offsetX, paddingTop, width, paddingBottom, adjustPivot);
    public static void StretchVerticalCenter(RectTransform rect, float offsetX, float paddingTop, float width, float paddingBottom, bool adjustPivot) =>
        Vertical(rect, 0.5f, offsetX, paddingTop, width, paddingBottom, adjustPivot);
    public static void StretchVerticalRight(RectTransform rect, float offsetX, float paddingTop, float width, float paddingBottom, bool adjustPivot) =>
        Vertical(rect, 1, offsetX, paddingTop, width, paddingBottom, adjustPivot);

    /// <summary>Fills the parent less the four paddings.</summary>
    public static void StretchFull(RectTransform rect, float paddingLeft, float paddingTop, float paddingRight, float paddingBottom)
    {
        if (rect == null) return;
        rect.SetAnchors(Vector2.Zero, Vector2.One);
        // With paddings left 10, top 20, right 30 and bottom 40, the offsets become (10, 40) and
        // (-30, -20); in a 400 by 300 parent that leaves 360 by 240.
        rect.OffsetMin = new Vector2(paddingLeft, paddingBottom);
        rect.OffsetMax = new Vector2(-paddingRight, -paddingTop);
    }

    /// <summary>
    /// The four numbers change meaning with the preset, as their double names show; FullStretch
    /// reads them as left, top, right and bottom paddings and ignores adjustPivot. For example,
    /// HorizontalTop with 10, -5, 20, 50 gives a 50 high bar, inset 10 on the left and 20 on the
    /// right, with an anchored Y of -5. An undefined preset changes nothing.
    /// </summary>
    public static void Stretch(RectTransform rect, RectStretch stretch, float leftOrOffsetX, float topOrOffsetY, float rightOrWidth, float bottomOrHeight, bool adjustPivot)
    {
        switch (stretch)
        {
            case RectStretch.HorizontalTop: StretchHorizontalTop(rect, leftOrOffsetX, topOrOffsetY, rightOrWidth, bottomOrHeight, adjustPivot); break;
            case RectStretch.HorizontalCenter: StretchHorizontalCenter(rect, leftOrOffsetX, topOrOffsetY, rightOrWidth, bottomOrHeight, adjustPivot); break;
            case RectStretch.HorizontalBottom: StretchHorizontalBottom(rect, leftOrOffsetX, topOrOffsetY, rightOrWidth, bottomOrHeight, adjustPivot); break;
            case RectStretch.VerticalLeft: StretchVerticalLeft(rect, leftOrOffsetX, topOrOffsetY, rightOrWidth, bottomOrHeight, adjustPivot); break;
            case RectStretch.VerticalCenter: StretchVerticalCenter(rect, leftOrOffsetX, topOrOffsetY, rightOrWidth, bottomOrHeight, adjustPivot); break;
            case RectStretch.VerticalRight: StretchVerticalRight(rect, leftOrOffsetX, topOrOffsetY, rightOrWidth, bottomOrHeight, adjustPivot); break;
            case RectStretch.FullStretch: StretchFull(rect, leftOrOffsetX, topOrOffsetY, rightOrWidth, bottomOrHeight); break;
        }
    }
}
