/*
 * Tests the components that tie labels and images to the current language: they take text, font,
 * material or picture from LocalizationMgr and renew them when the language changes. The
 * constructor builds a world with language tables and one picture per supported language, runs
 * Init in simplified Chinese and creates a canvas; tests then add labels or images, localise them
 * and switch. Reference counts and the record pool show whether components give back what they
 * hold. LocalizerSampleTests skips Init, because the sample component has to do that itself.
 */
using Loom;
using Loom.Graphics;
using Loom.Text;
using Loom.UI;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Services;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class LocalizerTests : IDisposable
{
    private readonly ServiceWorld world = new();
    private readonly SceneObject canvas;

    /// <summary>
    /// Assets are put in before the world starts, and Init runs before any label exists, so
    /// localising finds a current language.
    /// </summary>
    public LocalizerTests()
    {
        Languages.RegisterFonts();
        // Name and width differ by language, so a test can tell from the sprite which language it
        // was loaded for.
        foreach (var language in LocalizationMgr.supportLanguages)
            world.Put("pictures", $"UIRes/LocalizerUIRes/{language}/L.png", Sprite.FromTexture(new Texture2D(8 + (int)language, 4, language.ToString())));
        world.Put("pictures", "UIRes/other.png", Sprite.FromTexture(new Texture2D(1, 1)));
        Languages.Put(world).Start();
        LocalizationMgr.DeviceLanguage = () => Language.ChineseSimplified;
        LocalizationMgr.Init();
        canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
    }

    public void Dispose() => world.Dispose();

    private Label NewLabel(string name = "label") => SceneObject.CreateUI(name, canvas).AddComponent<Label>();

    [Fact]
    public void A_localised_label_shows_its_text_in_the_current_font_and_follows_a_switch()
    {
        var label = NewLabel();
        var localizer = label.Localize("门");

        Assert.Same(localizer, label.SceneObject.GetComponent<Localizer_Text>());
        Assert.Equal("门", label.Text);
        Assert.Equal("MainFont_CS", label.Font!.Name);

        LocalizationMgr.SetCurrentLanguage(Language.English);
        Assert.Equal("Door", label.Text);
        // Localising again reuses the component and replaces its key; it does not add a second
        // localizer.
        Assert.Same(localizer, label.Localize("K2"));
        Assert.Equal("two", label.Text);
        // A blank key gives null and leaves the label as it was.
        Assert.Null(label.Localize("  "));
        Assert.Equal("two", label.Text);
    }

    [Fact]
    public void A_cleared_label_stays_empty_across_a_switch()
    {
        var label = NewLabel();
        label.Localize("门");
        label.ClearLocalize();
        Assert.Equal("", label.Text);
        // The switch would bring the old text back if the key had survived the clearing.
        LocalizationMgr.SetCurrentLanguage(Language.Japanese);
        Assert.Equal("", label.Text);
    }

    [Fact]
    public void Keys_added_without_refresh_fill_the_first_text_when_refreshed()
    {
        var label = NewLabel();
        label.LocalizeWithoutRefresh("K1");
        var localizer = label.LocalizeWithoutRefresh("K1");
        // Without a refresh the keys add up, whereas Localize replaces them.
        Assert.Equal(2, localizer.args!.Count);
        localizer.AddLocalArgs(null, "x").AddLocalArgs("K2");
        localizer.Refresh();
        // The first K1 is the format and the rest are its values: {0} = the raw text of the second
        // K1, {1} = x, {2} = 二. Placeholders inside an inserted value are not filled again.
        Assert.Equal("甲甲{0}乙{1}丙{2}乙x丙二", label.Text);
    }

    [Fact]
    public void A_plain_label_wraps_the_whole_text_and_a_format_that_does_not_fit_shows_as_written()
    {
        var label = NewLabel();
        // The text of K2 has no placeholder, so "门" disappears, and the format then wraps the
        // finished text as its single value.
        var localizer = label.LocalizeWithoutRefresh("K2").AddLocalArgs("门").SetFormatStr("[{0}]");
        localizer.Refresh();
        Assert.Equal("[二]", label.Text);

        // {1} has no value, as the whole text counts as one, so the format string itself is shown.
        localizer.SetFormatStr("{1} and {0}").Refresh();
        Assert.Equal("{1} and {0}", label.Text);
        Assert.Contains(ServiceWorld.Lines(LogLevel.Error), line => line.Contains("no valid format"));
    }

    [Fact]
    public void A_rich_text_label_formats_each_argument_and_turns_escaped_breaks_into_lines()
    {
        var label = NewLabel();
        // Called through the class name to get the rich text variant; label.LocalizeWithoutRefresh
        // picks the plain one. Here each argument is a value of its own, {0} = 二 and {1} = 门, and
        // the written \n pairs become line breaks.
        var localizer = Localizer_Lum_Text_Extension.LocalizeWithoutRefresh(label)
            .AddLocalArgs("K2").AddLocalArgs("门").SetFormatStr("{0}\\n\\n{1}");
        Assert.True(localizer.useExtraFormat);
        localizer.Refresh();
        Assert.Equal("二\n\n门", label.Text);
        Assert.Equal("MainFont_CS", label.Font!.Name);
    }

    [Theory]
    [InlineData("路径", "C:\\dir\\")]
    [InlineData("表情", "\\q_q")]
    [InlineData("两行", "一\n二")]
    public void Texts_with_a_malformed_escape_show_as_written_and_are_logged_once(string key, string shown)
    {
        var label = NewLabel();
        var localizer = label.Localize(key)!;
        // Localize has already refreshed once, so a second refresh shows whether the error is
        // repeated.
        localizer.Refresh();
        Assert.Equal(shown, label.Text);
        // The row whose escape is valid comes out with a real line break and expects no error; the
        // other two expect exactly one.
        var expectedLines = shown.Contains('\n') ? 0 : 1;
        Assert.Equal(expectedLines, ServiceWorld.Lines(LogLevel.Error).Count(line => line.Contains("malformed escape")));
    }

    [Fact]
    public void Linked_overflow_labels_all_take_the_font_and_a_cycle_among_them_ends()
    {
        var first = NewLabel("first");
        var second = NewLabel("second");
        var third = NewLabel("third");
        foreach (var label in new[] { first, second, third })
            label.Overflow = TextOverflow.Linked;
        first.LinkedLabel = second;
        second.LinkedLabel = third;
        // Closes the ring first, second, third, first. A walk along the links that does not notice
        // its starting point would never end.
        third.LinkedLabel = first;
        var localizer = Localizer_Lum_Text_Extension.Localize(first, "门")!;
        // Set after the label was localised, so the switch below is what applies it to the linked
        // labels.
        localizer.materialPreset = MaterialPreset.Outline;

        LocalizationMgr.SetCurrentLanguage(Language.English);

        foreach (var label in new[] { first, second, third })
        {
            Assert.Equal("MainFont_EN", label.Font!.Name);
            Assert.Same(LocalizationMgr.GetCurrentMaterial(MaterialPreset.Outline), label.Material);
        }
    }

    [Fact]
    public void Each_localised_image_owns_its_picture_so_none_releases_another()
    {
        var one = SceneObject.CreateUI("one", canvas).AddComponent<Image>();
        var two = SceneObject.CreateUI("two", canvas).AddComponent<Image>();
        LocalizationMgr.SetCurrentLanguage(Language.English);

        one.Localize("L");
        two.Localize("L");
        Assert.Same(one.Sprite, two.Sprite);
        // The image takes the size of its picture, whose width encodes the language.
        Assert.Equal(new System.Numerics.Vector2(8 + (int)Language.English, 4), one.RectTransform.Size);
        // A sprite load without an owner goes to the common slot. Had the images used that slot
        // too, this would release their picture.
        LoadManager.Load<Sprite>("UIRes/other.png");
        // One reference for each image and one for the common slot.
        Assert.Equal(3, world.Ref("pictures"));

        LocalizationMgr.SetCurrentLanguage(Language.Japanese);
        Assert.Equal("Japanese", one.Sprite!.Texture.Name);
        // Both images swapped their picture, giving back one reference for each they took, so the
        // total stays at 3.
        Assert.Equal(3, world.Ref("pictures"));

        SceneObject.Destroy(one.SceneObject);
        // The step lets the destruction take effect before the count is read.
        world.Host.Step();
        Assert.Equal(2, world.Ref("pictures"));
        Assert.Equal("Japanese", two.Sprite!.Texture.Name);
    }

    [Fact]
    public void A_destroyed_localiser_gives_its_records_back_and_stops_listening()
    {
        var label = NewLabel();
        label.Localize("门");
        var bare = NewLabel("bare");
        // A localizer that never received a key has no records, so destroying it must add nothing
        // to the pool.
        bare.SceneObject.AddComponent<Localizer_Text>();
        var pooled = LocalizationMgr.PooledLocalArgsCount;

        SceneObject.Destroy(label.SceneObject);
        SceneObject.Destroy(bare.SceneObject);
        world.Host.Step();
        // The one extra record is that of "门".
        Assert.Equal(pooled + 1, LocalizationMgr.PooledLocalArgsCount);

        LocalizationMgr.SetCurrentLanguage(Language.English);
        // The destroyed label keeps its Chinese text, which shows that the switch no longer
        // reached it.
        Assert.Equal("门", label.Text);
    }
}

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class LocalizerSampleTests : IDisposable
{
    private readonly ServiceWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_sample_starts_the_languages_lists_them_and_switches_on_a_choice()
    {
        Languages.RegisterFonts();
        Languages.Put(world).Start();
        LocalizationMgr.DeviceLanguage = () => Language.English;
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var sample = SceneObject.CreateUI("sample", canvas);
        // The component sits on the canvas, not on the object it hides and shows. Its fields are
        // filled in before the first step, when it begins to run.
        var component = canvas.AddComponent<LocalizerSample>();
        component.sample = sample;
        component.dropdown = SceneObject.CreateUI("dropdown", sample).AddComponent<Dropdown>();
        component.text5 = SceneObject.CreateUI("text5", sample).AddComponent<Label>();
        component.text6 = SceneObject.CreateUI("text6", sample).AddComponent<Label>();

        world.Host.Step();
        Assert.False(sample.ActiveSelf);
        // After one step the sample is hidden and no language is chosen yet; the start happens
        // within the next quarter of a second.
        Assert.Equal(Language.Unknown, LocalizationMgr.CurLanguage);
        world.Host.StepSeconds(0.25);

        Assert.True(sample.ActiveSelf);
        Assert.Equal(Language.English, LocalizationMgr.CurLanguage);
        Assert.Equal(["ChineseTraditional", "ChineseSimplified", "English", "Japanese"], component.dropdown.Options.Select(o => o.Text));
        Assert.Equal(3, component.text6.SceneObject.GetComponent<Localizer_Lum_Text>()!.args!.Count);
        // Index 3 is Japanese in the option list checked above; setting the value stands for the
        // user's choice and must switch the language.
        component.dropdown.Value = 3;
        Assert.Equal(Language.Japanese, LocalizationMgr.CurLanguage);
    }
}
