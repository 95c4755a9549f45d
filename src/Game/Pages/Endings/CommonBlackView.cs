using System.Collections;
using Loom.UI;
using MistyHarbour.Pages.Drama;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.Pages.Endings;

/// <summary>A black screen with one line of text that fades in and out; the content ends while the text is still fading out.</summary>
public sealed class CommonBlackView : PageContent
{
    public Image? imgDark;
    [TextKey]
    public string txtContentStr = "";
    public Label? txtContent;

    public override IEnumerator CorShow()
    {
        yield return base.CorShow();
        if (imgDark != null)
            imgDark.Color = imgDark.Color with { A = 1f };
        if (txtContent != null)
        {
            txtContent.Color = txtContent.Color with { A = 0f };
            Localizer_Lum_Text_Extension.Localize(txtContent, txtContentStr);
            Fades.FadeTo(txtContent, 1f, 1f);
        }
        yield return TimedWaits.WaitForSeconds(2f);
        if (txtContent != null)
            Fades.FadeTo(txtContent, 0f, 2f);
        yield return TimedWaits.WaitForSeconds(1.5f);
    }
}
