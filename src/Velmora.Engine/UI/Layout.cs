/*
 * Turns the size wishes of UI elements into concrete rects, one axis at a time. Sizes flow
 * upwards: LayoutUtility asks the layout elements on an object, and a layout group answers by
 * measuring its own children, so a query on an outer group recurses through nested ones. Rects
 * flow downwards: LayoutRebuilder.RunPass runs parents before children, so a nested group divides
 * the rect its parent has just given it. Widths are set for the whole pass before heights, because
 * a height may depend on a width, as in a flexible grid. Groups and fitters join the frame's pass
 * by registering with UiSystem in OnShown and leave it in OnHidden.
 */
using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>Something that sets rect sizes or positions in the layout pass, horizontal first, then vertical.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    /// <summary>
    /// Runs after the horizontal step of all controllers in the pass, so an implementation may read
    /// widths as settled here, but SetLayoutHorizontal must not rely on heights from this pass.
    /// </summary>
    void SetLayoutVertical();
}

/// <summary>Insets of a layout group.</summary>
public record struct RectOffset(float Left, float Right, float Top, float Bottom)
{
    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;
}

/// <summary>Reads the layout sizes of an element from the layout elements on its object.</summary>
public static class LayoutUtility
{
    enum Prop { MinW, PrefW, FlexW, MinH, PrefH, FlexH }

    static float Read(ILayoutElement e, Prop p) => p switch
    {
        Prop.MinW => e.MinWidth,
        Prop.PrefW => e.PreferredWidth,
        Prop.FlexW => e.FlexibleWidth,
        Prop.MinH => e.MinHeight,
        Prop.PrefH => e.PreferredHeight,
        _ => e.FlexibleHeight,
    };

    /// <summary>
    /// Picks one value out of the layout elements on the object: the highest LayoutPriority wins,
    /// and the larger value wins among equals. For example, 40 and 60 at priority 0 give 60, but
    /// adding an element with 10 at priority 1 gives 10. The fallback is returned only when no
    /// element supplies a usable value.
    /// </summary>
    static float Get(RectTransform rt, Prop p, float fallback)
    {
        float best = fallback;
        int bestPriority = int.MinValue;
        var comps = rt.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not ILayoutElement e || c.IsDestroyed || !c.Enabled) continue;
            // A layout group must also be active to count, whereas other elements need only be
            // enabled, so a text or image on an inactive object still reports its size.
            if (c is LayoutGroup && !c.IsActiveAndEnabled) continue;
            float v;
            // A getter that throws is logged and passed over, so the remaining elements still
            // decide the size.
            try { v = Read(e, p); }
            catch (Exception ex) { Log.Exception(ex, $"Layout size of {c}"); continue; }
            // A negative size means "no opinion", as with the -1 that Image returns for its
            // flexible sizes. The test is written as !(v >= 0) because NaN fails that comparison
            // too, while v < 0 would let it through. Skipping happens before the priority check,
            // so a high-priority element with no opinion does not hide a lower one.
            if (!(v >= 0) || float.IsInfinity(v)) continue;
            int pr = e.LayoutPriority;
            if (pr > bestPriority) { best = v; bestPriority = pr; }
            else if (pr == bestPriority && v > best) best = v;
        }
        return best;
    }

    public static float GetMinSize(RectTransform rt, int axis) => axis == 0 ? GetMinWidth(rt) : GetMinHeight(rt);
    public static float GetPreferredSize(RectTransform rt, int axis) => axis == 0 ? GetPreferredWidth(rt) : GetPreferredHeight(rt);
    public static float GetFlexibleSize(RectTransform rt, int axis) => axis == 0 ? GetFlexibleWidth(rt) : GetFlexibleHeight(rt);

    public static float GetMinWidth(RectTransform rt) => Get(rt, Prop.MinW, 0);
    public static float GetMinHeight(RectTransform rt) => Get(rt, Prop.MinH, 0);
    /// <summary>
    /// Minimum and preferred may come from different elements, so the preferred size is raised to
    /// the minimum. The layout groups rely on this when they interpolate between the two.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rt) => Math.Max(GetMinWidth(rt), Get(rt, Prop.PrefW, 0));
    public static float GetPreferredHeight(RectTransform rt) => Math.Max(GetMinHeight(rt), Get(rt, Prop.PrefH, 0));
    public static float GetFlexibleWidth(RectTransform rt) => Get(rt, Prop.FlexW, 0);
    public static float GetFlexibleHeight(RectTransform rt) => Get(rt, Prop.FlexH, 0);
}

