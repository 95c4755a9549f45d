using Loom;
using Loom.UI;

namespace MistyHarbour.Editor;

/// <summary>
/// Asks for a new project's name. A name the <see cref="validate"/> check refuses keeps the popup open with the
/// reason under the field; an accepted one hides the popup and goes to the callback.
/// </summary>
public sealed class CreateProjectPopupView : Component
{
    public Button? confirmBtn;
    public Button? closeBtn;
    public InputField? projectNameInput;
    public Label? messageText;
    public Action<string>? onConfirm;

    /// <summary>Gives the reason a name cannot be used, or none when it can.</summary>
    public Func<string, string?>? validate;

    protected override void Start()
    {
        confirmBtn?.OnClick.AddListener(OnConfirm);
        closeBtn?.OnClick.AddListener(OnClose);
    }

    public void Show(Action<string> callback)
    {
        onConfirm = callback;
        projectNameInput?.SetTextWithoutNotify("");
        if (messageText != null)
            messageText.Text = "";
        SceneObject.SetActive(true);
    }

    public void OnConfirm()
    {
        var name = projectNameInput?.Text ?? "";
        if (validate?.Invoke(name) is { } reason)
        {
            if (messageText != null)
                messageText.Text = reason;
            return;
        }
        Hide();
        onConfirm?.Invoke(name);
    }

    public void OnClose() => Hide();

    public void Hide() => SceneObject.SetActive(false);
}
