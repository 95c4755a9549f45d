using System.Globalization;
using System.Numerics;
using Loom.Content;

namespace Loom.UI;

/// <summary>
/// A vertical list on a <see cref="ScrollRect"/> (same object) that shows any number of items with only as many
/// row objects as fit on screen. Rows are copies of the row templates (children named in
/// <see cref="RowTemplates"/>, hidden by the list); the <see cref="RowSource"/> is asked for the row of an index
/// when it scrolls in, takes a row from <see cref="NewRow"/> by template name and fills it. Rows that scroll out
/// are parked and handed out again. Rows may differ in height: a row's height is read after it was bound and its
/// layout rebuilt; rows not shown yet count with <see cref="EstimatedRowHeight"/>. When rows above the ones on
/// screen turn out taller or shorter than assumed, the content is moved so that what is on screen stays still.
/// <para>
/// The list owns the content's layout: the content is anchored to the top of the viewport and stretched across
/// it, its height is the rows' total, and it must not carry a layout group. Rows are placed top-down and
/// stretched across the content (less <see cref="Padding"/>). Rows are placed each frame after dirty layouts
/// rebuild, and at once by the calls below.
/// </para>
/// </summary>
public sealed class RecyclingListView : Component
{
    private const int MaxPasses = 16;
    private const float Tolerance = 0.01f;

    internal static readonly IFrameSystem System = new ListViewSystem();
    private static readonly List<RecyclingListView> EnabledViews = new();

    static RecyclingListView() => EngineState.Register(typeof(RecyclingListView), EnabledViews.Clear);

    private readonly RowExtents extents = new();
    private readonly Dictionary<int, ListRow?> shown = new(); // by index; null where the source gave no row
    private readonly List<int> leaving = new();
    private readonly Dictionary<string, Stack<ListRow>> parked = new();
    private readonly List<ListRow> handedOut = new();
    private RectOffset padding;
    private float spacing;
    private float estimatedRowHeight = -1;
    private int itemCount;
    private bool binding;
    private bool placing;
    private bool warnedWithoutContent;
    private (int Index, float Offset)? pendingJump;

    /// <summary>The row templates; a row is made from the one whose object name is asked for.</summary>
    public List<SceneObject> RowTemplates { get; set => field = value ?? new(); } = new();

    /// <summary>
    /// Gives the row for an index: takes one from <see cref="NewRow"/>, fills it and returns it, or returns null
    /// for an index that shows nothing (it then takes no room).
    /// </summary>
    public Func<RecyclingListView, int, ListRow?>? RowSource { get; set; }

    /// <summary>Space kept free around the rows: left and right of every row, above the first, below the last.</summary>
    public RectOffset Padding
    {
        get => padding;
        set
        {
            padding = value;
            UpdateRows();
        }
    }

    /// <summary>The gap between two rows.</summary>
    public float Spacing
    {
        get => spacing;
        set
        {
            spacing = value;
            UpdateRows();
        }
    }

    /// <summary>The height assumed for a row not shown yet; zero or less means the first template's height.</summary>
    public float EstimatedRowHeight
    {
        get => estimatedRowHeight;
        set
        {
            estimatedRowHeight = value;
            UpdateRows();
        }
    }

    public int ItemCount => itemCount;

    public ScrollRect? Scroll => SceneObjectOrNull?.GetComponent<ScrollRect>();

    /// <summary>The rows on screen now, top to bottom.</summary>
    public IReadOnlyList<ListRow> ShownRows
    {
        get
        {
            var rows = new List<ListRow>(shown.Count);
            foreach (var row in shown.Values)
            {
                if (row != null)
                    rows.Add(row);
            }
            rows.Sort((a, b) => a.Index.CompareTo(b.Index));
            return rows;
        }
    }

    /// <summary>The row showing <paramref name="index"/>, or null when that index is not on screen.</summary>
    public ListRow? GetShownRow(int index) => shown.GetValueOrDefault(index);

    /// <summary>Distance from the content's top edge down to the top of an item (estimated until it was shown).</summary>
    public float RowTop(int index) => InRange(index) ? extents.TopOf(index) : 0;

    /// <summary>An item's height (estimated until it was shown).</summary>
    public float RowHeight(int index) => InRange(index) ? extents.HeightOf(index) : 0;

    protected override void Awake() => UISystems.EnsureRegistered();

    protected override void OnEnable()
    {
        EnabledViews.Add(this);
        UpdateRows();
    }

    protected override void OnDisable() => EnabledViews.Remove(this);

    // ---------------------------------------------------------------- data

