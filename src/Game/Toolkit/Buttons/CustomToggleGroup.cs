using Loom;

namespace MistyHarbour.Toolkit.Buttons;

/// <summary>Keeps the custom toggles below it mutually exclusive: turning one on turns the others off.</summary>
public sealed class CustomToggleGroup : Component
{
    /// <summary>Raised with the toggle that was turned on, after the others turned off.</summary>
    public Action<CustomToggle>? onSelected;

    private readonly List<CustomToggle> toggles = new();

    public IReadOnlyList<CustomToggle> Toggles => toggles;

    /// <summary>
    /// Takes in the toggles below that are active now; inactive ones join by themselves when they are created.
    /// </summary>
    protected override void Awake()
    {
        foreach (var toggle in SceneObject.GetComponentsInChildren<CustomToggle>())
            toggle.group = this;
    }

    public void Add(CustomToggle toggle)
    {
        if (!toggles.Contains(toggle))
            toggles.Add(toggle);
    }

    public void Remove(CustomToggle toggle) => toggles.Remove(toggle);

    /// <summary>Turns every member but <paramref name="toggle"/> off, in order, then reports it.</summary>
    public void NotifyToggleOn(CustomToggle toggle)
    {
        foreach (var other in toggles.ToArray())
        {
            if (other != toggle)
                other.isOn = false;
        }
        onSelected?.Invoke(toggle);
    }
}
