using Loom;
using Loom.UI;
using MV.Avg;

namespace MistyHarbour.WalkMap.Windows;

/// <summary>
/// The keys line of a hiding place's popup: it names the keys that bring the hero out while its come-out button
/// can be pressed, and says he must stay hidden while it cannot (a search going on), changing as the button does.
/// </summary>
public sealed class ComeOutHint : Component
{
    /// <summary>The line while the hero can come out: the keys that do it.</summary>
    public const string ComeOutKey = "keys_come_out";

    /// <summary>The line while a search holds the hero in hiding: what he can do meanwhile.</summary>
    public const string HeldKey = "keys_held_in_hiding";

    /// <summary>The popup's come-out button.</summary>
    public Button? comeOut;

    private bool? shownFree;

    protected override void OnEnable()
    {
        shownFree = null;
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var free = comeOut == null || comeOut.IsInteractable();
        if (free == shownFree || SceneObject.GetComponent<Label>() is not { } line)
            return;
        shownFree = free;
        line.Localize(free ? ComeOutKey : HeldKey);
    }
}
