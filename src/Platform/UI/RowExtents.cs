namespace Loom.UI;

/// <summary>
/// Where the rows of a vertical list sit: each row's height (measured once it was shown, an estimate before),
/// the padding above and below and the gap between rows. Tops are distances down from the list's top edge and
/// are summed lazily from the first row whose height changed. Arrays grown by hand: a list shows its rows in the
/// frame its page opens, where lists of numbers and flags would be compiled first.
/// </summary>
internal sealed class RowExtents
{
    private float[] heights = new float[16];
    private bool[] measured = new bool[16];
    private float[] tops = new float[17];
    private int count;
    private int validTops = 1; // tops[0 .. validTops-1] are up to date
    private float estimate = 100;
    private float spacing;
    private float paddingTop;
    private float paddingBottom;

    public int Count => count;

    /// <summary>Height assumed for rows not yet measured.</summary>
    public float Estimate
    {
        get => estimate;
        set
        {
            if (estimate == value)
                return;
            estimate = value;
            for (var i = 0; i < count; i++)
            {
                if (!measured[i])
                    heights[i] = value;
            }
            Invalidate(0);
        }
    }

    public float Spacing
    {
        get => spacing;
        set
        {
            if (spacing == value)
                return;
            spacing = value;
            Invalidate(0);
        }
    }

    public void SetPadding(float top, float bottom)
    {
        if (paddingTop == top && paddingBottom == bottom)
            return;
        paddingTop = top;
        paddingBottom = bottom;
        Invalidate(0);
    }

    /// <summary>Sets the row count; rows kept keep their heights unless <paramref name="forget"/>.</summary>
    public void Resize(int count, bool forget)
    {
        if (count < 0)
            throw OutOfRange(nameof(count), count);
        var kept = forget ? 0 : Math.Min(this.count, count);
        if (count > heights.Length)
        {
            var size = Math.Max(count, heights.Length * 2);
            heights = Grown(heights, size, kept);
            measured = Grown(measured, size, kept);
            tops = Grown(tops, size + 1, Math.Min(validTops, kept + 1));
        }
        for (var i = kept; i < count; i++)
        {
            heights[i] = estimate;
            measured[i] = false;
        }
        this.count = count;
        Invalidate(0);
    }

    public float HeightOf(int index) => heights[InRange(index)];

    public bool IsMeasured(int index) => measured[InRange(index)];

    /// <summary>Records a row's measured height; true when that moved the rows after it.</summary>
    public bool SetHeight(int index, float height)
    {
        height = MathF.Max(0, height);
        measured[InRange(index)] = true;
        if (heights[index] == height)
            return false;
        heights[index] = height;
        Invalidate(index + 1);
        return true;
    }

    /// <summary>The distance from the list's top edge down to the top of row <paramref name="index"/>.</summary>
    public float TopOf(int index)
    {
        // One past the last row is the top a row added there would have.
        if ((uint)index > (uint)count)
            throw OutOfRange(nameof(index), index);
        EnsureTops(index);
        return tops[index];
    }

    public float BottomOf(int index) => TopOf(index) + heights[index];

    /// <summary>The height of the whole list: padding, rows and the gaps between them.</summary>
    public float TotalHeight => Count == 0 ? paddingTop + paddingBottom : BottomOf(Count - 1) + paddingBottom;

    /// <summary>
    /// The row at distance <paramref name="y"/> from the top: the last row whose top is at or above it (a point in
    /// a gap belongs to the row above it), clamped to the first and last rows. -1 for an empty list.
    /// </summary>
    public int IndexAt(float y)
    {
        if (Count == 0)
            return -1;
        EnsureTops(Count - 1);
        int low = 0, high = Count - 1;
        while (low < high)
        {
            var mid = (low + high + 1) / 2;
            if (tops[mid] <= y)
                low = mid;
            else
                high = mid - 1;
        }
        return low;
    }

    private void Invalidate(int fromIndex)
    {
        validTops = Math.Max(1, Math.Min(validTops, fromIndex));
        tops[0] = paddingTop;
    }

    // Checked by hand: the runtime's checks are generic over numbers, compiled where first used.
    private int InRange(int index) => (uint)index < (uint)count ? index : throw OutOfRange(nameof(index), index);

    private ArgumentOutOfRangeException OutOfRange(string name, int value) =>
        new(name, value, "the list has " + count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " rows");

    private static float[] Grown(float[] values, int size, int kept)
    {
        var grown = new float[size];
        Array.Copy(values, grown, kept);
        return grown;
    }

    private static bool[] Grown(bool[] values, int size, int kept)
    {
        var grown = new bool[size];
        Array.Copy(values, grown, kept);
        return grown;
    }

    private void EnsureTops(int index)
    {
        for (var i = validTops; i <= index; i++)
            tops[i] = tops[i - 1] + heights[i - 1] + spacing;
        validTops = Math.Max(validTops, index + 1);
    }
}
