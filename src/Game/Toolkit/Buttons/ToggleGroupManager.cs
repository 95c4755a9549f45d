using Loom;
using Loom.UI;

namespace MistyHarbour.Toolkit.Buttons;

/// <summary>Binds the stock toggles below it to callbacks by index: where each toggle's value comes from and where changes go.</summary>
public sealed class ToggleGroupManager : Component
{
    public ToggleGroup? toggleGroup;
    public List<Toggle> toggleList = new();

    private Func<int, bool>? getIsOn;
    private Action<int, bool>? setIsOn;

    /// <summary>Editor step, stored with the scene: the group on this object, and every toggle below, inactive ones included.</summary>
    public void CollectChild()
    {
        toggleGroup ??= SceneObject.GetComponent<ToggleGroup>();
        toggleList = SceneObject.GetComponentsInChildren<Toggle>(includeInactive: true);
    }

    /// <summary>
    /// Sets each toggle from <paramref name="get"/> (false without it) and reports later changes of toggle i as
    /// (i, value) to the set callback stored at that time. Setting a value fires the listeners present then, so
    /// a second call reports the values it sets through the listeners of the first.
    /// </summary>
    public void Init(Func<int, bool>? get, Action<int, bool>? set)
    {
        getIsOn = get;
        setIsOn = set;
        for (var i = 0; i < toggleList.Count; i++)
        {
            var toggle = toggleList[i];
            if (toggle == null)
                continue;
            toggle.IsOn = get != null && get(i);
            var index = i;
            toggle.OnValueChanged.SetOnlyListener(value => setIsOn?.Invoke(index, value));
        }
    }
}