    /// <summary>Uses one template for every row and fills each with <paramref name="bind"/>.</summary>
    public void SetRowBinder(string templateName, Action<ListRow, int> bind)
    {
        ArgumentNullException.ThrowIfNull(bind);
        RowSource = (view, index) =>
        {
            var row = view.NewRow(templateName);
            if (row != null)
                bind(row, index);
            return row;
        };
    }

    /// <summary>
    /// Sets how many items the list has. With <paramref name="resetPosition"/> the items count as new: every row
    /// is bound again and the list shows its top. Without, rows still in range keep their binding and heights and
    /// the list stays where it is (items added at the end).
    /// </summary>
    public void SetItemCount(int count, bool resetPosition = true)
    {
        if (RefuseWhileBinding(nameof(SetItemCount)))
            return;
        if (count < 0)
        {
            Log.Warning("list " + Path + ": item count " + count.ToString(CultureInfo.InvariantCulture) + " is taken as 0");
            count = 0;
        }
        itemCount = count;
        if (resetPosition)
        {
            ParkAll();
            extents.Resize(count, forget: true);
            pendingJump = CanPlace(out _, out _) ? null : (0, padding.Top);
            MoveWindowTo(0);
        }
        else
        {
            ParkOutside(0, count - 1);
            extents.Resize(count, forget: false);
        }
        UpdateRows();
    }

    /// <summary>Binds every row on screen again (the data behind them changed), keeping the list where it is.</summary>
    public void RefreshShownRows()
    {
        if (RefuseWhileBinding(nameof(RefreshShownRows)))
            return;
        var anchor = AnchorRow(out var offset);
        ParkAll();
        Place(anchor, offset);
    }

    /// <summary>
    /// Rebuilds the layout of the row showing <paramref name="index"/> where it is (its content changed size) and
    /// moves the rows after it to its new height. Nothing when that item is not on screen.
    /// </summary>
    public void RebuildRow(int index)
    {
        if (RefuseWhileBinding(nameof(RebuildRow)))
            return;
        if (GetShownRow(index) is not { } row)
            return;
        LayoutRebuilder.ForceRebuild(row.SceneObject);
        UpdateRows();
    }

    // ---------------------------------------------------------------- scrolling

    /// <summary>
    /// Scrolls so that the top of item <paramref name="index"/> is <paramref name="offset"/> below the viewport's
    /// top, as far as the content allows (the last item ends at the viewport's bottom at most), and stops any glide.
    /// </summary>
    public void ScrollToItem(int index, float offset = 0)
    {
        if (RefuseWhileBinding(nameof(ScrollToItem)) || itemCount == 0)
            return;
        if (!InRange(index))
        {
            var clamped = Math.Clamp(index, 0, itemCount - 1);
            Log.Warning("list " + Path + ": no item " + index.ToString(CultureInfo.InvariantCulture)
                + " of " + itemCount.ToString(CultureInfo.InvariantCulture) + ", scrolling to item "
                + clamped.ToString(CultureInfo.InvariantCulture));
            index = clamped;
        }
        if (!CanPlace(out var scroll, out var content))
        {
            pendingJump = (index, offset);
            return;
        }
        Jump(scroll, content, index, offset);
    }

    /// <summary>
    /// Scrolls as little as needed to show the whole of item <paramref name="index"/>: an item above the
    /// viewport comes to its top, one below to its bottom, one on screen leaves the list where it is.
    /// </summary>
    public void ScrollIntoView(int index)
    {
        if (RefuseWhileBinding(nameof(ScrollIntoView)) || itemCount == 0)
            return;
        index = Math.Clamp(index, 0, itemCount - 1);
        if (!CanPlace(out var scroll, out var content))
        {
            pendingJump = (index, 0);
            return;
        }
        // An item not shown yet has an estimated height; the second round uses the measured one.
        for (var round = 0; round < 2; round++)
        {
            var (top, bottom) = Window(scroll, content);
            var rowTop = extents.TopOf(index);
            var rowBottom = extents.BottomOf(index);
            if (rowTop >= top - Tolerance && rowBottom <= bottom + Tolerance)
                return;
            var fromTop = rowTop < top || rowBottom - rowTop > bottom - top;
            Jump(scroll, content, index, fromTop ? 0 : bottom - top - (rowBottom - rowTop));
        }
    }

    /// <summary>Scrolls to the top of the list and stops any glide.</summary>
    public void ScrollToTop()
    {
        if (RefuseWhileBinding(nameof(ScrollToTop)))
            return;
        if (!CanPlace(out _, out _))
        {
            pendingJump = (0, padding.Top);
            return;
        }
        pendingJump = null;
        MoveWindowTo(0);
        UpdateRows();
    }

