/*
 * ReName derives one state key from the object's name and writes it into both children, so that
 * clicking the child shown for one value stores the other value and the pair works as a toggle.
 * InteractiveObjectPlus later evaluates those conditions and hands on the commands. ReName ends by
 * showing the open child, while ToggleOpen and ToggleClose only switch which child is active and
 * leave the stored key alone.
 */
using Loom;
using Loom.UI;

namespace MistyHarbour.WalkMap.Objects;

/// <summary>
/// An authoring aid for the storage-box room: named "prefix_x_y", it writes the open and close conditions and
/// commands of its slot into its children "open" and "close", shows the lid for its column and labels the box.
/// </summary>
public sealed class BoxSlotHelper : Component
{
    public const string OpenChild = "open";
    public const string CloseChild = "close";

    private static readonly string[] Lids = ["chuwuhegai-zuo", "chuwuhegai-zhong", "chuwuhegai-you"];

    public string boxName = "";

    /// <summary>How often each letter a to z occurs in the box's name.</summary>
    public List<int> alphaList = new(new int[26]);

    public void ReName()
    {
        // Parts after the third are ignored, and x and y stay text: "box_2_3" gives the key
        // WMC3S3X2Y3SlotOpen.
        var parts = SceneObject.Name.Split('_');
        if (parts.Length < 3)
        {
            Log.Error("BoxSlotHelper needs a name of the form prefix_x_y: " + SceneObject.Name);
            return;
        }
        var (x, y) = (parts[1], parts[2]);
        var key = "WMC3S3X" + x + "Y" + y + "SlotOpen";
        var openObject = SceneObject.FindChild(OpenChild);
        var closeObject = SceneObject.FindChild(CloseChild);
        var open = openObject?.GetComponent<InteractiveObjectPlus>();
        var close = closeObject?.GetComponent<InteractiveObjectPlus>();
        if (open != null)
            Configure(open, key + " = 1", "SetFloat_" + key + "_0");
        if (close != null)
            Configure(close, key + " = 0", "SetFloat_" + key + "_1");
        // Lid order matters: column "2" shows only index 1, and "02" or "4" hides all three.
        for (var i = 0; i < Lids.Length; i++)
            openObject?.FindDescendant(Lids[i])?.SetActive(x == (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        var label = openObject?.GetComponentInChildren<Label>(true);
        if (label != null)
            label.Text = boxName;
        CountLetters();
        var shownCondition = boxName.Contains('s', StringComparison.OrdinalIgnoreCase) ? open : close;
        Log.Info(shownCondition?.visibleJudge ?? "");
        ToggleOpen();
    }

    public void ToggleOpen() => Toggle(true);

    public void ToggleClose() => Toggle(false);

    private void Toggle(bool open)
    {
        SceneObject.FindChild(OpenChild)?.SetActive(open);
        SceneObject.FindChild(CloseChild)?.SetActive(!open);
    }

    private static void Configure(InteractiveObjectPlus slot, string visibleJudge, string content)
    {
        // Both types must be set, since Content returns the text only for Normal and Init wires
        // the button only for BtnClick.
        slot.visibleJudge = visibleJudge;
        slot.contentType = InteractiveObjectPlus.ContentType.Normal;
        slot.content = content;
        slot.triggerType = InteractiveObjectPlus.TriggerType.BtnClick;
    }

    private void CountLetters()
    {
        // Pads a shorter list so the indexing below stays in range; zeroing then keeps repeated
        // runs from adding up.
        while (alphaList.Count < 26)
            alphaList.Add(0);
        for (var i = 0; i < 26; i++)
            alphaList[i] = 0;
        foreach (var c in boxName.ToLowerInvariant())
        {
            if (c is >= 'a' and <= 'z')
                alphaList[c - 'a']++;
        }
    }
}
