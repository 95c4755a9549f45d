using Loom;
using Loom.Tweening;
using Loom.UI;

namespace MistyHarbour.Toolkit.Buttons;

/// <summary>An on/off switch on a stock button: each click flips it, shows the objects of the new state and slides the knob.</summary>
public sealed class SwitchButton : Button
{
    public UIEvent<bool> onValueChanged = new();

    /// <summary>Shown exactly while on.</summary>
    public SceneObject[] onObjs = [];

    /// <summary>Shown exactly while off.</summary>
    public SceneObject[] offObjs = [];

    /// <summary>The knob that slides between <see cref="onPosX"/> and <see cref="offPosX"/>.</summary>
    public Transform? imgFore;

    public float onPosX;
    public float offPosX;
    public float duration = 0.2f;
    public bool isOn;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (value == isOn)
                return;
            isOn = value;
            OnValueChanged();
        }
    }

    /// <summary>Listens to its own clicks and announces (and shows) the initial value once.</summary>
    protected override void Start()
    {
        base.Start();
        OnClick.AddListener(OnClicked);
        OnValueChanged();
    }

    /// <summary>A click flips the value.</summary>
    public void OnClicked()
    {
        isOn = !isOn;
        OnValueChanged();
    }

    public void OnValueChanged()
    {
        onValueChanged.Invoke(isOn);
        DOToogleAnimation();
    }

    public void DOToogleAnimation()
    {
        foreach (var obj in onObjs)
            obj?.SetActive(isOn);
        foreach (var obj in offObjs)
            obj?.SetActive(!isOn);
        if (imgFore != null && !imgFore.IsDestroyed)
            imgFore.MoveLocalX(isOn ? onPosX : offPosX, duration);
    }
}
