/*
 * Builds the fonts and small UI objects that the tests share. Rect is the base for Panel and
 * Button, which add components to the object it places, and Button adds a Label when it gets a
 * text. The two fonts are loaded on first use and then kept in static fields for the whole run.
 * EventLog writes pointer events to one static list, which outlives a single test.
 */
using System.Numerics;
using Loom.Text;
using Loom.UI;

namespace Loom.Tests.UI;

/// <summary>Builds small UI scenes for tests: canvases, rects, buttons and labels with the shipped Latin font.</summary>
internal static class UITestKit
{
    /// <summary>
    /// Filled by the first read of Font, so the file is read from disk once and tests share the
    /// asset.
    /// </summary>
    private static FontAsset? font;

    /// <summary>The repository's DejaVu Sans (copied next to the tests).</summary>
    public static FontAsset Font => font ??= new FontAsset("DejaVuSans",
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf")));

    private static FontAsset? cjk;

    /// <summary>DejaVu Sans with the repository's Droid Sans Fallback behind it for Chinese and Japanese.</summary>
    public static FontAsset FontWithFallback
    {
        get
        {
            if (cjk != null)
                return cjk;
            // A second asset is made from the same bytes because AddFallback changes the asset it
            // is called on; adding to Font itself would give the default font the fallback too.
            var latin = new FontAsset("DejaVuSansWithFallback", Font.Bytes);
            latin.AddFallback(new FontAsset("DroidSansFallbackFull",
                File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fonts", "DroidSansFallbackFull.ttf"))));
            return cjk = latin;
        }
    }

    /// <summary>
    /// Clears the registry first, so fonts registered by an earlier test are gone and Font is the
    /// one left. UIWorld calls it before each test.
    /// </summary>
    public static void UseDefaultFont()
    {
        FontRegistry.Clear();
        FontRegistry.Register(Font);
    }

    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var o = SceneObject.CreateUI(name);
        var c = o.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        return c;
    }

    /// <summary>A rect under a parent, anchored at the parent's bottom left at <paramref name="position"/> (its bottom left).</summary>
    public static SceneObject Rect(string name, SceneObject parent, Vector2 position, Vector2 size)
    {
        var o = SceneObject.CreateUI(name, parent);
        var rt = o.RectTransform!;
        // Both anchors sit on one point, so SizeDelta is the full size of the rect and not a
        // difference from the parent's size.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return o;
    }

    public static Image Panel(string name, SceneObject parent, Vector2 position, Vector2 size) =>
        Rect(name, parent, position, size).AddComponent<Image>();

    /// <summary>
    /// With a null text the button gets no label. Otherwise the label is stretched over the button
    /// and takes no raycasts, so the pointer hits the button's image.
    /// </summary>
    public static Button Button(string name, SceneObject parent, Vector2 position, Vector2 size, string? text = null)
    {
        var o = Rect(name, parent, position, size);
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        if (text != null)
        {
            var l = Label("Text", o, text);
            l.RectTransform.StretchToParent();
            l.RaycastTarget = false;
        }
        return b;
    }

    /// <summary>
    /// Sets no anchors, size or position; callers that need the label to fill its parent stretch it
    /// themselves.
    /// </summary>
    public static Label Label(string name, SceneObject parent, string text, float size = 32)
    {
        var o = SceneObject.CreateUI(name, parent);
        var l = o.AddComponent<Label>();
        l.FontSize = size;
        l.Text = text;
        return l;
    }

    /// <summary>Records every pointer event an object receives, in order.</summary>
    public sealed class EventLog : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
        IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
    {
        /// <summary>
        /// One list for all objects, so the order of events between two objects can be checked, as
        /// in "A:exit" before "B:enter". Nothing here empties it, so a test clears it before it
        /// starts.
        /// </summary>
        public static readonly List<string> Shared = new();

        private void Add(string what) => Shared.Add(Name + ":" + what);

        public void OnPointerEnter(PointerEventData e) => Add("enter");
        public void OnPointerExit(PointerEventData e) => Add("exit");
        public void OnPointerDown(PointerEventData e) => Add("down");
        public void OnPointerUp(PointerEventData e) => Add("up");
        public void OnPointerClick(PointerEventData e) => Add("click");
        public void OnBeginDrag(PointerEventData e) => Add("begindrag");
        public void OnDrag(PointerEventData e) => Add("drag");
        public void OnEndDrag(PointerEventData e) => Add("enddrag");
        public void OnDrop(PointerEventData e) => Add("drop");
        public void OnScroll(PointerEventData e) => Add("scroll");
    }
}
