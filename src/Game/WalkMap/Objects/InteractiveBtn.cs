using Loom.UI;
using MistyHarbour.Story.State;

namespace MistyHarbour.WalkMap.Objects;

/// <summary>A clickable object of the room: its button hands its content to the room.</summary>
public class InteractiveBtn : InteractiveObject
{
    public Button? btn;
    public string content = "";
    public string visibleJudge = "";

    public override string? VisibleJudge => visibleJudge;

    public override string? Content => content;

    public override void Init(Action<string>? onTrigger, PlayerData? playerData)
    {
        base.Init(onTrigger, playerData);
        if (btn == null)
            return;
        btn.OnClick.SetOnlyListener(() =>
        {
            if (Enabled)
                OnTrigger();
        });
    }
}