/// <summary>
/// Base of the layout groups: places the active children of its object (those not ignoring layout)
/// inside its rect less <see cref="Padding"/>, aligned by <see cref="ChildAlignment"/>.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutController
{
    /// <summary>
    /// One list reused by RectChildren: reading the property again clears and refills the same
    /// instance, so a caller must not hold the result as a snapshot.
    /// </summary>
    readonly List<RectTransform> children = new();

    public RectOffset Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The children that take part in layout, in sibling order (refreshed on each call).</summary>
    protected List<RectTransform> RectChildren
    {
        get
        {
            children.Clear();
            var kids = Transform.Children;
            for (int i = 0; i < kids.Count; i++)
            {
                // Tests ActiveSelf, not the whole hierarchy, so a group under an inactive parent
                // still measures its children as if shown.
                if (kids[i] is not RectTransform r || !r.SceneObject.ActiveSelf || r.SceneObject.IsDestroyed) continue;
                bool ignore = false;
                var comps = r.SceneObject.Components;
                for (int j = 0; j < comps.Count; j++)
                    if (comps[j] is ILayoutIgnorer { IgnoreLayout: true } && comps[j].Enabled && !comps[j].IsDestroyed) { ignore = true; break; }
                if (!ignore) children.Add(r);
            }
            return children;
        }
    }

    // the sizes this group asks for, worked out from its children on request
    public abstract float GetTotalMin(int axis);
    public abstract float GetTotalPreferred(int axis);
    public abstract float GetTotalFlexible(int axis);

    public float MinWidth => GetTotalMin(0);
    public float PreferredWidth => GetTotalPreferred(0);
    public float FlexibleWidth => GetTotalFlexible(0);
    public float MinHeight => GetTotalMin(1);
    public float PreferredHeight => GetTotalPreferred(1);
    public float FlexibleHeight => GetTotalFlexible(1);
    public int LayoutPriority => 0;

    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    /// <summary>
    /// Gives 0 when the object has no RectTransform. The value is the rect as it stands now, so
    /// within a pass it reflects what a parent or fitter has already written.
    /// </summary>
    protected float Size(int axis) { var r = RectTransform?.Rect ?? default; return axis == 0 ? r.Width : r.Height; }

    /// <summary>
    /// Treats the anchor value as a cell of a 3 by 3 table, with the column in the remainder and
    /// the row in the quotient, and maps 0, 1, 2 to 0, 0.5, 1. Value 5 is column 2, row 1, giving 1
    /// across and 0.5 down.
    /// </summary>
    protected float AlignmentOnAxis(int axis) => axis == 0 ? (int)ChildAlignment % 3 * 0.5f : (int)ChildAlignment / 3 * 0.5f;

    /// <summary>Where content of <paramref name="requiredWithoutPadding"/> starts along an axis (from the left or the top).</summary>
    protected float StartOffset(int axis, float requiredWithoutPadding)
    {
        // With a width of 200, padding of 10 on both sides, content of 100 and centre alignment,
        // required is 120, surplus is 80 and the start is 10 + 40 = 50. A negative surplus is
        // kept, so centred content that is too large spills over both sides equally.
        float required = requiredWithoutPadding + (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        float surplus = Size(axis) - required;
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * AlignmentOnAxis(axis);
    }

    /// <summary>Places a child along an axis, <paramref name="pos"/> from the left (x) or the top (y), with a size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
        => child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size);

    /// <summary>Places a child along an axis keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos)
        => SetChildAlongAxis(child, axis, pos, axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y);

    protected internal override void OnShown() => UiSystem.For(Runtime.Current).AddLayout(this);
    protected internal override void OnHidden() => UiSystem.For(Runtime.Current).RemoveLayout(this);
}

