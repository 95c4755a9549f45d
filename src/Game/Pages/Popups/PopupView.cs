using System.Numerics;
using Loom;
using Loom.Graphics;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Toolkit;
using MistyHarbour.Toolkit.TweenOwnership;
using MV.Avg;

namespace MistyHarbour.Pages.Popups;

/// <summary>
/// The modal message box of the page stack: messages are queued and shown one at a time, each with a confirm
/// button, an optional cancel and close button and an optional extra icon. The calls return at once; the answer
/// arrives through the actions. A button hides the box, runs its action, and then shows the next message.
/// </summary>
public sealed class PopupView : Component, IPopupView, IEscapeClosable
{
    public enum IconType
    {
        None = 0,
    }

    /// <summary>One queued message.</summary>
    public sealed class PopupTask
    {
        public string msg = "";
        public Action? onConfirm;
        public string confirmText = "";
        public Sprite? confirmIcon;
        public IconType confirmIconType;

        /// <summary>None means no cancel button.</summary>
        public Action? onCancel;
        public string cancelText = "";
        public Sprite? cancelIcon;
        public IconType cancelIconType;

        /// <summary>None hides the close button.</summary>
        public Action? onClose;

        /// <summary>Index into the extra icons; -1 shows none.</summary>
        public int extraIconIndex = -1;

        /// <summary>The text keys of the message and the buttons, when they were given by key: the shown texts then follow a change of language.</summary>
        public string msgKey = "";
        public string confirmKey = "";
        public string cancelKey = "";
    }

    public const float OpenTime = 0.3f;

    public SceneObject? windowView;
    public Label? text;
    public SceneObject? cancelGroup;
    public Button? cancelBtn;
    public Label? cancelBtnText;
    public Image? cancelBtnIcon;
    public SceneObject? cancelRebuildTarget;
    public SceneObject? confirmGroup;
    public Button? confirmBtn;
    public Label? confirmBtnText;
    public Image? confirmBtnIcon;
    public SceneObject? confirmRebuildTarget;
    public Button? closeBtn;
    public List<SceneObject> extraIconList = new();
    public SceneObject? btnGroup;

    private readonly Queue<PopupTask> popupTasks = new();

    /// <summary>True from the moment a message is shown until one of its buttons is pressed.</summary>
    public bool isShowingPopup { get; private set; }

    /// <summary>Messages waiting behind the one on screen.</summary>
    public int QueuedCount => popupTasks.Count;

    public void ShowConfirm(string message, Action? onConfirm, string? confirmText = null, int iconIndex = -1) =>
        AddTask(new PopupTask { msg = message, onConfirm = onConfirm, confirmText = confirmText ?? "", extraIconIndex = iconIndex });

    /// <summary>As <see cref="ShowConfirm"/>, with the message and the button given by their text keys, so a change of language reaches them on screen.</summary>
    public void ShowConfirmByKeys(string messageKey, Action? onConfirm, string confirmKey, int iconIndex = -1) =>
        AddTask(TaskByKeys(messageKey, onConfirm, confirmKey, iconIndex));

    /// <summary>Two buttons; a missing cancel action still shows the cancel button, which then only closes.</summary>
    public void ShowTwoSelection(string message, Action? onConfirm, string confirmText, Action? onCancel, string cancelText, int extraIconIndex = -1) =>
        AddTask(new PopupTask
        {
            msg = message,
            onConfirm = onConfirm,
            confirmText = confirmText,
            onCancel = onCancel ?? (() => { }),
            cancelText = cancelText,
            extraIconIndex = extraIconIndex,
        });

    /// <summary>As <see cref="ShowTwoSelection"/>, with the message and the buttons given by their text keys, so a change of language reaches them on screen.</summary>
    public void ShowTwoSelectionByKeys(string messageKey, Action? onConfirm, string confirmKey, Action? onCancel, string cancelKey, int extraIconIndex = -1)
    {
        var task = TaskByKeys(messageKey, onConfirm, confirmKey, extraIconIndex);
        task.onCancel = onCancel ?? (() => { });
        task.cancelText = LocalizationMgr.GetTextOrEmpty(cancelKey);
        task.cancelKey = cancelKey;
        AddTask(task);
    }

    /// <summary>A message with its confirm button, both given by their text keys and shown in the current language.</summary>
    private static PopupTask TaskByKeys(string messageKey, Action? onConfirm, string confirmKey, int iconIndex) => new()
    {
        msg = LocalizationMgr.GetTextOrEmpty(messageKey),
        msgKey = messageKey,
        onConfirm = onConfirm,
        confirmText = LocalizationMgr.GetTextOrEmpty(confirmKey),
        confirmKey = confirmKey,
        extraIconIndex = iconIndex,
    };

    public void ShowTask(PopupTask task) => AddTask(task);

