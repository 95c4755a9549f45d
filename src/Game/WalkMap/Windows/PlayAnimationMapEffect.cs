using System.Collections;
using Loom;
using Loom.Media.Figures;
using MistyHarbour.Story.Flow;
using MistyHarbour.Toolkit;

namespace MistyHarbour.WalkMap.Windows;

/// <summary>
/// An effect that plays skeletal animations in passes: after a delay, each pass clears the figure's tracks,
/// queues the listed animations and lasts its wait time. The passes are counted for the life of the room's
/// clone (a negative count plays for ever, which only a non-blocking effect may do). In block mode the command
/// waits for the passes; otherwise they run beside the queue.
/// </summary>
public class PlayAnimationMapEffect : MapEffect
{
    public UIFigure? rigelGraphic;
    public List<AnimationData?> animationDataList = new();

    /// <summary>Seconds each pass lasts.</summary>
    public float waitTime;

    /// <summary>Seconds before the first pass.</summary>
    public float delayTime;

    /// <summary>Passes left; negative means endless.</summary>
    public int loopCount = 1;

    public bool isBlockMode = true;

    private Routine? cor;

    /// <summary>Whether the effect would hold the command queue for ever.</summary>
    public bool BlocksForEver => isBlockMode && loopCount < 0;

    public override IEnumerator CorPlayEffect(IBreakFlag? breakFlag)
    {
        if (isBlockMode)
        {
            yield return CorPlayAnimation();
            yield break;
        }
        StopRoutine(cor);
        cor = StartRoutine(CorPlayAnimation());
    }

    public IEnumerator CorPlayAnimation()
    {
        yield return TimedWaits.WaitForSeconds(delayTime);
        while (loopCount != 0)
        {
            if (loopCount > 0)
                loopCount--;
            if (rigelGraphic != null)
            {
                rigelGraphic.Figure.ClearTracks();
                foreach (var animation in animationDataList)
                {
                    if (animation != null)
                        rigelGraphic.Figure.AddAnimation(animation.trackIndex, animation.animationName, animation.loop, animation.delay);
                }
            }
            // A pass of no length still takes a frame, so an endless effect cannot hold the loop in one frame.
            if (waitTime > 0)
                yield return TimedWaits.WaitForSeconds(waitTime);
            else
                yield return null;
        }
    }
}
