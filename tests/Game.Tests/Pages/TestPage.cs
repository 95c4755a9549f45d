using System.Collections;
using Loom;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Toolkit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// A page for the page-stack tests: it finishes when its "Done" button is clicked (an overlay simply ends), keeps
/// the time scale its template gives, and counts what the stack calls on it.
/// </summary>
public sealed class TestPage : PageView
{
    public Button? doneBtn;
    public float timeScaleRule = 1f;
    public bool showGroup;
    public bool savable;
    public bool takesEscape;

    /// <summary>"init" or "show": the routine that throws after one frame, as a faulty page would.</summary>
    public string failAt = "";

    public List<bool> Pauses { get; } = new();

    public int Exits { get; private set; }

    public int EscapesAnswered { get; private set; }

    public override bool ShowSaveBtnGroup => showGroup;

    public override bool IsSavable => savable;

    public override bool AnswersEscape => takesEscape;

    /// <summary>As an overlay, Escape presses its "Done" button, as the real pages' close buttons.</summary>
    protected override Component? EscapeCloseButton => doneBtn;

    public void SetSavable(bool value)
    {
        savable = value;
        RaiseSavableChanged();
    }

    public override IEnumerator CorInitView(MistyHarbour.Story.Flow.FlowCtrl flow)
    {
        yield return base.CorInitView(flow);
        if (failAt == "init")
        {
            yield return null;
            throw new InvalidOperationException("set-up failed");
        }
    }

    public override IEnumerator CorShow(Action? onFinish)
    {
        if (failAt == "show")
        {
            yield return null;
            throw new InvalidOperationException("show failed");
        }
        if (doneBtn != null)
            yield return ClickWaits.WaitForBtnClick(doneBtn);
        onFinish?.Invoke();
    }

    public override void FrameStep()
    {
        base.FrameStep();
        if (takesEscape && TakeEscape())
            EscapesAnswered++;
    }

    public override void HandleTimeScale() => Time.TimeScale = timeScaleRule;

    public override void OnExit()
    {
        base.OnExit();
        Exits++;
    }

    public override void TogglePause(bool isPause) => Pauses.Add(isPause);

    /// <summary>The own sorting of a page that sorts itself (the settings and save-slot pages).</summary>
    public const string OwnSorting = """, { "$type": "Canvas", "OverrideSorting": true, "SortingOrder": 300 }""";

    /// <summary>A test page template: the page and its "Done" button (the shared button template).</summary>
    public static string Template(string name, string doneText = "完成", string fields = "", string components = "") => $$"""
        {
          "$template": 1,
          "name": "{{name}}",
          "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
          "components": [ { "$type": "TestPage", "doneBtn": { "$ref": "Done", "$component": "Button" } {{fields}} } {{components}} ],
          "children": [
            { "name": "Done", "instance": { "$asset": "UI/Button.prefab" }, "rect": { "anchorMin": [0.5, 0.3], "anchorMax": [0.5, 0.3], "sizeDelta": [320, 96] },
              "overrides": [ { "$path": "Label", "$type": "Label", "Text": "{{doneText}}" } ] }
          ]
        }
        """;
}
