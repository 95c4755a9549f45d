using System.Numerics;
using Loom;
using Loom.UI;

namespace Vesk.Gallery;

/// <summary>
/// The developer gallery of the framework's start path: a panel of rows down the left of the screen, each a
/// title and a line of buttons and labels that try a framework service by hand, and a showcase area on the
/// right where a widget under test is shown. Demo-only: player builds never open it.
/// </summary>
public sealed class DevGallery : Component
{
    public const string OBJECT_NAME = "DevGallery";
    public const string PANEL_NAME = "Rows";
    public const string SHOWCASE_NAME = "Showcase";
    public const float PANEL_WIDTH = 760f;
    public const float ROW_HEIGHT = 130f;
    public const float BUTTON_HEIGHT = 56f;
    public const float GAP = 12f;

    private static readonly Color PanelColour = new(0.05f, 0.07f, 0.12f, 0.88f);
    private static readonly Color ButtonColour = new(0.22f, 0.3f, 0.42f, 1f);
    private static readonly Color TitleColour = new(0.95f, 0.85f, 0.6f, 1f);

    private readonly List<SceneObject> rows = new();
    private readonly Dictionary<SceneObject, float> rowWidths = new();
    private SceneObject? panel;
    private SceneObject? showcase;

    /// <summary>Opens the gallery stretched over a UI layer.</summary>
    public static DevGallery Open(SceneObject layer)
    {
        var obj = SceneObject.CreateUI(OBJECT_NAME, layer);
        obj.RectTransform!.StretchToParent();
        return obj.AddComponent<DevGallery>();
    }

    /// <summary>Where a widget under test is shown: the screen right of the rows.</summary>
    public SceneObject Showcase => showcase ??= MakeShowcase();

    public IReadOnlyList<SceneObject> Rows => rows;

    protected override void Awake()
    {
        panel = SceneObject.CreateUI(PANEL_NAME, SceneObject);
        var rect = panel.RectTransform!;
        rect.AnchorMin = new Vector2(0, 0);
        rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = new Vector2(PANEL_WIDTH, 0);
        rect.AnchoredPosition = Vector2.Zero;
        var back = panel.AddComponent<Image>();
        back.Color = PanelColour;
        showcase ??= MakeShowcase();
    }

    private SceneObject MakeShowcase()
    {
        var area = SceneObject.CreateUI(SHOWCASE_NAME, SceneObject);
        var rect = area.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        // The area right of the panel, dimmed so that a widget stands out from the scene behind.
        rect.OffsetMin = new Vector2(PANEL_WIDTH, 0);
        rect.OffsetMax = Vector2.Zero;
        var dim = area.AddComponent<Image>();
        dim.Color = new Color(0, 0, 0, 0.55f);
        dim.RaycastTarget = false;
        return area;
    }

    /// <summary>A new row at the bottom of the panel, with its title.</summary>
    public SceneObject AddRow(string title)
    {
        var row = SceneObject.CreateUI("Row_" + title, panel!);
        var rect = row.RectTransform!;
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = new Vector2(-2 * GAP, ROW_HEIGHT);
        rect.AnchoredPosition = new Vector2(GAP, -GAP - rows.Count * (ROW_HEIGHT + GAP));
        var label = Text(row, "Title", title, 30, TitleColour, TextAnchor.MiddleLeft);
        Place(label.RectTransform, 0, 0, PANEL_WIDTH - 2 * GAP, 40);
        rows.Add(row);
        rowWidths[row] = 0;
        return row;
    }

    /// <summary>A button at the end of a row's line.</summary>
    public Button AddButton(SceneObject row, string text, Action onClick, float width = 170)
    {
        var obj = SceneObject.CreateUI("Button_" + text, row);
        Place(obj.RectTransform!, NextX(row, width), -48, width, BUTTON_HEIGHT);
        obj.AddComponent<Image>().Color = ButtonColour;
        var button = obj.AddComponent<Button>();
        button.Clicked += _ => onClick();
        var label = Text(obj, "Label", text, 24, Color.White, TextAnchor.MiddleCenter);
        label.RectTransform.StretchToParent();
        return button;
    }

    /// <summary>A label at the end of a row's line, for what a try reports.</summary>
    public Label AddLabel(SceneObject row, string text, float width = 240)
    {
        var label = Text(row, "Label_" + rowWidths[row].ToString(System.Globalization.CultureInfo.InvariantCulture), text, 22,
            new Color(0.85f, 0.9f, 1f, 1f), TextAnchor.MiddleLeft);
        Place(label.RectTransform, NextX(row, width), -48, width, BUTTON_HEIGHT);
        return label;
    }

    private float NextX(SceneObject row, float width)
    {
        var x = rowWidths[row];
        rowWidths[row] = x + width + GAP;
        return x;
    }

    private static void Place(RectTransform rect, float x, float y, float w, float h)
    {
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = new Vector2(w, h);
        rect.AnchoredPosition = new Vector2(x, y);
    }

    private static Label Text(SceneObject parent, string name, string text, float size, Color colour, TextAnchor alignment)
    {
        var label = SceneObject.CreateUI(name, parent).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = colour;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }
}
