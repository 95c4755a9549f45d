/*
 * Checks that the click calls stored in a template's button are rebuilt on the instantiated copy
 * and run when it is clicked. The template names GateOpener and its methods as text, and
 * GateOpener writes what it receives to a static list that the test reads. The test parses the
 * template, instantiates it under a canvas, steps one frame and then clicks.
 */
using Loom.Content;
using Loom.UI;
using Xunit;

namespace Loom.Tests.UI;

/// <summary>Opens the gate when its button's stored call reaches it.</summary>
public sealed class GateOpener : Component
{
    /// <summary>
    /// Shared by all instances, so a test has to clear it before it counts calls.
    /// </summary>
    public static readonly List<string> Calls = new();

    /// <summary>
    /// The template calls Open and Say by name, so renaming either means changing the JSON as well.
    /// </summary>
    public void Open() => Calls.Add("open");

    public void Say(string word) => Calls.Add("say:" + word);
}

[Collection(WorldCollection.Name)]
public sealed class UITemplateTests : UIWorld
{
    /// <summary>
    /// The first two calls go to the GateOpener beside the button and the third switches off the
    /// child Hint. Hint's label takes no raycasts, so it does not catch the click meant for the
    /// button.
    /// </summary>
    private const string Gate = """
        {
          "$template": 1,
          "name": "Gate",
          "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "sizeDelta": [300, 100], "anchoredPosition": [200, 200] },
          "components": [
            { "$type": "Image", "color": [0.2, 0.3, 0.4, 1] },
            { "$type": "GateOpener" },
            {
              "$type": "Button",
              "onClick": { "calls": [
                { "targetComponent": { "$ref": "", "$component": "GateOpener" }, "method": "Open" },
                { "targetComponent": { "$ref": "", "$component": "GateOpener" }, "method": "Say", "stringArgument": "creak" },
                { "targetObject": { "$ref": "Hint" }, "method": "SetActive", "boolArgument": false }
              ] }
            }
          ],
          "children": [
            { "name": "Hint", "rect": { "sizeDelta": [100, 40] },
              "components": [ { "$type": "Label", "text": "<b>push</b>", "fontSize": 24, "raycastTarget": false } ] }
          ]
        }
        """;

    [Fact]
    public void Template_buttons_keep_their_stored_calls_per_copy()
    {
        GateOpener.Calls.Clear();
        var canvas = UITestKit.Canvas("Game");
        var gate = Template.Parse(Gate, "Prefabs/Gate.prefab").Instantiate(canvas.SceneObject);
        var button = gate.GetComponent<Button>()!;
        Assert.Equal(3, button.OnClick.PersistentCalls.Count);
        Assert.Equal("push", gate.Find("Hint")!.GetComponent<Label>()!.PlainText);
        host.Step();

        // This drops listeners added from code, while the three stored calls must survive it and
        // run in their listed order.
        button.OnClick.RemoveAllListeners();
        driver.Click(button);
        Assert.Equal(["open", "say:creak"], GateOpener.Calls);
        Assert.False(gate.Find("Hint")!.ActiveSelf);
    }
}
