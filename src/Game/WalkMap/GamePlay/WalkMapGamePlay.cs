using Loom;
using MistyHarbour.Story.Flow;
using MistyHarbour.WalkMap.Figures;

namespace MistyHarbour.WalkMap.GamePlay;

/// <summary>
/// A room's optional scripted gameplay: the room hands it the flow and itself, calls its hooks as it enters and
/// on every frame, and asks it whether the walk may be saved and whether it drives the heartbeat itself.
/// </summary>
public class WalkMapGamePlay : Component
{
    /// <summary>The gameplay drives the heartbeat meter itself (<see cref="HandleHeartBeatCtrl"/>).</summary>
    public bool overrideHeartBeatCtrl;

    public FlowCtrl? flowCtrl { get; private set; }

    public WalkMap? walkMap { get; private set; }

    public Player? player { get; private set; }

    public virtual bool IsSavable => true;

    public void InsertCtrl(FlowCtrl flowCtrl, WalkMap walkMap)
    {
        this.flowCtrl = flowCtrl;
        this.walkMap = walkMap;
    }

    public virtual void SetPlayer(Player player) => this.player = player;

    public virtual void InitData()
    {
    }

    public virtual void InitView()
    {
    }

    public virtual void InitedView()
    {
    }

    public virtual void UpdateLogic(float deltaTime)
    {
    }

    public virtual void HandleHeartBeatCtrl()
    {
    }
}
