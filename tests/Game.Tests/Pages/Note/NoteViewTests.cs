using Loom;
using Loom.Content;
using Loom.Graphics;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Note;
using Xunit;

namespace MistyHarbour.Tests.Pages.Note;

/// <summary>The shipped notebook over the demo's people and clues, with short texts for their keys.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class NoteViewTests : IDisposable
{
    private static readonly Dictionary<string, string?> Texts = new(StringComparer.Ordinal)
    {
        ["— 人物信息暂未解锁 —"] = "-locked-",
        ["姓名："] = "Name:",
        ["???"] = "???",
        ["— 暂未发现线索 —"] = "-unfound-",
        ["note_mo_name"] = "Mo", ["note_mo_1"] = "m1", ["note_mo_2"] = "m2",
        ["note_keeper_name"] = "Keeper", ["note_keeper_1"] = "k1", ["note_keeper_2"] = "k2", ["note_keeper_3"] = "k3",
        ["note_sulan_name"] = "Su Lan", ["note_sulan_1"] = "s1", ["note_sulan_2"] = "s2",
        ["note_bell_rope_name"] = "Rope", ["note_bell_rope_1"] = "r1", ["note_bell_rope_2"] = "r2", ["note_bell_rope_3"] = "r3",
        ["note_pier_note_name"] = "Note", ["note_pier_note_1"] = "n1",
        ["note_page_count"] = "{0} of {1}",
        ["note_alive"] = "alive", ["note_dead"] = "dead",
    };

    private readonly PageWorld world;

    public NoteViewTests()
    {
        var root = MistyHarbour.Boot.ContentLocator.FindRoot()!;
        var content = new ContentFolderResolver(root);
        var pictures = PeoplePictures(root).Concat(["UIRes/ItemIcon/bell_rope.png", "UIRes/ItemIcon/pier_note.png"]);
        var assets = pictures.Select(p => (p, content.Resolve(p, typeof(Sprite))!))
            .Append(("UIRes/Materials/gray.mat", (object)new Loom.Rendering.Material("gray"))).ToArray();
        world = new PageWorld(Texts, null, assets);
        world.Show(PageViewData.EmptyView);
    }

    public void Dispose() => world.Dispose();

    /// <summary>The picture of every person of the shipped notebook, as its asset names them.</summary>
    private static List<string> PeoplePictures(string root)
    {
        using var asset = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "Stages", "NoteConfigData.asset")));
        return asset.RootElement.GetProperty("NoteConfigDataHub").GetProperty("NoteRoleDataList").EnumerateArray()
            .Select(r => NoteView.RolePictureFolder + r.GetProperty("iconPath").GetString()).ToList();
    }

    private static NoteView View => (NoteView)PageViewData.NoteView.pageView!;

    private static NoteConfigDataHub Hub => ((NoteConfigData)AssetResolver.Current.Resolve("Stages/NoteConfigData.asset", typeof(DataAsset))!).NoteConfigDataHub;

    private float Get(string key) => world.Flow.playerData!.GetFloat(key);

    private Routine Open(string levels = "")
    {
        foreach (var pair in levels.Split(';', StringSplitOptions.RemoveEmptyEntries))
            world.Flow.playerData!.SetFloat(pair.Split('=')[0], float.Parse(pair.Split('=')[1], System.Globalization.CultureInfo.InvariantCulture));
        return world.Open(PageViewData.NoteView);
    }

    private static Loom.Rendering.Material? Look(Loom.UI.Button button) => button.SceneObject.GetComponent<Loom.UI.Image>()!.Material;

    private void Press(Component button)
    {
        world.Driver.Click(button);
        world.Host.Step();
    }

    private void GoTo(int index)
    {
        for (var i = 0; i < index; i++)
            Press(View.btnRight!);
    }

    /// <summary>
    /// Paging through several people, the page line is the one count of pages the notebook draws: no lone mark
    /// (a dot) stands under the portrait where a player takes it for a page dot; whether a person lives is said
    /// in words.
    /// </summary>
    [Fact]
    public void Paging_the_people_draws_one_page_line_and_no_mark_that_reads_as_a_page_dot()
    {
        Open("NoteRoleNum#sulan=2");
        var count = Hub.NoteRoleDataList.Count;
        Assert.True(count > 2, "the notebook has too few people to page through: " + count);
        for (var i = 0; i < count; i++)
        {
            var drawn = world.Driver.VisibleTexts();
            Assert.Single(drawn, t => t == (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " of " + count.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var arrows = new[] { View.btnLeft!, View.btnRight! }.SelectMany(b => b.SceneObject.GetComponentsInChildren<Loom.UI.Label>()).Select(l => l.Text).ToList();
            Assert.DoesNotContain(drawn, t => t.Trim().Length == 1 && !char.IsLetterOrDigit(t.Trim()[0]) && !arrows.Contains(t));
            if (View.goAlive!.ActiveInHierarchy)
                Assert.Contains("alive", drawn);
            if (View.goDead!.ActiveInHierarchy)
                Assert.Contains("dead", drawn);
            Press(View.btnRight!);
        }
    }

    /// <summary>
    /// Paging through the people, each portrait is a head-and-shoulders bust like the others, never a full-length
    /// figure: what it shows (its opaque pixels) stands about as tall as it is wide, and all are drawn at one size.
    /// </summary>
    [Fact]
    public void Every_persons_portrait_is_a_bust_drawn_at_one_size()
    {
        Open(string.Join(";", Hub.NoteRoleDataList.Select(r => "NoteRoleNum#" + r.Id + "=1")));
        var sizes = new List<(string Id, System.Numerics.Vector2 Size)>();
        foreach (var role in Hub.NoteRoleDataList)
        {
            var head = View.roleHead!;
            Assert.True(head.SceneObject.ActiveInHierarchy, role.Id + ": no portrait shown");
            var (width, height) = OpaqueSize(head.Sprite!);
            Assert.True(height <= BustTallness * width,
                role.Id + ": its portrait shows " + width + " by " + height + " pixels, taller than a head and shoulders");
            sizes.Add((role.Id, head.RectTransform.Rect.Size));
            Press(View.btnRight!);
        }
        Assert.True(sizes.Select(s => s.Size).Distinct().Count() == 1,
            "the portraits are drawn at different sizes: " + string.Join(", ", sizes.Select(s => s.Id + " " + s.Size)));
    }

    /// <summary>
    /// Chun's bust wears her hair as her story portrait does, in a bun high on either side: across the row through
    /// the buns the hair stands out past the round crown on both sides, wider than the face below it.
    /// </summary>
    [Fact]
    public void Chuns_bust_wears_the_two_buns_of_her_portrait()
    {
        var index = Hub.NoteRoleDataList.FindIndex(r => r.Id == "chun");
        Open("NoteRoleNum#chun=1");
        GoTo(index);
        var sprite = View.roleHead!.Sprite!;
        var r = sprite.Rect;
        var row = (int)(r.Y + r.Height) - 1 - (int)(r.Height * BunRow);
        var shown = Enumerable.Range((int)r.X, (int)r.Width).Where(x => sprite.Texture.GetPixel(x, row).A > 0.5f).ToList();
        Assert.NotEmpty(shown);
        var span = shown.Max() - shown.Min() + 1;
        Assert.True(span >= BunSpan * r.Width, "across the buns' row the hair is " + span + " of " + r.Width + " pixels wide: no buns");
    }

    /// <summary>The buns' row from the bust's top, and the share of its width they span between them.</summary>
    private const float BunRow = 0.17f;
    private const float BunSpan = 0.6f;

    /// <summary>How much taller than wide a bust shows at most: the head over a pair of shoulders as wide as the card.</summary>
    private const float BustTallness = 1.4f;

    /// <summary>The width and height of what a picture shows: the bounds of its texels that are more than half opaque.</summary>
    private static (int Width, int Height) OpaqueSize(Sprite sprite)
    {
        var r = sprite.Rect;
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (var y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
        {
            for (var x = (int)r.X; x < (int)(r.X + r.Width); x++)
            {
                if (sprite.Texture.GetPixel(x, y).A <= 0.5f)
                    continue;
                (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
            }
        }
        return x1 < 0 ? (0, 0) : (x1 - x0 + 1, y1 - y0 + 1);
    }

    [Theory]
    [InlineData(0, "", "Mo\n\nm1\n\n-locked-", 1f, true)]
    [InlineData(0, "NoteRoleNum#mo=2", "Mo\n\nm1\n\nm2", 2f, true)]
    [InlineData(2, "", "Name: ???\n\n-locked-\n\n-locked-\n\n-locked-", 0f, false)]
    [InlineData(2, "NoteRoleNum#keeper=2.7", "Keeper\n\nk1\n\nk2\n\n-locked-", 2.7f, true)]
    [InlineData(2, "NoteRoleNum#keeper=1;NoteRoleNumStored#keeper=3", "Keeper\n\nk1\n\nk2\n\nk3", 3f, true)]
    [InlineData(4, "NoteRoleNum#sulan=1", "Su Lan\n\ns1\n\n-locked-", 1f, true)]
    [InlineData(4, "NoteRoleNum#sulan=2", "Su Lan\n\ns1\n\ns2", 2f, false)]
    public void A_person_reveals_details_by_level_and_the_page_stores_the_level(int index, string levels, string text, float stored, bool alive)
    {
        Open(levels);
        GoTo(index);
        var id = Hub.NoteRoleDataList[index].Id;

        Assert.Equal(text, View.txtRole!.Text);
        Assert.Equal(stored, Get(NoteView.RoleStoredPrefix + id));
        var met = text != "Name: ???\n\n-locked-\n\n-locked-\n\n-locked-";
        Assert.Equal(met && alive, View.goAlive!.ActiveSelf);
        Assert.Equal(met && !alive, View.goDead!.ActiveSelf);
        Assert.Equal(met ? Color.White : Color.Black, View.roleHead!.Color);
        Assert.Equal(met && !alive, View.roleHead.Material != null);
    }

    [Theory]
    [InlineData(0, "", "0 / 3", "???\n\n-unfound-\n\n-unfound-\n\n-unfound-", 0f)]
    [InlineData(0, "NoteClueNum#bell_rope=1", "3 / 3", "Rope\n\nr1\n\nr2\n\nr3", 1f)]
    [InlineData(0, "NoteClueNumStored#bell_rope=1", "3 / 3", "Rope\n\nr1\n\nr2\n\nr3", 1f)]
    [InlineData(1, "NoteClueNum#pier_note=0.5", "", "???\n\n-unfound-", 0.5f)]
    [InlineData(1, "NoteClueNum#pier_note=4", "", "Note\n\nn1", 4f)]
    public void A_clue_is_undiscovered_or_shown_whole_and_the_page_stores_its_level(int index, string levels, string count, string text, float stored)
    {
        // The rope as a clue counted in its three details, which the count line under its picture says.
        Hub.NoteClueDataList[0].clueNum = 3;
        Open(levels);
        Press(View.clueToggle!);
        GoTo(index);
        var id = Hub.NoteClueDataList[index].Id;

        Assert.True(View.clueView!.ActiveSelf);
        Assert.False(View.roleView!.ActiveSelf);
        Assert.Equal(count, View.txtClueNum!.Text);
        Assert.Equal(text, View.txtClue!.Text);
        Assert.Equal(stored, Get(NoteView.ClueStoredPrefix + id));
    }

    /// <summary>
    /// Every found clue of the shipped notebook draws one count, its page line: no second count under its picture
    /// that a player reads as another page count.
    /// </summary>
    [Fact]
    public void Each_clue_page_draws_one_count()
    {
        Open(string.Join(";", Hub.NoteClueDataList.Select(c => "NoteClueNum#" + c.Id + "=1")));
        Press(View.clueToggle!);
        for (var i = 0; i < Hub.NoteClueDataList.Count; i++)
        {
            var counts = world.Driver.VisibleTexts().Where(t => CountLike.IsMatch(t)).ToList();
            Assert.True(counts.Count == 1, Hub.NoteClueDataList[i].Id + " draws " + counts.Count + " counts: " + string.Join(" | ", counts));
            Press(View.btnRight!);
        }
    }

    /// <summary>A text that counts: "1 of 3" (the page line here) or "3 / 3".</summary>
    private static readonly System.Text.RegularExpressions.Regex CountLike = new(@"^\s*\d+\s*(/|of)\s*\d+\s*$");

    [Fact]
    public void A_lowered_story_level_still_shows_the_level_shown_before()
    {
        var first = Open("NoteRoleNum#mo=2");
        world.Driver.Click(View.closeBtn!);
        world.Host.Step(2);
        Assert.True(first.IsDone);

        world.Flow.playerData!.SetFloat("NoteRoleNum#mo", 0f);
        Open();
        Assert.Equal("Mo\n\nm1\n\nm2", View.txtRole!.Text);
    }

    [Fact]
    public void The_end_arrows_are_grey_and_ignore_presses_and_each_tab_keeps_its_entry()
    {
        Open("NoteRoleNum#sulan=1");
        Assert.True(Look(View.btnLeft!) != null);
        Press(View.btnLeft!);
        Assert.Equal(0, View.RoleIndex);
        GoTo(Hub.NoteRoleDataList.Count + 2);
        Assert.Equal(Hub.NoteRoleDataList.Count - 1, View.RoleIndex);
        Assert.True(Look(View.btnRight!) != null);
        Assert.Null(Look(View.btnLeft!));

        Press(View.clueToggle!);
        Assert.Equal(0, View.ClueIndex);
        Press(View.roleToggle!);
        Assert.Equal(Hub.NoteRoleDataList.Count - 1, View.RoleIndex);
        Assert.StartsWith("Su Lan", View.txtRole!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void An_empty_list_hides_the_entry_and_greys_both_arrows()
    {
        Hub.NoteClueDataList.Clear();
        Open();
        Press(View.clueToggle!);

        Assert.All(View.clueView!.Children, c => Assert.False(c.ActiveSelf));
        Assert.NotNull(Look(View.btnLeft!));
        Assert.NotNull(Look(View.btnRight!));
        Press(View.btnRight!);
        Assert.Equal(0, View.ClueIndex);
    }

    [Theory]
    [InlineData("1,5;2;0")]
    [InlineData("10;20")]
    [InlineData("")]
    public void A_bad_picture_place_keeps_the_templates_and_is_logged_and_a_missing_detail_list_reads_as_empty(string iconPos)
    {
        Hub.NoteRoleDataList[0].iconPos = iconPos;
        Hub.NoteRoleDataList[0].detailIntroArray = null;
        var template = ((Template)AssetResolver.Current.Resolve("PageView/NoteView.prefab", typeof(Template))!);
        Open();

        Assert.Equal("Mo", View.txtRole!.Text);
        Assert.Contains(PageWorld.Errors, e => e.Contains("iconPos=" + iconPos, StringComparison.Ordinal));
        Press(View.btnRight!);
        Press(View.btnLeft!);
        Assert.Equal("Mo", View.txtRole.Text);
        Assert.NotNull(template);
    }

    /// <summary>
    /// On every page of both tabs the page line says which entry of how many it is, and only an arrow that leads
    /// to another entry is on: off at the first entry to the left, at the last to the right.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_page_says_its_place_and_only_the_arrows_that_lead_somewhere_are_on(bool people)
    {
        Open();
        if (!people)
            Press(View.clueToggle!);
        var count = people ? Hub.NoteRoleDataList.Count : Hub.NoteClueDataList.Count;
        Assert.True(count > 1);
        for (var i = 0; i < count; i++)
        {
            Assert.Equal((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " of " + count.ToString(System.Globalization.CultureInfo.InvariantCulture), View.txtPageCount!.Text);
            Assert.True(world.Driver.IsShown(View.txtPageCount.Text));
            Assert.Equal(i > 0, View.btnLeft!.Interactable);
            Assert.Equal(i < count - 1, View.btnRight!.Interactable);
            Assert.Equal(i > 0 ? 1f : PageButtons.OffAlpha, View.btnLeft.SceneObject.GetComponent<Loom.UI.CanvasGroup>()!.Alpha);
            Assert.Equal(i < count - 1 ? 1f : PageButtons.OffAlpha, View.btnRight.SceneObject.GetComponent<Loom.UI.CanvasGroup>()!.Alpha);
            Press(View.btnRight!);
        }
        Assert.Equal(count - 1, people ? View.RoleIndex : View.ClueIndex);
    }

    /// <summary>The arrows, the close button, the page line and the texts of both tabs stand inside the panel's gold rim with room to spare.</summary>
    [Fact]
    public void The_arrows_and_words_stand_inside_the_notebooks_rim()
    {
        Open("NoteRoleNum#mo=2;NoteClueNum#bell_rope=1");
        Loom.UI.LayoutRebuilder.RebuildDirty();
        var inner = MistyHarbour.Tests.Support.ScreenRects.InsideRim(View.btnLeft!.SceneObject.Parent!.RectTransform!.WorldRect);
        foreach (var tab in new[] { View.roleToggle!, View.clueToggle! })
        {
            Press(tab);
            Loom.UI.LayoutRebuilder.RebuildDirty();
            foreach (var button in new[] { View.btnLeft!, View.btnRight!, View.closeBtn! })
            {
                var at = button.RectTransform!.WorldRect;
                Assert.True(MistyHarbour.Tests.Support.ScreenRects.InsideWithMargin(at, inner), button.SceneObject.Name + " at " + at + " lies on the notebook's rim " + inner);
            }
            foreach (var label in new[] { View.txtPageCount!, View.txtRole!, View.txtClue!, View.txtClueNum! }.Where(l => l.SceneObject.ActiveInHierarchy && l.PlainText.Length > 0))
            {
                var words = MistyHarbour.Tests.Support.ScreenRects.Words(label);
                Assert.True(MistyHarbour.Tests.Support.ScreenRects.InsideWithMargin(words, inner), "\"" + label.PlainText + "\" at " + words + " lies on the notebook's rim " + inner);
                foreach (var arrow in new[] { View.btnLeft!, View.btnRight! })
                    Assert.False(arrow.RectTransform!.WorldRect.Overlaps(words), "\"" + label.PlainText + "\" runs under " + arrow.SceneObject.Name);
            }
        }
    }
}