    // ---------------------------------------------------------------- rows

    /// <summary>
    /// A row made from the template named <paramref name="templateName"/>: a parked one when there is one, else a
    /// new copy. Only for the <see cref="RowSource"/> while it binds a row; null (logged) otherwise or when no
    /// template has that name.
    /// </summary>
    public ListRow? NewRow(string templateName)
    {
        if (!binding)
        {
            Log.Error("list " + Path + ": NewRow is for the row source while it binds a row");
            return null;
        }
        var row = TakeParked(templateName) ?? MakeRow(templateName);
        if (row == null)
            return null;
        PlaceAcross(row.RectTransform);
        row.SceneObject.SetActive(true);
        handedOut.Add(row);
        return row;
    }

    private ListRow? TakeParked(string templateName)
    {
        if (!parked.TryGetValue(templateName, out var stack))
            return null;
        while (stack.TryPop(out var row))
        {
            if (!row.IsDestroyed && SceneObject.IsAlive(row.SceneObjectOrNull))
                return row;
        }
        return null;
    }

    private ListRow? MakeRow(string templateName)
    {
        var template = RowTemplates.Find(t => t != null && !t.IsDestroyed && t.Name == templateName);
        if (template == null)
        {
            Log.Error("list " + Path + ": no row template named \"" + templateName + "\"");
            return null;
        }
        if (Scroll?.Content is not { } content)
            return null;
        HideTemplates();
        var copy = SceneCloner.Clone(template, content.SceneObject);
        if (copy.RectTransform == null)
        {
            Log.Error("list " + Path + ": row template \"" + templateName + "\" has no rect transform");
            SceneObject.Destroy(copy);
            return null;
        }
        var row = copy.GetComponent<ListRow>() ?? copy.AddComponent<ListRow>();
        row.View = this;
        row.TemplateName = templateName;
        row.IsNew = true;
        return row;
    }

    private ListRow? Bind(int index)
    {
        ListRow? row = null;
        binding = true;
        try
        {
            row = RowSource!(this, index);
        }
        catch (Exception e)
        {
            Log.Error("list " + Path + ": binding row " + index.ToString(CultureInfo.InvariantCulture) + " failed: " + e);
            row = null;
        }
        finally
        {
            binding = false;
        }
        if (row != null && !handedOut.Contains(row))
        {
            Log.Error("list " + Path + ": the row source returned a row it did not take from NewRow");
            row = null;
        }
        foreach (var given in handedOut)
        {
            given.IsNew = false;
            if (given != row)
                Park(given);
        }
        handedOut.Clear();
        if (row == null)
        {
            extents.SetHeight(index, 0);
            return null;
        }
        row.Index = index;
        LayoutRebuilder.ForceRebuild(row.SceneObject);
        extents.SetHeight(index, row.RectTransform.Size.Y);
        return row;
    }

    private void Park(int index)
    {
        if (shown.Remove(index, out var row) && row != null)
            Park(row);
    }

    private void Park(ListRow row)
    {
        row.Index = -1;
        if (row.IsDestroyed || !SceneObject.IsAlive(row.SceneObjectOrNull))
            return;
        row.SceneObject.SetActive(false);
        if (!parked.TryGetValue(row.TemplateName, out var stack))
            parked[row.TemplateName] = stack = new Stack<ListRow>();
        stack.Push(row);
    }

    private void ParkAll() => ParkOutside(0, -1);

    /// <summary>Parks the rows of items before <paramref name="first"/> or after <paramref name="last"/>.</summary>
    private void ParkOutside(int first, int last, float bottom = float.PositiveInfinity)
    {
        leaving.Clear();
        foreach (var index in shown.Keys)
        {
            if (index < first || index > last || (index > first && extents.TopOf(index) >= bottom))
                leaving.Add(index);
        }
        foreach (var index in leaving)
            Park(index);
    }

    private void HideTemplates()
    {
        foreach (var template in RowTemplates)
        {
            if (template != null && !template.IsDestroyed && template.ActiveSelf)
                template.SetActive(false);
        }
    }

    private void PlaceAcross(RectTransform rt)
    {
        var top = new Vector2(0, 1);
        if (rt.AnchorMin != top || rt.AnchorMax != Vector2.One)
        {
            rt.AnchorMin = top;
            rt.AnchorMax = Vector2.One;
        }
        if (rt.Pivot != new Vector2(0.5f, 1))
            rt.Pivot = new Vector2(0.5f, 1);
        var width = -padding.Horizontal;
        if (rt.SizeDelta.X != width)
            rt.SizeDelta = new Vector2(width, rt.SizeDelta.Y);
        rt.AnchoredPosition = new Vector2((padding.Left - padding.Right) / 2, rt.AnchoredPosition.Y);
    }

