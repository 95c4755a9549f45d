using System.Collections;
using Loom;
using Loom.Audio;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;

namespace MistyHarbour.Pages;

/// <summary>Base of the content templates that the container page shows; a content is finished when its show routine ends.</summary>
public class PageContent : Component
{
    public float speedUpTimeScale = 5f;

    public AudioClip? bgm;

    public FlowCtrl? flowCtrl { get; private set; }

    public virtual IEnumerator CorInitView(FlowCtrl flow)
    {
        flowCtrl = flow;
        yield break;
    }

    public virtual IEnumerator CorShow()
    {
        yield break;
    }

    public virtual void HandleTimeScale() => Time.TimeScale = GameManager.SpeedUpModel ? speedUpTimeScale : 1f;
}