/// <summary>Lays children out in a row or a column.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    public bool ChildForceExpandWidth { get; set; } = true;
    public bool ChildForceExpandHeight { get; set; } = true;
    /// <summary>When set, the group sets the children's widths; otherwise it only places them.</summary>
    public bool ChildControlWidth { get; set; } = true;
    public bool ChildControlHeight { get; set; } = true;

    protected abstract bool IsVertical { get; }

    /// <summary>
    /// Works out the slot a child asks for. Calc and SetChildren both go through here, so the
    /// totals and the final placement agree on the same numbers.
    /// </summary>
    void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        if (!control)
        {
            // The group may not resize this child, so its current SizeDelta serves as both minimum
            // and preferred and it never shrinks or grows.
            min = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Expanding gives a weight of at least 1, so children with no flexible size still share
        // spare room. For a child the group does not control, only the slot grows, and the child
        // is aligned inside it.
        if (expand) flexible = Math.Max(flexible, 1);
    }

    /// <summary>
    /// Measures the group along one axis, padding included. Nothing is cached: each total asked for
    /// measures the children again, and nested groups measure theirs in turn.
    /// </summary>
    void Calc(int axis, out float totalMin, out float totalPreferred, out float totalFlexible)
    {
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        totalMin = padding; totalPreferred = padding; totalFlexible = 0;
        // True when the axis runs across the stacking direction: width for a column, height for a
        // row. Across, the largest child decides; along, the children add up.
        bool alongOther = IsVertical ^ (axis == 1);
        var kids = RectChildren;
        for (int i = 0; i < kids.Count; i++)
        {
            ChildSizes(kids[i], axis, out var min, out var pref, out var flex);
            if (alongOther)
            {
                totalMin = Math.Max(min + padding, totalMin);
                totalPreferred = Math.Max(pref + padding, totalPreferred);
                totalFlexible = Math.Max(flex, totalFlexible);
            }
            else
            {
                totalMin += min + Spacing;
                totalPreferred += pref + Spacing;
                totalFlexible += flex;
            }
        }
        // The loop adds a gap after each child, but n children have only n - 1 gaps. Widths 50 and
        // 30 with spacing 10 and total padding 20 give 20 + 60 + 40 - 10 = 110. The count check
        // keeps an empty group at its bare padding.
        if (!alongOther && kids.Count > 0) { totalMin -= Spacing; totalPreferred -= Spacing; }
        totalPreferred = Math.Max(totalMin, totalPreferred);
    }

    public override float GetTotalMin(int axis) { Calc(axis, out var m, out _, out _); return m; }
    public override float GetTotalPreferred(int axis) { Calc(axis, out _, out var p, out _); return p; }
    public override float GetTotalFlexible(int axis) { Calc(axis, out _, out _, out var f); return f; }

    public override void SetLayoutHorizontal() => SetChildren(0);
    public override void SetLayoutVertical() => SetChildren(1);

    void SetChildren(int axis)
    {
        float size = Size(axis);
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool alongOther = IsVertical ^ (axis == 1);
        Calc(axis, out var totalMin, out var totalPreferred, out var totalFlexible);
        var kids = RectChildren;
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float align = AlignmentOnAxis(axis);
        if (alongOther)
        {
            float inner = size - padding;
            for (int i = 0; i < kids.Count; i++)
            {
                var child = kids[i];
                ChildSizes(child, axis, out var min, out var pref, out var flex);
                // The child gets the inner size, but not less than its minimum, nor more than its
                // preferred size unless it is flexible. With size 200 and padding 20, a child of
                // minimum 50 and preferred 100 gets 100, or 180 if flexible. The inner Math.Max
                // calls keep the upper bound from falling below min, which would make Math.Clamp
                // throw.
                float required = Math.Clamp(inner, min, flex > 0 ? Math.Max(min, size) : Math.Max(min, pref));
                float start = StartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    // The child keeps its own size and is shifted within the slot by the
                    // alignment: a 40 wide child in a 180 slot, centred, moves 70 from the slot's
                    // start.
                    float own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                    SetChildAlongAxis(child, axis, start + (required - own) * align);
                }
            }
            return;
        }
        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexMultiplier = 0;
        float surplus = size - totalPreferred;
        if (surplus > 0)
        {
            // With no flexible child to absorb the surplus, the whole run is aligned as a block.
            // Padding is subtracted because totalPreferred includes it and StartOffset adds it
            // again.
            if (totalFlexible == 0) pos = StartOffset(axis, totalPreferred - padding);
            else flexMultiplier = surplus / totalFlexible;
        }
        // How far children sit between minimum and preferred size. Totals of 100 and 200 in a size
        // of 150 give 0.5, so each child gets half of its own range. Below the total minimum it
        // stays at 0 and the children overflow the rect. Equal totals take 0 to avoid dividing by
        // zero, which loses nothing as minimum and preferred then match.
        float minMaxLerp = totalMin != totalPreferred ? Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f) : 0;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i];
            ChildSizes(child, axis, out var min, out var pref, out var flex);
            float childSize = min + (pref - min) * minMaxLerp + flex * flexMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * align);
            }
            // Advances by the slot, not the child's own size, so an uncontrolled child does not
            // shift the ones after it.
            pos += childSize + Spacing;
        }
    }
}

