using Loom;
using Loom.UI;

namespace MistyHarbour.Editor;

/// <summary>A message for the author: a title, a text and a close button.</summary>
public sealed class InfoPanel : Component
{
    public Label? title;
    public Label? content;
    public Button? closeBtn;

    public void Show(string titleText, string contentText)
    {
        if (title != null)
            title.Text = titleText;
        if (content != null)
            content.Text = contentText;
        SceneObject.SetActive(true);
        if (closeBtn != null)
        {
            closeBtn.OnClick.SetOnlyListener(() => SceneObject.SetActive(false));
        }
    }
}