    // ---------------------------------------------------------------- placing

    /// <summary>Places the rows now: binds those that came into view, parks those that left it.</summary>
    public void UpdateRows()
    {
        if (placing || binding)
            return;
        if (pendingJump is { } jump && CanPlace(out var scroll, out var content))
        {
            pendingJump = null;
            Prepare(content);
            if (itemCount > 0)
            {
                Jump(scroll, content, Math.Min(jump.Index, itemCount - 1), jump.Offset);
                return;
            }
            MoveWindowTo(0);
        }
        var anchor = AnchorRow(out var offset);
        Place(anchor, offset);
    }

    private bool CanPlace(out ScrollRect scroll, out RectTransform content)
    {
        scroll = Scroll!;
        content = scroll?.Content!;
        return SceneObjectOrNull != null && IsActiveAndEnabled && content != null && content.SceneObject.ActiveInHierarchy;
    }

    /// <summary>
    /// Places the rows for the current scroll position. When <paramref name="anchor"/> is an item, the content
    /// is moved as rows get measured so that the anchor's top stays <paramref name="anchorOffset"/> below the
    /// viewport's top.
    /// </summary>
    private void Place(int anchor, float anchorOffset)
    {
        if (placing || !CanPlace(out var scroll, out var content))
            return;
        placing = true;
        try
        {
            Prepare(content);
            ReadShownHeights();
            for (var pass = 0; pass < MaxPasses; pass++)
            {
                var (top, bottom) = Window(scroll, content);
                BindWindow(top, bottom);
                if (anchor < 0 || !InRange(anchor))
                    break;
                var drift = extents.TopOf(anchor) - top - anchorOffset;
                if (MathF.Abs(drift) < Tolerance)
                    break;
                scroll.MoveContent(new Vector2(0, drift * content.LocalScale.Y));
            }
            foreach (var (index, row) in shown)
            {
                if (row != null)
                    row.RectTransform.AnchoredPosition = new Vector2(row.RectTransform.AnchoredPosition.X, -extents.TopOf(index));
            }
            var total = extents.TotalHeight;
            if (MathF.Abs(content.Size.Y - total) > Tolerance)
                content.SetSizeWithCurrentAnchors(Axis.Vertical, total);
        }
        finally
        {
            placing = false;
        }
    }

    private void Jump(ScrollRect scroll, RectTransform content, int index, float offset)
    {
        // Measuring rows on the way can change where the item is and how far down the content can go; a few
        // rounds settle it.
        for (var round = 0; round < 4; round++)
        {
            var top = JumpTarget(scroll, content, index, offset);
            MoveWindowTo(top);
            Place(index, extents.TopOf(index) - top);
            if (MathF.Abs(Window(scroll, content).Top - JumpTarget(scroll, content, index, offset)) < Tolerance)
                break;
        }
    }

    /// <summary>Where the viewport's top goes to show an item at an offset, kept inside the content.</summary>
    private float JumpTarget(ScrollRect scroll, RectTransform content, int index, float offset)
    {
        var (top, bottom) = Window(scroll, content);
        var lowest = MathF.Max(0, extents.TotalHeight - (bottom - top));
        return Math.Clamp(extents.TopOf(index) - offset, 0, lowest);
    }

    /// <summary>Moves the content so that the viewport's top is <paramref name="top"/> below the content's top.</summary>
    private void MoveWindowTo(float top)
    {
        if (!CanPlace(out var scroll, out var content))
            return;
        Prepare(content);
        scroll.StopMovement();
        var move = top - Window(scroll, content).Top;
        if (MathF.Abs(move) >= Tolerance / 10)
            scroll.MoveContent(new Vector2(0, move * content.LocalScale.Y));
    }

    /// <summary>Brings the content's shape and the row measures up to the list's settings.</summary>
    private void Prepare(RectTransform content)
    {
        HideTemplates();
        var top = new Vector2(0, 1);
        if (content.AnchorMin != top || content.AnchorMax != Vector2.One || content.Pivot != new Vector2(0.5f, 1))
        {
            content.AnchorMin = top;
            content.AnchorMax = Vector2.One;
            content.Pivot = new Vector2(0.5f, 1);
            content.SizeDelta = new Vector2(0, content.SizeDelta.Y);
            content.AnchoredPosition = Vector2.Zero;
        }
        extents.Estimate = RowEstimate();
        extents.Spacing = spacing;
        extents.SetPadding(padding.Top, padding.Bottom);
        if (extents.Count != itemCount)
            extents.Resize(itemCount, forget: false);
    }

