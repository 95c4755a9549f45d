/*
 * Checks which caption a given video time shows, and how far it has faded. Make builds a label
 * with two captions that overlap from 2.5 to 3.0 s, and the tests pass times straight to
 * OnVideoTimeUpdate, so no film or frame stepping is needed.
 */
using Loom;
using Loom.UI;
using MistyHarbour.Pages.Drama;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages.Drama;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class CaptionTests : CanvasWorld
{
    private static readonly Color Gold = new(1f, 0.8f, 0.2f, 1f);

    private Caption Make()
    {
        var root = SceneObject.CreateUI("Caption", canvas);
        var caption = root.AddComponent<Caption>();
        caption.captionText = root.AddComponent<Label>();
        caption.captionList.Add(new CaptionData { text = "雾散了", startTime = 1.0, endTime = 3.0, textColor = Gold });
        caption.captionList.Add(new CaptionData { text = "灯亮了", startTime = 2.5, endTime = 4.0 });
        return caption;
    }

    /// <summary>
    /// The shares fit a fade of 0.2 s: at 1.1 s, 0.1 / 0.2 = 0.5 of the way in, and at 2.9 s as
    /// much is left. At 3.0 s the first caption still holds the label, though fully clear.
    /// </summary>
    [Theory]
    [InlineData(1.1, 0.5f, "雾散了")]
    [InlineData(2.0, 1f, "雾散了")]
    [InlineData(2.9, 0.5f, "雾散了")]
    [InlineData(3.0, 0f, "雾散了")]
    public void A_caption_fades_in_after_its_start_and_out_before_its_end_and_the_earlier_one_wins(double time, float share, string text)
    {
        var caption = Make();
        caption.OnVideoTimeUpdate(time);
        var expected = Color.LerpUnclamped(MistyHarbour.Toolkit.FadeColors.AlphaWhite, Gold, share);
        var shown = caption.captionText!.Color;
        Assert.Equal(expected.A, shown.A, 3);
        Assert.Equal(expected.B, shown.B, 3);
        var localizer = MV.Avg.LocalizationMgr.GetLocalizer<MV.Avg.Localizer_Lum_Text, Label>(caption.captionText);
        Assert.Equal(text, Assert.Single(localizer.args!).key);
    }

    [Theory]
    [InlineData(-1.0)]
    [InlineData(0.5)]
    [InlineData(4.01)]
    public void A_time_no_caption_covers_leaves_the_label_empty_and_clear(double time)
    {
        var caption = Make();
        // Shows a caption first, so that the next call has something to clear.
        caption.OnVideoTimeUpdate(2.0);
        caption.OnVideoTimeUpdate(time);
        Assert.Equal("", caption.captionText!.Text);
        Assert.Equal(MistyHarbour.Toolkit.FadeColors.AlphaWhite, caption.captionText.Color);
    }
}
