using System.Globalization;
using System.Text.Json;
using Loom;
using Loom.Content;
using Loom.Graphics;

namespace MistyHarbour.Pages;

/// <summary>
/// The content build's check that the text of every panel a player reads stands on a ground that hides what lies
/// behind it, and in a colour that can be read against that ground.
/// <para>
/// Which templates count: the pages ("PageView/"), the page framework's popup and panel ("UI/"), the story
/// screen's dialogue box, option rows, name plate and backlog ("StoryScreen/"), the clue board's chapters
/// ("ClueCollection/"), the scenes the story shows in a page ("PageContent/"), the games of the puzzle room, the
/// workbench and the attic ("Puzzles/", "HandsOn/", "SceneGames/"), and every room window (an object named "Window_…", the name a room opens it by) of the
/// rooms and figures ("WalkMap/", "Walker/"). The exempt templates of <see cref="Exempt"/> are the screens whose
/// words deliberately stand on the picture of the scene itself; the list is exact, so an exempt template that is
/// gone fails the check until it is taken off.
/// </para>
/// <para>
/// A label's ground is the first graphic drawn before it that covers it: going up from the label, an earlier
/// sibling (of the label or of one of its parents inside the panel) that covers it (stretched over their parent,
/// or at the same place and at least as large), or else the parent itself. Graphics nearly invisible (click
/// catchers, masks) are looked through. A picture counts with the opacity at its middle (the inside of a
/// panel) times its tint, a flat colour with its own; a ground that is not opaque is laid over the grounds
/// beneath it in the panel, and the whole under <see cref="MinGroundAlpha"/> shows the scene through. A label without any ground in its panel stands on nothing. The colour of the text against a ground
/// of known colour (a flat colour, or a picture's mean colour under its tint) must reach a contrast ratio of
/// <see cref="MinContrast"/>; a figure's ground has no one colour and is taken as opaque.
/// </para>
/// </summary>
public sealed class PanelGroundCheck : ContentCheck
{
    /// <summary>
    /// The least opacity of a ground: solid. A ground of 240 of 255 still lets a lit room's picture show through a
    /// dark panel, so nothing less counts.
    /// </summary>
    public const float MinGroundAlpha = 1f;

    /// <summary>The least contrast ratio (relative luminance) between a text and its ground.</summary>
    public const float MinContrast = 3f;

    /// <summary>Graphics fainter than this are looked through: they catch clicks or mask, they are not grounds.</summary>
    public const float InvisibleAlpha = 0.05f;

    /// <summary>The folders whose templates are panels as a whole.</summary>
    public static readonly string[] PanelFolders = ["PageView/", "UI/", "StoryScreen/", "ClueCollection/", "PageContent/", "Puzzles/", "HandsOn/", "SceneGames/"];

    /// <summary>The folders whose templates hold room windows.</summary>
    public static readonly string[] WindowFolders = ["WalkMap/", "Walker/"];

    /// <summary>The name a room window's object starts with.</summary>
    public const string WindowPrefix = "Window_";

