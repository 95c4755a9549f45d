using System.Numerics;
using Loom;
using Loom.Animation;
using Loom.Media.Figures;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Story.State;
using MistyHarbour.Toolkit;

namespace MistyHarbour.Story.Screen;

/// <summary>The root of an animated portrait: its frame, its mirror, its figure and its list of expressions.</summary>
public sealed class PortraitRole : Component
{
    public const string DefaultEmotion = "default";

    public RectTransform? view;
    public RectTransform? dir;
    public UIFigure? rigelGraphic;
    public Animator? animator;

    /// <summary>Expression name to ";"-separated animator commands.</summary>
    public List<StringData> emotionDataList = new();

    /// <summary>Left portraits stand on their lower-left corner, right ones on their lower-right, the centre one on its middle.</summary>
    public void SetAlignByShowPos(int showPos)
    {
        if (view == null)
            return;
        view.Pivot = showPos switch
        {
            0 => new Vector2(0, 0),
            1 => new Vector2(1, 0),
            _ => new Vector2(0.5f, 0.5f),
        };
        view.AnchoredPosition = Vector2.Zero;
    }

    public void SetHorizontalDirection(bool reverse)
    {
        if (dir != null)
            dir.LocalScale = reverse ? new Vector3(-1, 1, 1) : Vector3.One;
    }

    /// <summary>Applies an expression's animator commands; a blank name takes "default", else the first expression.</summary>
    public void SetEmotion(string? emotion)
    {
        Log.Info("SetEmotion:" + emotion);
        StringData? entry;
        if (string.IsNullOrWhiteSpace(emotion))
        {
            if (emotionDataList.Count == 0)
                return;
            entry = emotionDataList.FirstOrDefault(e => e.key == DefaultEmotion) ?? emotionDataList[0];
        }
        else
        {
            entry = emotionDataList.FirstOrDefault(e => e.key == emotion);
            if (entry == null)
            {
                MGLogger.LogError("找不到表情：" + emotion);
                return;
            }
        }
        if (animator == null)
            return;
        foreach (var command in (entry.value ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries))
            AnimatorCommands.HandleAnimatorCtrl(animator, command);
    }

    /// <summary>Fills the figure, the animator and the frame from the children (a help when laying out by hand).</summary>
    public void Collect()
    {
        rigelGraphic = SceneObject.GetComponentInChildren<UIFigure>();
        animator = SceneObject.GetComponentInChildren<Animator>();
        if (SceneObject.ChildCount > 0)
            view = SceneObject.Transform.GetChild(0) as RectTransform;
    }
}