    /// <summary>Queues a message; with none on screen it shows at once.</summary>
    public void AddTask(PopupTask task)
    {
        ArgumentNullException.ThrowIfNull(task);
        popupTasks.Enqueue(task);
        if (!isShowingPopup)
            ShowNextPopup();
    }

    /// <summary>Drops every waiting message and closes the one on screen without running its actions.</summary>
    public void ClearTasks()
    {
        popupTasks.Clear();
        isShowingPopup = false;
        Hide();
    }

    public void ShowNextPopup()
    {
        if (popupTasks.Count > 0)
            Show(popupTasks.Dequeue());
    }

    public void Show(PopupTask task)
    {
        isShowingPopup = true;
        SetText(text, task.msg, task.msgKey);
        SetText(confirmBtnText, task.confirmText, task.confirmKey);
        SetBtnIcon(confirmBtnIcon, task.confirmIconType);
        Rebuild(confirmRebuildTarget);
        Arm(confirmBtn, task.onConfirm);

        if (task.onCancel != null)
        {
            SetText(cancelBtnText, task.cancelText, task.cancelKey);
            cancelGroup?.SetActive(true);
            SetBtnIcon(cancelBtnIcon, task.cancelIconType);
            Rebuild(cancelRebuildTarget);
            Arm(cancelBtn, task.onCancel);
        }
        else
        {
            cancelGroup?.SetActive(false);
        }

        if (closeBtn != null)
        {
            closeBtn.SceneObject.SetActive(task.onClose != null);
            if (task.onClose != null)
                Arm(closeBtn, task.onClose);
        }
        MarkSafeAnswer(task.onCancel != null);
        RefreshExtraIcon(task.extraIconIndex);
        Show();
    }

    /// <summary>
    /// A question (a cancel beside the confirm) asks the player: its answers take no line key until the player has
    /// moved the ring, which shows first on the cancel, the answer that changes nothing, as Escape takes it. A
    /// notice's one button is no question and takes Enter as it comes.
    /// </summary>
    private void MarkSafeAnswer(bool asks)
    {
        if (confirmBtn != null)
            confirmBtn.AsksPlayer = asks;
        if (cancelBtn != null)
        {
            cancelBtn.AsksPlayer = asks;
            cancelBtn.IsScreenDefault = asks;
        }
    }

    /// <summary>The opening animation: the box scales in from 0.9.</summary>
    public void Show()
    {
        SceneObject.SetActive(true);
        EscapeClosers.Opened(this);
        if (windowView == null)
            return;
        TweenerDestroyHelper.KillTween(windowView);
        var box = windowView.Transform;
        box.LocalScale = new Vector3(0.9f, 0.9f, 0f);
        if (btnGroup != null)
            LayoutRebuilder.ForceRebuild(btnGroup);
        TweenerDestroyHelper.Record(windowView, Tweens.To(() => box.LocalScale, v => box.LocalScale = v, Vector3.One, OpenTime));
    }

    public void Hide() => SceneObject.SetActive(false);

    public bool IsOpenForEscape => !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>Escape answers a question with its cancel, a notice with its close or its one button.</summary>
    public bool CloseByEscape()
    {
        foreach (var button in new[] { cancelGroup is { ActiveInHierarchy: true } ? cancelBtn : null, closeBtn, confirmBtn })
        {
            if (button != null && button.SceneObject.ActiveInHierarchy && button.IsInteractable())
            {
                button.Press();
                return true;
            }
        }
        return false;
    }

    /// <summary>The button icons show for no icon type.</summary>
    public static void SetBtnIcon(Image? image, IconType iconType)
    {
        if (image != null && iconType == IconType.None)
            image.SceneObject.SetActive(false);
    }

    /// <summary>Activates exactly the extra icon of the index (none for -1); an index past the list shows the first.</summary>
    public void RefreshExtraIcon(int extraIconIndex)
    {
        if (extraIconIndex > extraIconList.Count - 1)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "extraIconIndex={0}, 超出extraIconList个数{1}", extraIconIndex, extraIconList.Count));
            extraIconIndex = 0;
        }
        for (var i = 0; i < extraIconList.Count; i++)
            extraIconList[i]?.SetActive(i == extraIconIndex);
    }

    /// <summary>A button hides the box, runs its action, then shows the next queued message.</summary>
    private void Arm(Button? button, Action? action)
    {
        if (button == null)
            return;
        button.OnClick.SetOnlyListener(() =>
        {
            Hide();
            try
            {
                action?.Invoke();
            }
            finally
            {
                isShowingPopup = false;
                ShowNextPopup();
            }
        });
    }

    private static void SetText(Label? label, string value, string key)
    {
        if (label == null)
            return;
        if (LocalizationMgr.curDefaultFont != null)
            label.Font = LocalizationMgr.curDefaultFont;
        if (key.Length > 0)
            label.Localize(key);
        else
            label.LocalizeLiteral(value);
    }

    private static void Rebuild(SceneObject? target)
    {
        if (target != null)
            LayoutRebuilder.ForceRebuild(target);
    }
}
