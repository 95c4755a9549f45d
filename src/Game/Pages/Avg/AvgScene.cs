using System.Collections;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Segments;

namespace MistyHarbour.Pages.Avg;

/// <summary>
/// The story page: plays one segment from the flow's story node, and on a save stores where inside the segment
/// the story stands, so that loading the save resumes there.
/// </summary>
public sealed class AvgScene : PageView
{
    private bool isPageCovered;
    private bool showsPicture;
    private StoryTeller? teller;

    /// <summary>
    /// The save icon and the menu button stand over the story's picture: not over the backlog that covers it, nor
    /// alone on the black ground before the first picture or under a line without one.
    /// </summary>
    public override bool ShowSaveBtnGroup => !isPageCovered && showsPicture;

    public override bool IsSavable => !isPageCovered && !StageCtrl.PreventSaveFlag;

    public override IEnumerator CorInitView(FlowCtrl flow)
    {
        yield return base.CorInitView(flow);
        isPageCovered = false;
        showsPicture = false;
        AvgPlayer.OnPageCovered -= OnAvgPageCovered;
        AvgPlayer.OnPageCovered += OnAvgPageCovered;
        ListenToPicture(GameManager.inst?.avgPlayer?.storyTeller);
        OnPictureChanged();
    }

    private void ListenToPicture(StoryTeller? next)
    {
        if (teller != null)
            teller.PictureChanged -= OnPictureChanged;
        teller = next;
        if (teller != null)
            teller.PictureChanged += OnPictureChanged;
    }

    private void OnPictureChanged()
    {
        var shows = GameManager.inst?.avgPlayer?.ShowsPicture == true;
        if (shows == showsPicture)
            return;
        showsPicture = shows;
        RaiseSavableChanged();
    }

    public void OnAvgPageCovered(bool flag)
    {
        isPageCovered = flag;
        RaiseSavableChanged();
    }

    /// <summary>The story this page plays, given to the page stack it stands on.</summary>
    private IStoryContent? Story => SceneObject.GetComponentInParent<UIManager>()?.StoryContent;

    public override IEnumerator CorShow(Action? onFinish)
    {
        if (Story is { } story)
            yield return story.CorShowAvgContent();
        onFinish?.Invoke();
    }

    /// <summary>Stores where inside the segment the story stands, so that loading the save resumes there.</summary>
    public override void HandleOnSave()
    {
        base.HandleOnSave();
        if (flowCtrl is { playerData: not null } flow)
            Story?.StoreResumePoint(flow);
    }

    public override void OnExit()
    {
        base.OnExit();
        AvgPlayer.OnPageCovered -= OnAvgPageCovered;
        ListenToPicture(null);
    }
}