    private float RowEstimate()
    {
        if (estimatedRowHeight > 0)
            return estimatedRowHeight;
        var first = RowTemplates.Find(t => t != null && !t.IsDestroyed && t.RectTransform != null);
        var height = first?.RectTransform!.SizeDelta.Y ?? 0;
        return height > 0 ? height : 100;
    }

    /// <summary>Rows may have changed size by themselves (their own layout rebuilt); takes their heights again.</summary>
    private void ReadShownHeights()
    {
        leaving.Clear();
        foreach (var (index, row) in shown)
        {
            if (row == null)
                continue;
            if (row.IsDestroyed || !SceneObject.IsAlive(row.SceneObjectOrNull) || row.Index != index)
                leaving.Add(index); // destroyed or taken over from outside: bound again
            else
                extents.SetHeight(index, row.RectTransform.Size.Y);
        }
        foreach (var index in leaving)
            shown.Remove(index);
    }

    /// <summary>Binds every item that reaches into the window from the top down and parks rows outside it.</summary>
    private void BindWindow(float top, float bottom)
    {
        if (itemCount == 0 || RowSource == null)
        {
            ParkAll();
            return;
        }
        var first = extents.IndexAt(top);
        if (first < itemCount - 1 && extents.BottomOf(first) <= top)
            first++; // the window starts in the gap below that row
        // Rows that left come free first, so the rows coming in can reuse them.
        ParkOutside(first, int.MaxValue, bottom);
        var last = first;
        for (var i = first; i < itemCount && (i == first || extents.TopOf(i) < bottom); i++)
        {
            last = i;
            if (!shown.ContainsKey(i))
                shown[i] = Bind(i);
        }
        ParkOutside(first, last);
    }

    /// <summary>The first row on screen and how far its top is below the viewport's top; -1 when none is.</summary>
    private int AnchorRow(out float offset)
    {
        offset = 0;
        if (!CanPlace(out var scroll, out var content) || itemCount != extents.Count)
            return -1;
        var (top, bottom) = Window(scroll, content);
        var anchor = -1;
        foreach (var (index, row) in shown)
        {
            if (row == null || !InRange(index) || extents.BottomOf(index) <= top || extents.TopOf(index) >= bottom)
                continue;
            if (anchor < 0 || index < anchor)
                anchor = index;
        }
        if (anchor >= 0)
            offset = extents.TopOf(anchor) - top;
        return anchor;
    }

    /// <summary>The viewport's top and bottom edges as distances down from the content's top edge.</summary>
    private static (float Top, float Bottom) Window(ScrollRect scroll, RectTransform content)
    {
        var view = scroll.Viewport ?? scroll.RectTransform;
        var viewToContent = view.LocalToWorld * content.WorldToLocal;
        var r = view.Rect;
        var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), viewToContent).Y;
        var b = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), viewToContent).Y;
        var c = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), viewToContent).Y;
        var d = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), viewToContent).Y;
        var contentTop = content.Rect.YMax;
        return (contentTop - MathF.Max(MathF.Max(a, b), MathF.Max(c, d)), contentTop - MathF.Min(MathF.Min(a, b), MathF.Min(c, d)));
    }

    private bool InRange(int index) => index >= 0 && index < itemCount && index < extents.Count;

    private void WarnOnceWithoutContent()
    {
        if (warnedWithoutContent || Scroll?.Content != null)
            return;
        warnedWithoutContent = true;
        Log.Warning("list " + Path + " shows nothing: it needs a scroll view with a content on its object");
    }

    private bool RefuseWhileBinding(string call)
    {
        if (!binding && !placing)
            return false;
        Log.Error("list " + Path + ": " + call + " cannot be called while the list binds its rows");
        return true;
    }

    private string Path => SceneObjectOrNull?.Path ?? "(detached)";

    /// <summary>Places the rows of every enabled list once per frame, after dirty layouts rebuilt.</summary>
    private sealed class ListViewSystem : IFrameSystem
    {
        private readonly List<RecyclingListView> batch = new();

        public FramePhase Phase => FramePhase.Layout;

        public int Order => 10;

        public void Run()
        {
            batch.Clear();
            batch.AddRange(EnabledViews);
            foreach (var view in batch)
            {
                if (!view.IsActiveAndEnabled)
                    continue;
                view.WarnOnceWithoutContent();
                view.UpdateRows();
            }
        }

        public void Reset() => EnabledViews.Clear();
    }
}
