using Loom;
using Loom.UI;

namespace MistyHarbour.MiniGames.Locks;

/// <summary>One wheel of a combination lock: a press steps its value through 0 to the highest value and round again.</summary>
public class CodeItemBase : Component, IPointerDownHandler
{
    protected int _code;
    protected Action? _onDataChange;
    protected int _maxCode;
    protected bool _itemEnable;

    /// <summary>The value the wheel shows.</summary>
    public int Code => _code;

    /// <summary>Whether presses step the wheel.</summary>
    public bool ItemEnable => _itemEnable;

    public virtual void Init(int code, int maxCode, Action? onDataChange)
    {
        _code = code;
        _maxCode = maxCode;
        _onDataChange = onDataChange;
        RefreshView();
    }

    public virtual void RefreshView()
    {
    }

    public void ToggleEnable(bool enable) => _itemEnable = enable;

    public virtual void OnPointerDown(PointerEventData e) => Press();

    /// <summary>The common press: ignored while disabled, else the next value, the change callback, the view.</summary>
    protected void Press() => Step(1);

    /// <summary>A key turns the wheel on (1) or back (−1) by one value, as a press would.</summary>
    public virtual void TurnByKey(int way) => Step(way);

    private void Step(int way)
    {
        if (!_itemEnable)
            return;
        var count = _maxCode + 1;
        _code = ((_code + way) % count + count) % count;
        _onDataChange?.Invoke();
        RefreshView();
    }
}