    /// <summary>
    /// The templates left out, each with why: its words stand on the scene's own picture by design.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Exempt = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["PageView/StartPage.prefab"] = "the title's version, notice and licence lines stand on the title picture behind the page",
        ["PageView/WalkGame.prefab"] = "the room's own display: the role's name and the sanity words are drawn over the room",
        ["StoryScreen/StoryScreen.prefab"] = "the stage: the key hint stands over the scene's picture; its panels (the text box, the name plates, the option rows, the time-up line, the backlog) are templates of their own",
        ["StoryScreen/HistoryChatItem.prefab"] = "a row of the backlog, read on the backlog's ground where the backlog lays it out (checked there)",
        ["ClueCollection/Chapter_0.prefab"] = "the clue board's role name stands on the board's picture of its page",
    };

    private static readonly string[] GraphicTypes = ["Image", "RawImage", "AspectCutImage"];
    private const string FigureType = "UIFigure";
    private const string LabelType = "Label";

    /// <summary>What lies under a label: a graphic's opacity and, when it has one, its colour.</summary>
    private readonly record struct Ground(string Name, float Alpha, Color? Colour);

    protected override IReadOnlyList<string> Faults(ContentScan content)
    {
        var faults = new List<string>();
        if (!Directory.Exists(content.Root))
            return faults;
        var reader = new Reader(content.Files);
        var any = false;
        foreach (var address in reader.Set.Addresses.Where(a => a.EndsWith(PageViewData.TemplateExtension, StringComparison.Ordinal)))
        {
            var whole = PanelFolders.Any(f => address.StartsWith(f, StringComparison.Ordinal));
            var windows = WindowFolders.Any(f => address.StartsWith(f, StringComparison.Ordinal));
            if (!whole && !windows)
                continue;
            any = true;
            if (Exempt.ContainsKey(address))
                continue;
            if (reader.Template(address) is not { } root)
                continue; // the template check reports a file that does not read
            if (whole)
                CheckPanel(reader, address, root, faults);
            else
            {
                foreach (var window in Windows(root))
                    CheckPanel(reader, address + " " + NameOf(window), window, faults);
            }
        }
        if (any)
        {
            foreach (var exempt in Exempt.Keys.Where(a => !reader.Set.Contains(a)))
                faults.Add(exempt + ": 豁免的面板模板已不存在，请从 PanelGroundCheck.Exempt 中删除"
                    + " (the exempt panel template is gone: remove it from PanelGroundCheck.Exempt)");
        }
        return faults;
    }

    private static IEnumerable<JsonElement> Windows(JsonElement node)
    {
        if (NameOf(node).StartsWith(WindowPrefix, StringComparison.Ordinal))
        {
            yield return node;
            yield break;
        }
        foreach (var child in Children(node))
        {
            foreach (var w in Windows(child))
                yield return w;
        }
    }

    private static void CheckPanel(Reader reader, string where, JsonElement panel, List<string> faults)
    {
        var path = new List<(JsonElement Node, int Index)>();
        Walk(reader, panel, 0, path, where, faults);
    }

    private static void Walk(Reader reader, JsonElement node, int index, List<(JsonElement Node, int Index)> path, string where, List<string> faults)
    {
        path.Add((node, index));
        foreach (var label in reader.Components(node).Where(c => TypeOf(c) == LabelType))
            CheckLabel(reader, path, label, where, faults);
        var i = 0;
        foreach (var child in reader.Children(node))
            Walk(reader, child, i++, path, where, faults);
        path.RemoveAt(path.Count - 1);
    }

    private static void CheckLabel(Reader reader, List<(JsonElement Node, int Index)> path, JsonElement label, string where, List<string> faults)
    {
        var named = string.Join("/", path.Skip(1).Select(p => NameOf(p.Node)));
        if (named.Length == 0)
            named = NameOf(path[0].Node);
        if (GroundOf(reader, path) is not { } ground)
        {
            faults.Add(where + " " + named + ": 文字没有底，直接压在场景上（给它的面板一张不透明的底图）"
                + " (the text has no ground and stands on the scene: give its panel an opaque ground picture)");
            return;
        }
        if (ground.Alpha < MinGroundAlpha - 0.001f)
        {
            faults.Add(where + " " + named + ": 文字的底 " + ground.Name + " 透明度 " + Number(ground.Alpha) + "，低于 " + Number(MinGroundAlpha)
                + "，场景会透出来"
                + " (the text's ground " + ground.Name + " has opacity " + Number(ground.Alpha) + ", below " + Number(MinGroundAlpha)
                + ": the scene shows through)");
            return;
        }
        var text = ColourOf(label, "Color") ?? Color.White;
        if (ground.Colour is not { } back || text.A < InvisibleAlpha)
            return; // a figure's ground, or a text that is coloured when it is shown
        var seen = new Color(Mix(back.R, text.R, text.A), Mix(back.G, text.G, text.A), Mix(back.B, text.B, text.A));
        var ratio = Contrast(seen, back);
        if (ratio < MinContrast)
            faults.Add(where + " " + named + ": 文字与底 " + ground.Name + " 的对比度 " + Number(ratio) + "，低于 " + Number(MinContrast)
                + " (the text's contrast with its ground " + ground.Name + " is " + Number(ratio) + ", below " + Number(MinContrast) + ")");
    }

    private static float Mix(float back, float front, float alpha) => back + (front - back) * alpha;

    /// <summary>The contrast ratio of two colours by their relative luminance (1 to 21).</summary>
    public static float Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private static float Luminance(Color c)
    {
        static float Linear(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);
    }

    /// <summary>
    /// What the label stands on: the graphics under it, nearest first, laid over one another until they hide the
    /// scene or the panel ends; none when nothing in the panel is under it.
    /// </summary>
    private static Ground? GroundOf(Reader reader, List<(JsonElement Node, int Index)> path)
    {
        Ground? nearest = null;
        float alpha = 0f, r = 0f, g = 0f, b = 0f;
        var known = true;
        foreach (var under in GraphicsUnder(reader, path))
        {
            nearest ??= under;
            var share = (1f - alpha) * under.Alpha;
            if (under.Colour is { } c)
                (r, g, b) = (r + share * c.R, g + share * c.G, b + share * c.B);
            else
                known = false;
            alpha += share;
            if (alpha >= 0.999f)
                break;
        }
        if (nearest is not { } top)
            return null;
        Color? colour = known && alpha > 0f ? new Color(r / alpha, g / alpha, b / alpha) : null;
        return new Ground(top.Name, alpha, colour);
    }

    private static IEnumerable<Ground> GraphicsUnder(Reader reader, List<(JsonElement Node, int Index)> path)
    {
        var areas = Areas(reader, path);
        var text = areas[^1];
        for (var i = path.Count - 1; i > 0; i--)
        {
            var (node, index) = path[i];
            var parent = path[i - 1].Node;
            var siblings = reader.Children(parent).ToList();
            for (var j = index - 1; j >= 0; j--)
            {
                var sibling = siblings[j];
                if (IsActive(sibling) && Covers(sibling, node) && GraphicOf(reader, sibling) is { } covering)
                    yield return covering;
            }
            // A parent is a ground only where the text lies on it: a strip standing out past its panel has the
            // scene behind it, however solid the panel is.
            if (Within(text, areas[i - 1]) && GraphicOf(reader, parent) is { } under)
                yield return under;
        }
    }

    /// <summary>The width and height a stretched panel root is laid out at: the screen's.</summary>
    public static readonly (float X, float Y) Screen = (1920f, 1080f);

    /// <summary>Overhangs smaller than this many units are rounding, not text past the ground's edge.</summary>
    private const float EdgeTolerance = 1f;

    private readonly record struct Area(float XMin, float YMin, float XMax, float YMax);

    /// <summary>
    /// Where each object of the path lies, laid out from the panel's root down (a stretched root over the
    /// screen, one with a size of its own at that size), in the root's units.
    /// </summary>
    private static List<Area> Areas(Reader reader, List<(JsonElement Node, int Index)> path)
    {
        var areas = new List<Area>(path.Count);
        var parent = new Area(0f, 0f, Screen.X, Screen.Y);
        foreach (var (node, _) in path)
        {
            var r = RectOf(node, reader.NestedRect(node));
            var (w, h) = (parent.XMax - parent.XMin, parent.YMax - parent.YMin);
            var size = ((r.AnchorMax.Item1 - r.AnchorMin.Item1) * w + r.Size.X, (r.AnchorMax.Item2 - r.AnchorMin.Item2) * h + r.Size.Y);
            var pivotX = parent.XMin + (r.AnchorMin.Item1 + (r.AnchorMax.Item1 - r.AnchorMin.Item1) * r.Pivot.Item1) * w + r.Position.Item1;
            var pivotY = parent.YMin + (r.AnchorMin.Item2 + (r.AnchorMax.Item2 - r.AnchorMin.Item2) * r.Pivot.Item2) * h + r.Position.Item2;
            var xMin = pivotX - r.Pivot.Item1 * size.Item1;
            var yMin = pivotY - r.Pivot.Item2 * size.Item2;
            parent = new Area(xMin, yMin, xMin + size.Item1, yMin + size.Item2);
            areas.Add(parent);
        }
        return areas;
    }

    private static bool Within(Area inner, Area outer) =>
        inner.XMin >= outer.XMin - EdgeTolerance && inner.XMax <= outer.XMax + EdgeTolerance
        && inner.YMin >= outer.YMin - EdgeTolerance && inner.YMax <= outer.YMax + EdgeTolerance;

    private static Ground? GraphicOf(Reader reader, JsonElement node)
    {
        foreach (var component in reader.Components(node))
        {
            var type = TypeOf(component);
            if (type == FigureType)
                return new Ground(NameOf(node), 1f, null);
            if (!GraphicTypes.Contains(type))
                continue;
            var tint = ColourOf(component, "Color") ?? Color.White;
            var alpha = tint.A;
            if (component.TryGetProperty("Alpha", out var a) && a.ValueKind == JsonValueKind.Number)
                alpha *= a.GetSingle();
            Color colour = tint;
            var picture = AssetOf(component, "Sprite") ?? AssetOf(component, "Texture");
            if (picture != null && reader.Picture(picture) is { } look)
            {
                alpha *= look.MiddleAlpha;
                colour = new Color(tint.R * look.Mean.R, tint.G * look.Mean.G, tint.B * look.Mean.B);
            }
            if (alpha < InvisibleAlpha)
                return null;
            return new Ground(NameOf(node) + (picture != null ? " (" + picture + ")" : ""), alpha, colour with { A = 1f });
        }
        return null;
    }

    /// <summary>Whether the earlier sibling lies over the whole of the node: stretched, or at its place and no smaller.</summary>
    private static bool Covers(JsonElement sibling, JsonElement node)
    {
        var s = RectOf(sibling);
        if (s.AnchorMin == (0f, 0f) && s.AnchorMax == (1f, 1f) && s.Size.X >= 0 && s.Size.Y >= 0)
            return true;
        var n = RectOf(node);
        return s.AnchorMin == n.AnchorMin && s.AnchorMax == n.AnchorMax && s.Position == n.Position && s.Pivot == n.Pivot
            && s.Size.X >= n.Size.X && s.Size.Y >= n.Size.Y;
    }

    private readonly record struct RectValues((float, float) AnchorMin, (float, float) AnchorMax, (float X, float Y) Size, (float, float) Position, (float, float) Pivot);

    private static RectValues RectOf(JsonElement node, JsonElement? under = null)
    {
        var own = node.TryGetProperty("rect", out var r) && r.ValueKind == JsonValueKind.Object ? r : (JsonElement?)null;
        if (own == null && under == null)
            return new RectValues((0.5f, 0.5f), (0.5f, 0.5f), (100f, 100f), (0f, 0f), (0.5f, 0.5f));
        (float, float) Value(string key, float fallback) =>
            Pair(own, key) ?? Pair(under, key) ?? (fallback, fallback);
        return new RectValues(Value("anchorMin", 0.5f), Value("anchorMax", 0.5f), Value("sizeDelta", 100f),
            Value("anchoredPosition", 0f), Value("pivot", 0.5f));
    }

    private static (float, float)? Pair(JsonElement? rect, string key)
    {
        if (rect is { } section && section.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Array && v.GetArrayLength() >= 2
            && v[0].ValueKind == JsonValueKind.Number && v[1].ValueKind == JsonValueKind.Number)
            return (v[0].GetSingle(), v[1].GetSingle());
        return null;
    }

    private static bool IsActive(JsonElement node) =>
        !node.TryGetProperty("active", out var a) || a.ValueKind != JsonValueKind.False;

    private static string NameOf(JsonElement node) =>
        node.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() ?? "" : "";

    private static string TypeOf(JsonElement component) =>
        component.TryGetProperty("$type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() ?? "" : "";

    private static string? AssetOf(JsonElement component, string field) =>
        component.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Object && v.TryGetProperty("$asset", out var a)
            && a.ValueKind == JsonValueKind.String ? a.GetString() : null;

    private static Color? ColourOf(JsonElement component, string field)
    {
        if (!component.TryGetProperty(field, out var v))
            return null;
        if (v.ValueKind == JsonValueKind.String)
            return Color.TryParseHtml(v.GetString(), out var c) ? c : null;
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() >= 3 && v.EnumerateArray().All(e => e.ValueKind == JsonValueKind.Number))
            return new Color(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle(), v.GetArrayLength() > 3 ? v[3].GetSingle() : 1f);
        return null;
    }

    private static List<JsonElement> Children(JsonElement node) =>
        node.TryGetProperty("children", out var c) && c.ValueKind == JsonValueKind.Array ? c.EnumerateArray().ToList() : [];

    private static string Number(float value) => value.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>A picture as a ground: the opacity at its middle and the mean colour of what it paints.</summary>
    private readonly record struct PictureLook(float MiddleAlpha, Color Mean);

    /// <summary>Reads templates, their nested templates and pictures once each.</summary>
    private sealed class Reader(ContentSet set)
    {
        private readonly Dictionary<string, JsonElement?> templates = new(StringComparer.Ordinal);
        private readonly Dictionary<string, PictureLook?> pictures = new(StringComparer.Ordinal);

        public ContentSet Set { get; } = set;

        public JsonElement? Template(string address)
        {
            if (templates.TryGetValue(address, out var known))
                return known;
            JsonElement? root = null;
            if (Set.Contains(address))
            {
                try
                {
                    using var document = JsonDocument.Parse(File.ReadAllBytes(Set.FullPath(address)),
                        new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                    root = document.RootElement.Clone();
                }
                catch (JsonException)
                {
                    root = null;
                }
            }
            templates[address] = root;
            return root;
        }

        /// <summary>A node's components, after those of the template it is an instance of.</summary>
        public IEnumerable<JsonElement> Components(JsonElement node)
        {
            var own = node.TryGetProperty("components", out var c) && c.ValueKind == JsonValueKind.Array ? c.EnumerateArray().ToList() : [];
            if (Nested(node) is { } nested && nested.TryGetProperty("components", out var inner) && inner.ValueKind == JsonValueKind.Array)
                return inner.EnumerateArray().Concat(own);
            return own;
        }

        /// <summary>A node's children, after those of the template it is an instance of.</summary>
        public IEnumerable<JsonElement> Children(JsonElement node)
        {
            var own = PanelGroundCheck.Children(node);
            return Nested(node) is { } nested ? PanelGroundCheck.Children(nested).Concat(own) : own;
        }

        /// <summary>The rect of the template the object is an instance of, which its own rect's values override.</summary>
        public JsonElement? NestedRect(JsonElement node) =>
            Nested(node) is { } nested && nested.TryGetProperty("rect", out var r) && r.ValueKind == JsonValueKind.Object ? r : null;

        private JsonElement? Nested(JsonElement node) =>
            node.TryGetProperty("instance", out var i) && i.ValueKind == JsonValueKind.Object && i.TryGetProperty("$asset", out var a)
                && a.ValueKind == JsonValueKind.String && a.GetString() is { } address ? Template(address) : null;

        public PictureLook? Picture(string address)
        {
            if (pictures.TryGetValue(address, out var known))
                return known;
            PictureLook? look = null;
            if (Set.Contains(address) && Texture2D.Decode(File.ReadAllBytes(Set.FullPath(address)), address) is { } texture
                && texture.Width > 0 && texture.Height > 0)
                look = LookOf(texture);
            pictures[address] = look;
            return look;
        }

        private static PictureLook LookOf(Texture2D texture)
        {
            double r = 0, g = 0, b = 0, weight = 0;
            for (var y = 0; y < texture.Height; y++)
            {
                for (var x = 0; x < texture.Width; x++)
                {
                    var p = texture.GetPixel(x, y);
                    r += p.R * p.A;
                    g += p.G * p.A;
                    b += p.B * p.A;
                    weight += p.A;
                }
            }
            var middle = texture.GetPixel(texture.Width / 2, texture.Height / 2).A;
            var mean = weight > 0 ? new Color((float)(r / weight), (float)(g / weight), (float)(b / weight)) : new Color(0f, 0f, 0f);
            return new PictureLook(middle, mean);
        }
    }
}
