using System.Collections;
using System.Numerics;
using Loom;
using Loom.Audio;
using Loom.Tweening;
using Loom.UI;
using MV.Avg;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Toolkit;

namespace MistyHarbour.MiniGames.SequenceInput;

/// <summary>
/// Tubes poured one after another into a flask whose liquid takes the colour of the mixture so far; pressing
/// the flask checks the mixture against the recipe. A wrong check plays a hint and empties the flask. Presses
/// made while a tube pours wait their turn, in the order they came, so a quick hand pours what it chose; the
/// marks under the flask show each tube poured since the last check.
/// </summary>
public sealed class AlchemyGame : GameContent
{
    public Button? bottle;
    public Image? whiteLiquid;
    public Image? blackLiquid;
    public Image? greenLiquid;
    public Image? blueLiquid;
    public Image? finishLiquid;
    public Image? blackTubePour;
    public Image? whiteTubePour;
    public Image? liquidDrop;
    public List<Button> tubeList = new();
    public List<bool> tubeIsBlackList = new();
    public Vector2 liquidDropDropPos1;
    public Vector2 liquidDropDropPos2;

    /// <summary>One mark per pour since the last check, in order, each showing its tube's picture; optional.</summary>
    public List<Image> pouredMarks = new();

    /// <summary>The right mixture, the colour table and the hinted mixtures.</summary>
    public AlchemyRecipe? recipe;

    /// <summary>Played as the right mixture turns gold, with <see cref="GameContent.solvedMark"/> shown.</summary>
    public AudioClip? finishClip;

    [TextKey]
    public string langRetry = "不对，不是这种溶液，再试试吧。";
    [TextKey]
    public string langSuccess = "成功了！就是这种溶液！";
    [TextKey]
    public string langBlue = "这个是蓝色溶液";
    [TextKey]
    public string langGreen = "这个是绿色溶液";
    [TextKey]
    public string langLackOne = "不对，还差一种溶液";

    private readonly List<int> inputList = new();

    /// <summary>The presses not yet answered, oldest first.</summary>
    private readonly Queue<Button> presses = new();
    private Routine? play;

    public override string GameName => GameNames.AlchemyGame;

    /// <summary>The tubes poured since the last check.</summary>
    public IReadOnlyList<int> Mixture => inputList;

    private AlchemyRecipe Recipe
    {
        get
        {
            if (recipe != null)
                return recipe;
            MGLogger.LogError("AlchemyGame " + SceneObject.Name + ": no recipe; every check fails");
            return recipe = new AlchemyRecipe();
        }
    }

    public override void StartGame(FlowCtrl? flowCtrl, Action<string?>? onFinish)
    {
        base.StartGame(flowCtrl, onFinish);
        StopRoutine(play);
        play = StartRoutine(CorPlayGame());
    }

    /// <summary>A development start with no flow and no host.</summary>
    public void TestStart() => StartGame(null, null);

    private IEnumerator CorPlayGame()
    {
        MGLogger.Log("CorPlayGame");
        inputList.Clear();
        var flask = bottle?.SceneObject.RectTransform;
        if (bottle == null || flask == null)
        {
            MGLogger.LogError("AlchemyGame " + SceneObject.Name + ": no flask; the game cannot be played");
            yield break;
        }
        flask.AnchoredPosition = Vector2.Zero;
        foreach (var tube in tubeList)
            tube.SceneObject.SetActive(true);
        ResetFlask();
        ShowPoured();
        presses.Clear();
        foreach (var button in new List<Button>(tubeList) { bottle })
        {
            // One waiting press per button: a double click pours a tube once, as it checks the flask once.
            button.OnClick.SetOnlyListener(() =>
            {
                if (!presses.Contains(button))
                    presses.Enqueue(button);
            });
        }
        while (true)
        {
            if (!presses.TryDequeue(out var pressed))
            {
                yield return null;
                continue;
            }
            MGLogger.Log("Click " + pressed.SceneObject.Name);
            if (pressed != bottle)
            {
                var tube = tubeList.IndexOf(pressed);
                yield return CorPlayPour(tube);
                inputList.Add(tube);
                ShowMixture();
                continue;
            }
            var hint = Recipe.HintFor(inputList);
            if (hint == AlchemyHint.Success)
            {
                MGLogger.Log("成功反馈");
                ElementPlacement.MoveAside(flask, new Vector2(0, 0.2f), 0.5f, Ease.OutBack);
                yield return TimedWaits.WaitForSeconds(0.5f);
                ShowSolved(finishClip);
                yield return GameStory.CorPlayLine(langSuccess);
                _onFinish?.Invoke(null);
                inputList.Clear();
                ShowPoured();
                presses.Clear();
                yield break;
            }
            MGLogger.Log("失败反馈");
            ElementPlacement.MoveAside(flask, new Vector2(0, 0.3f), 1f, Ease.OutQuad);
            yield return TimedWaits.WaitForSeconds(1f);
            yield return GameStory.CorPlayLine(LineOf(hint));
            ElementPlacement.MoveAside(flask, new Vector2(0, -3f), 1f, Ease.InQuad);
            yield return TimedWaits.WaitForSeconds(1f);
            ElementPlacement.MoveAside(flask, new Vector2(5f, 2.5f));
            ResetFlask();
            ElementPlacement.MoveAside(flask, Vector2.Zero, 1f, Ease.OutQuad);
            yield return TimedWaits.WaitForSeconds(1f);
            // Presses made while the hint played go into the emptied flask.
            inputList.Clear();
            ShowPoured();
        }
    }

