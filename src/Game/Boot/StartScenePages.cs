using System.Collections;
using System.Numerics;
using Loom;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MV.Avg;

namespace MistyHarbour.Boot;

/// <summary>
/// The page stack of the start scene when there are no packaged bundles to load page templates from (running
/// from the source tree): the start scene
/// itself is the title (it finishes once <see cref="Choose"/> is given a choice), the empty page finishes at once,
/// and pages the start scene cannot show are logged and finished. It has the transition cover, the click
/// blocker and the popup of the real stack, on the start scene's top layer.
/// </summary>
public sealed class StartScenePages : IUIManager, IPopupView
{
    public const float UncoverSeconds = 0.4f;

    private readonly Image cover;
    private readonly Image blocker;
    private readonly Popup popup;
    private int shownPages;

    public StartScenePages(SceneObject topLayer)
    {
        cover = FullScreen(topLayer, "TransitionCover", new Color(0f, 0f, 0f, 0f));
        cover.RaycastTarget = false;
        blocker = FullScreen(topLayer, "ClickBlocker", Color.Clear);
        blocker.SceneObject.SetActive(false);
        popup = new Popup(topLayer);
    }

    public IPopupView popupView => this;

    /// <summary>Kept for the stack's contract; the start scene shows no story page to play it.</summary>
    public IStoryContent? StoryContent { get; set; }

    private TitleChoice titleChoice;

    /// <summary>Ends the start scene's title with the choice.</summary>
    public void Choose(TitleChoice choice) => titleChoice = choice;

    public IEnumerator CorShowTitle(FlowCtrl flowCtrl, Action<TitleChoice> chosen)
    {
        titleChoice = TitleChoice.None;
        yield return CorChangePageViewAndShow(PageViewData.StartPage, flowCtrl);
        chosen(titleChoice);
    }

    /// <summary>The page shown now, none between pages.</summary>
    public string? OpenPage { get; private set; }

    public bool IsCovered => cover.Alpha > 0f;

    public IEnumerator CorChangePageViewAndShow(PageViewData page, FlowCtrl flowCtrl)
    {
        TransitionInNow();
        OpenPage = page.PageName;
        shownPages = 1;
        try
        {
            yield return null;
            cover.FadeTo(0f, UncoverSeconds);
            if (page == PageViewData.StartPage)
            {
                while (titleChoice == TitleChoice.None && !flowCtrl.IsBreak)
                    yield return null;
            }
            else if (page != PageViewData.EmptyView)
            {
                Log.Error("the start scene cannot show this page, it is skipped: " + page.PageName);
            }
        }
        finally
        {
            OpenPage = null;
            shownPages = 0;
        }
    }

    public void TransitionInNow()
    {
        cover.SceneObject.SetActive(true);
        cover.Alpha = 1f;
    }

    public void ResetView()
    {
    }

    public void ToggleClickBlocker(bool show) => blocker.SceneObject.SetActive(show);

    public int GetNextSorting() => shownPages * 10 + 10;

    public void ShowConfirm(string message, Action? onConfirm, string? confirmText = null, int iconIndex = -1) =>
        popup.Enqueue(message, onConfirm, confirmText);

    /// <summary>The start-up's own message box shows texts as they stand; the language does not change under it.</summary>
    public void ShowConfirmByKeys(string messageKey, Action? onConfirm, string confirmKey, int iconIndex = -1) =>
        ShowConfirm(LocalizationMgr.GetTextOrEmpty(messageKey), onConfirm, LocalizationMgr.GetTextOrEmpty(confirmKey), iconIndex);

    private static Image FullScreen(SceneObject parent, string name, Color colour)
    {
        var item = SceneObject.CreateUI(name, parent);
        item.RectTransform!.StretchToParent();
        var image = item.AddComponent<Image>();
        image.Color = colour;
        return image;
    }

    /// <summary>A modal message with one confirm button; messages wait their turn.</summary>
    private sealed class Popup
    {
        private readonly Queue<(string Message, Action? OnConfirm, string? ConfirmText)> waiting = new();
        private readonly SceneObject panel;
        private readonly Label message;
        private readonly Label confirmLabel;
        private Action? onConfirm;

        public Popup(SceneObject parent)
        {
            panel = FullScreen(parent, "Popup", new Color(0f, 0f, 0f, 0.6f)).SceneObject;
            message = AddLabel(panel, "Message", new Vector2(0, 60), new Vector2(1100, 200));
            var button = SceneObject.CreateUI("ConfirmBtn", panel);
            button.RectTransform!.SizeDelta = new Vector2(320, 96);
            button.RectTransform.AnchoredPosition = new Vector2(0, -140);
            button.AddComponent<Image>().Color = new Color(0.2f, 0.3f, 0.45f, 1f);
            button.AddComponent<Button>().OnClick.AddListener(Confirm);
            confirmLabel = AddLabel(button, "Text", Vector2.Zero, new Vector2(320, 96));
            panel.SetActive(false);
        }

        public void Enqueue(string text, Action? confirm, string? confirmText)
        {
            waiting.Enqueue((text, confirm, confirmText));
            if (!panel.ActiveSelf)
                ShowNext();
        }

        private void ShowNext()
        {
            if (waiting.Count == 0)
            {
                panel.SetActive(false);
                return;
            }
            var (text, confirm, confirmText) = waiting.Dequeue();
            PrivacyNotice.SetText(message, text);
            PrivacyNotice.SetText(confirmLabel, confirmText ?? "确定");
            onConfirm = confirm;
            panel.SetActive(true);
        }

        private void Confirm()
        {
            var confirm = onConfirm;
            onConfirm = null;
            ShowNext();
            confirm?.Invoke();
        }

        private static Label AddLabel(SceneObject parent, string name, Vector2 position, Vector2 size)
        {
            var item = SceneObject.CreateUI(name, parent);
            item.RectTransform!.SizeDelta = size;
            item.RectTransform.AnchoredPosition = position;
            var label = item.AddComponent<Label>();
            label.FontSize = 40;
            label.Alignment = TextAnchor.MiddleCenter;
            label.WordWrap = true;
            return label;
        }
    }
}