/// <summary>Lays children out left to right.</summary>
public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>Lays children out top to bottom.</summary>
public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

/// <summary>Lays children out in a grid of equal cells.</summary>
public class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The order of the values matters: SetCells reads value % 2 as the right side and value / 2 as
    /// the lower side.
    /// </summary>
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum ConstraintKind { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public Corner StartCorner { get; set; } = Corner.UpperLeft;
    /// <summary>The axis along which cells fill first.</summary>
    public Axis StartAxis { get; set; } = Axis.Horizontal;
    public ConstraintKind Constraint { get; set; } = ConstraintKind.Flexible;
    int constraintCount = 2;
    /// <summary>
    /// Kept at 1 or more because the count is used as a divisor for rows and columns.
    /// </summary>
    public int ConstraintCount { get => constraintCount; set => constraintCount = Math.Max(1, value); }

    float Cell(int axis) => axis == 0 ? CellSize.X : CellSize.Y;
    float Gap(int axis) => axis == 0 ? Spacing.X : Spacing.Y;

    /// <summary>
    /// Gives the number of columns (axis 0) or rows (axis 1) that the grid asks for. In the
    /// Flexible case it needs as little as one column and prefers a roughly square grid, so 10
    /// children prefer 4 columns.
    /// </summary>
    void Counts(int axis, out int min, out int preferred)
    {
        int n = RectChildren.Count;
        if (axis == 0)
        {
            if (Constraint == ConstraintKind.FixedColumnCount) min = preferred = constraintCount;
            else if (Constraint == ConstraintKind.FixedRowCount) min = preferred = (int)Math.Ceiling(n / (double)constraintCount - 0.001);
            else { min = 1; preferred = (int)Math.Ceiling(Math.Sqrt(n)); }
            return;
        }
        int rows;
        if (Constraint == ConstraintKind.FixedColumnCount) rows = (int)Math.Ceiling(n / (double)constraintCount - 0.001);
        else if (Constraint == ConstraintKind.FixedRowCount) rows = constraintCount;
        else
        {
            // The row count follows from the current width, so the answer is right only once the
            // horizontal step has set it.
            float width = Size(0);
            // Adding one spacing to the room makes up for the last cell having no gap after it. An
            // inner width of 320 with cells of 100 and spacing 10 gives 330 / 110 = 3 columns. The
            // 0.001 keeps rounding error from losing a column that just fits.
            int perRow = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
            rows = (int)Math.Ceiling(n / (double)perRow);
        }
        min = preferred = rows;
    }

    /// <summary>
    /// Drops the gap after the last cell: 3 cells of 100 with gap 10 and padding 20 take 20 + 330 -
    /// 10 = 340.
    /// </summary>
    float Extent(int axis, int count) => (axis == 0 ? Padding.Horizontal : Padding.Vertical) + (Cell(axis) + Gap(axis)) * count - Gap(axis);

    public override float GetTotalMin(int axis) { Counts(axis, out var m, out _); return Extent(axis, m); }
    /// <summary>
    /// An empty Flexible grid prefers 0 columns but has a minimum of 1, so taking the larger extent
    /// keeps the preferred width from dropping below the minimum.
    /// </summary>
    public override float GetTotalPreferred(int axis) { Counts(axis, out var m, out var p); return Math.Max(Extent(axis, m), Extent(axis, p)); }
    /// <summary>
    /// Negative means no opinion; LayoutUtility skips it, so the grid claims no spare room by
    /// itself.
    /// </summary>
    public override float GetTotalFlexible(int axis) => -1;

    public override void SetLayoutHorizontal() => SetCells(0);
    public override void SetLayoutVertical() => SetCells(1);

    /// <summary>
    /// Places the cells along one axis only. Both counts are still needed, since a child's column
    /// depends on the rows per column when StartAxis is Vertical, and its row on the columns per
    /// row otherwise.
    /// </summary>
    void SetCells(int axis)
    {
        var kids = RectChildren;
        int n = kids.Count;
        if (n == 0) return;
        float width = Size(0), height = Size(1);
        int countX, countY;
        if (Constraint == ConstraintKind.FixedColumnCount)
        {
            countX = constraintCount;
            countY = (int)Math.Ceiling(n / (double)countX - 0.001);
        }
        else if (Constraint == ConstraintKind.FixedRowCount)
        {
            countY = constraintCount;
            countX = (int)Math.Ceiling(n / (double)countY - 0.001);
        }
        else
        {
            // A cell and gap that add up to nothing or less cannot be divided by, so the line
            // counts as unlimited; the clamps below then bring the count down to what the children
            // need.
            countX = CellSize.X + Spacing.X <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
            countY = CellSize.Y + Spacing.Y <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((height - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
        }
        int cornerX = (int)StartCorner % 2, cornerY = (int)StartCorner / 2;
        int perMain, actualX, actualY;
        if (StartAxis == Axis.Horizontal)
        {
            perMain = countX;
            // Counts the columns and rows in use rather than those that would fit, so alignment
            // and mirroring work on the occupied block. With room for 4 columns and 3 children,
            // the block is 3 by 1.
            actualX = Math.Clamp(countX, 1, n);
            actualY = Math.Clamp(countY, 1, (int)Math.Ceiling(n / (double)perMain));
        }
        else
        {
            perMain = countY;
            actualY = Math.Clamp(countY, 1, n);
            actualX = Math.Clamp(countX, 1, (int)Math.Ceiling(n / (double)perMain));
        }
        int actual = axis == 0 ? actualX : actualY;
        float required = actual * Cell(axis) + (actual - 1) * Gap(axis);
        float start = StartOffset(axis, required);
        for (int i = 0; i < n; i++)
        {
            int px, py;
            // Child 4 with 3 cells to a line lands in column 1, row 1 when filling horizontally.
            if (StartAxis == Axis.Horizontal) { px = i % perMain; py = i / perMain; }
            else { px = i / perMain; py = i % perMain; }
            // Starting from the right or the bottom mirrors the index within the block: in 3
            // columns, 0 becomes 2 and 1 stays.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            int p = axis == 0 ? px : py;
            SetChildAlongAxis(kids[i], axis, start + (Cell(axis) + Gap(axis)) * p, Cell(axis));
        }
    }
}

/// <summary>Sizes its own rect to the minimum or preferred size of its content (a text, a layout group...).</summary>
public class ContentSizeFitter : Component, ILayoutController
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    public FitMode HorizontalFit { get; set; } = FitMode.Unconstrained;
    public FitMode VerticalFit { get; set; } = FitMode.Unconstrained;

    public void SetLayoutHorizontal() => Fit(0, HorizontalFit);
    public void SetLayoutVertical() => Fit(1, VerticalFit);

    /// <summary>
    /// Measures the elements on its own object, which may include a layout group, and resizes that
    /// same rect. RunPass runs the fitter before such a group, so the group then arranges its
    /// children in the fitted size.
    /// </summary>
    void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained || Transform is not RectTransform rt) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        // Differences under 0.0001 are not written, so a fitter whose content has settled leaves
        // its rect untouched on later passes.
        if (MathF.Abs((axis == 0 ? rt.Rect.Width : rt.Rect.Height) - size) < 1e-4f) return;
        rt.SetSizeWithCurrentAnchors(axis == 0 ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical, size);
    }

    protected internal override void OnShown() => UiSystem.For(Runtime.Current).AddLayout(this);
    protected internal override void OnHidden() => UiSystem.For(Runtime.Current).RemoveLayout(this);
}

