/*
 * Stacks children along the axis that a subclass names through MainAxis, 0 for horizontal and 1
 * for vertical, so one algorithm serves rows and columns. PreferredSize reports the room the group
 * would like, while LayoutChildren measures the children, stretches or shrinks them along the main
 * axis, then sizes and places each across it. Both measure through ChildSize, which keeps the
 * reported size consistent with the starting sizes of the layout.
 */
namespace Nestbreaker.Engine.Interface;

/// <summary>
/// Places the children one after the other along an axis with spacing. With control of the size
/// on an axis the children get their preferred sizes (and share the room left when they expand);
/// without it they keep their own sizes and only move.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing;

    public bool ChildControlWidth;
    public bool ChildControlHeight;
    public bool ChildForceExpandWidth;
    public bool ChildForceExpandHeight;

    /// <summary>
    /// Scratch buffer reused between layouts; it only grows, so entries beyond the current child
    /// count may be stale and must not be read.
    /// </summary>
    [NonSerialized] float[] _sizes = new float[16];

    private protected abstract int MainAxis { get; }

    bool Control(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;

    bool Expand(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    float ChildSize(RectTransform rt, int axis)
    {
        if (Control(axis)) return LayoutUtil.Preferred(rt, axis);
        var s = rt.Size;
        return axis == 0 ? s.X : s.Y;
    }

    public override float PreferredSize(int axis)
    {
        var kids = CollectChildren();
        float pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float total = 0;
        if (axis == MainAxis)
        {
            for (int i = 0; i < kids.Count; i++) total += ChildSize(kids[i], axis);
            // Spacing lies only between children, so three children add two gaps.
            if (kids.Count > 1) total += Spacing * (kids.Count - 1);
        }
        else
        {
            for (int i = 0; i < kids.Count; i++) total = MathF.Max(total, ChildSize(kids[i], axis));
        }
        return pad + total;
    }

    internal override void LayoutChildren()
    {
        var kids = CollectChildren();
        int n = kids.Count;
        if (n == 0) return;
        int main = MainAxis, cross = 1 - main;
        var own = OwnRect.Size;
        float availMain = (main == 0 ? own.X - Padding.Horizontal : own.Y - Padding.Vertical);
        float availCross = (cross == 0 ? own.X - Padding.Horizontal : own.Y - Padding.Vertical);

        if (_sizes.Length < n) _sizes = new float[Math.Max(n, _sizes.Length * 2)];
        var sizes = _sizes.AsSpan(0, n);
        // Both totals include the same spacing, so their difference is purely the amount the
        // children can shrink.
        float totalPref = Spacing * (n - 1), totalMin = Spacing * (n - 1), totalFlex = 0;
        for (int i = 0; i < n; i++)
        {
            sizes[i] = ChildSize(kids[i], main);
            totalPref += sizes[i];
            if (Control(main))
            {
                totalMin += LayoutUtil.Min(kids[i], main);
                totalFlex += MathF.Max(LayoutUtil.Flexible(kids[i], main), Expand(main) ? 1f : 0f);
            }
        }
        float surplus = availMain - totalPref;
        bool shared = false;
        if (Control(main))
        {
            if (surplus > 0 && totalFlex > 0)
            {
                // Splits the surplus by flexible weight: preferred sizes 100 and 200 in 500 units
                // with equal weights and no spacing become 200 and 300.
                for (int i = 0; i < n; i++)
                    sizes[i] += surplus * MathF.Max(LayoutUtil.Flexible(kids[i], main), Expand(main) ? 1f : 0f) / totalFlex;
                shared = true;
            }
            else if (surplus < 0 && totalPref > totalMin)
            {
                // Shrinks all children by the same fraction between preferred and minimum: two of
                // preferred 200 and minimum 100 in 300 units give t = 0.5, so 150 each. Below the
                // total minimum t clamps to 0 and the children overflow.
                float t = Mathf.Clamp01((availMain - totalMin) / (totalPref - totalMin));
                for (int i = 0; i < n; i++) sizes[i] = Mathf.Lerp(LayoutUtil.Min(kids[i], main), sizes[i], t);
                shared = true;
            }
        }
        float used = Spacing * (n - 1);
        for (int i = 0; i < n; i++) used += sizes[i];
        // Clamping the leftover at zero makes overflowing children start at the leading padding
        // whatever the alignment.
        float pos = (main == 0 ? Padding.Left : Padding.Top) + (shared ? 0f : MathF.Max(0f, availMain - used) * Alignment(main));
        float crossStart = cross == 0 ? Padding.Left : Padding.Top;
        for (int i = 0; i < n; i++)
        {
            var rt = kids[i];
            float c;
            if (Control(cross))
            {
                float pref = LayoutUtil.Preferred(rt, cross);
                float min = LayoutUtil.Min(rt, cross);
                bool flex = Expand(cross) || LayoutUtil.Flexible(rt, cross) > 0;
                // The minimum wins even over the available room.
                c = MathF.Max(min, flex ? availCross : MathF.Min(availCross, pref));
            }
            else c = ChildSize(rt, cross);
            float cpos = crossStart + (availCross - c) * Alignment(cross);
            // Place takes horizontal values before vertical ones, so a column swaps main and
            // cross.
            if (main == 0) Place(rt, pos, cpos, sizes[i], c, Control(0), Control(1));
            else Place(rt, cpos, pos, c, sizes[i], Control(0), Control(1));
            pos += sizes[i] + Spacing;
        }
    }
}
