using Loom;
using Vesk.Gallery;

namespace MistyHarbour.Toolkit.Gallery;

/// <summary>
/// The toolkit's rows of the developer gallery: one shows the input widgets with the placing board, the other
/// the layout tools, each in the showcase; the widgets are shown when the gallery opens.
/// </summary>
public sealed class ToolkitGalleryRows
{
    public const string PAGE_NAME = "ToolkitPage";

    private readonly DevGallery gallery;
    private SceneObject? page;

    public WidgetsPage? Widgets { get; private set; }
    public LayoutsPage? Layouts { get; private set; }

    private ToolkitGalleryRows(DevGallery gallery)
    {
        this.gallery = gallery;
        var input = gallery.AddRow("输入控件 · 拖放板");
        gallery.AddButton(input, "控件与拖放", ShowWidgets, 220);
        var layout = gallery.AddRow("布局 · 跟随 · 适配");
        gallery.AddButton(layout, "布局工具", ShowLayouts, 170);
        gallery.AddButton(layout, "快照补间", () => Layouts?.ToggleSnapshot(), 170);
    }

    public static ToolkitGalleryRows Add(DevGallery gallery)
    {
        var rows = new ToolkitGalleryRows(gallery);
        rows.ShowWidgets();
        return rows;
    }

    public void ShowWidgets()
    {
        Widgets = new WidgetsPage(NewPage());
        Layouts = null;
    }

    public void ShowLayouts()
    {
        Layouts = new LayoutsPage(NewPage());
        Widgets = null;
    }

    private SceneObject NewPage()
    {
        if (page != null)
            SceneObject.DestroyImmediate(page);
        page = SceneObject.CreateUI(PAGE_NAME, gallery.Showcase);
        page.RectTransform!.StretchToParent();
        return page;
    }
}