/// <summary>
/// Runs layout controllers: every shown one in each frame's layout pass (parents before children,
/// horizontal then vertical; values that do not change are not written), or a subtree at once.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>
    /// Working lists shared by all passes. RunPass clears and refills Order, so a controller must
    /// not start another pass from inside its SetLayout methods.
    /// </summary>
    static readonly List<(int key, Component c)> Order = new();
    static readonly List<Component> Collected = new();

    /// <summary>Lays out the subtree of <paramref name="root"/> now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform? root)
    {
        // Null or destroyed roots are ignored. Controllers above the root are not run, so the
        // subtree is laid out within the size its parents last gave it.
        if (root == null || root.SceneObject.IsDestroyed) return;
        Collected.Clear();
        Collect(root, Collected);
        RunPass(Collected);
    }

    /// <summary>Asks for a layout of the subtree; the next layout pass does it (every pass lays out all shown controllers).</summary>
    public static void MarkLayoutForRebuild(RectTransform? root) { }

    static void Collect(Transform t, List<Component> into)
    {
        var o = t.SceneObject;
        // An inactive object ends the walk for everything below it. Inactive ancestors of the root
        // are not seen here; RunPass filters those out.
        if (!o.ActiveSelf) return;
        foreach (var c in o.Components) if (c is ILayoutController && c.Enabled && !c.IsDestroyed) into.Add(c);
        foreach (var child in t.Children) Collect(child, into);
    }

    static int Depth(Transform t) { int d = 0; for (var x = t.Parent; x != null; x = x.Parent) d++; return d; }

    /// <summary>Runs the given controllers: ordered by depth (a fitter before a group on the same object), horizontal then vertical.</summary>
    internal static void RunPass(List<Component> controllers)
    {
        if (controllers.Count == 0) return;
        Order.Clear();
        for (int i = 0; i < controllers.Count; i++)
        {
            var c = controllers[i];
            if (c.IsDestroyed || !c.Enabled || !c.SceneObject.ActiveInHierarchy) continue;
            // Doubling the depth leaves room for two ranks per level. At depth 2 a fitter gets 4
            // and a group 5, and both come before anything at depth 3, which starts at 6.
            int key = Depth(c.Transform) * 2 + (c is LayoutGroup ? 1 : 0);
            int j = Order.Count;
            Order.Add((key, c));
            // Insertion sort that moves an entry only past strictly larger keys, so controllers
            // with equal keys keep the order in which they were passed in.
            while (j > 0 && Order[j - 1].key > key) { Order[j] = Order[j - 1]; j--; }
            Order[j] = (key, c);
        }
        // The axis is the outer loop so that all widths are final before the first height is
        // computed.
        for (int axis = 0; axis < 2; axis++)
            for (int i = 0; i < Order.Count; i++)
            {
                var c = Order[i].c;
                // Caught per controller and axis, so one that throws is logged and the rest are
                // still laid out.
                try
                {
                    if (axis == 0) ((ILayoutController)c).SetLayoutHorizontal();
                    else ((ILayoutController)c).SetLayoutVertical();
                }
                catch (Exception ex) { Log.Exception(ex, $"Layout of {c}"); }
            }
    }
}