    private string LineOf(AlchemyHint hint) => hint switch
    {
        AlchemyHint.Blue => langBlue,
        AlchemyHint.Green => langGreen,
        AlchemyHint.LackOne => langLackOne,
        _ => langRetry,
    };

    /// <summary>Tilts the tube's pouring picture over the flask and lets a drop fall, then shows the tube again.</summary>
    private IEnumerator CorPlayPour(int tube)
    {
        var button = tube >= 0 && tube < tubeList.Count ? tubeList[tube] : null;
        button?.SceneObject.SetActive(false);
        var isBlack = tube >= 0 && tube < tubeIsBlackList.Count && tubeIsBlackList[tube];
        var pour = isBlack ? blackTubePour : whiteTubePour;
        if (pour != null)
        {
            pour.Color = Color.White;
            pour.Transform.LocalRotationZ = -15f;
            pour.SceneObject.SetActive(true);
            pour.Transform.RotateLocalZ(0f, 0.5f).WithEase(Ease.OutQuad);
        }
        if (liquidDrop != null && liquidDrop.SceneObject.RectTransform is { } drop)
        {
            liquidDrop.Transform.LocalScale = Vector3.Zero;
            liquidDrop.Color = Color.White;
            drop.AnchoredPosition = Vector2.Zero;
            liquidDrop.SceneObject.SetActive(true);
            liquidDrop.Transform.ScaleTo(1f, 0.5f).WithEase(Ease.OutQuad);
            yield return TimedWaits.WaitForSeconds(0.5f);
            drop.MoveAnchored(liquidDropDropPos1, 0.5f).WithEase(Ease.InQuad);
            yield return TimedWaits.WaitForSeconds(0.5f);
            drop.MoveAnchored(liquidDropDropPos2, 0.2f).WithEase(Ease.OutQuad);
            liquidDrop.FadeTo(0f, 0.2f);
            yield return TimedWaits.WaitForSeconds(0.2f);
        }
        else
        {
            yield return TimedWaits.WaitForSeconds(1.2f);
        }
        pour?.FadeTo(0f, 0.5f);
        yield return TimedWaits.WaitForSeconds(0.5f);
        button?.SceneObject.SetActive(true);
    }

    /// <summary>A mark per tube poured since the last check, with that tube's picture; the other marks hidden.</summary>
    private void ShowPoured()
    {
        for (var i = 0; i < pouredMarks.Count; i++)
        {
            var mark = pouredMarks[i];
            var tube = i < inputList.Count ? inputList[i] : -1;
            var picture = tube >= 0 && tube < tubeList.Count ? tubeList[tube].TargetGraphic as Image : null;
            if (picture != null)
                mark.Sprite = picture.Sprite;
            mark.SceneObject.SetActive(tube >= 0);
        }
    }

    private void ResetFlask()
    {
        Paint(whiteLiquid, 1f, false);
        Paint(blueLiquid, 0f, false);
        Paint(greenLiquid, 0f, false);
        Paint(blackLiquid, 0f, false);
        Paint(finishLiquid, 0f, false);
    }

    private void ShowMixture()
    {
        ShowPoured();
        var layers = Recipe.ColourOf(inputList);
        Paint(whiteLiquid, layers.white, true);
        Paint(blueLiquid, layers.blue, true);
        Paint(greenLiquid, layers.green, true);
        Paint(blackLiquid, layers.black, true);
        Paint(finishLiquid, layers.finish, true);
    }

    private static void Paint(Image? layer, float alpha, bool fade)
    {
        if (layer == null)
            return;
        Tweens.Kill(layer);
        if (fade)
        {
            layer.FadeTo(alpha, 1f);
            return;
        }
        layer.Color = Color.White with { A = alpha };
    }
}
