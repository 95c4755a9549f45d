namespace Vesk.Networking;

/// <summary>State of a <see cref="ClientChannel"/>.</summary>
public enum EConnState
{
    ECS_Disconnected = 0,
    ECS_Connecting = 1,
    ECS_Connected = 2,
}
