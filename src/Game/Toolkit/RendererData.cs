namespace MistyHarbour.Toolkit;

/// <summary>Base of a record shown by one item of a data-bound list.</summary>
public class RendererData
{
}

/// <summary>A list record that can be the selected one of its list.</summary>
public class SelectableRendererData : RendererData
{
    public bool isSelected;

    /// <summary>Installed by the item currently showing the record; the last item bound wins.</summary>
    public Action? onSelectStateChange;
}
