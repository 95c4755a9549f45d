using System.Numerics;

namespace MistyHarbour.WalkMap.Objects;

/// <summary>A shadow that grows as the player walks from one position to another.</summary>
public class ChasingShadow : InteractiveObject
{
    public float minPlayerPos;
    public float maxPlayerPos;
    public float minScale = 1f;
    public float maxScale = 1f;

    public override void OnPlayerPosChange(float playerPosX)
    {
        var span = maxPlayerPos - minPlayerPos;
        var t = span == 0 ? 0 : Math.Clamp((playerPosX - minPlayerPos) / span, 0f, 1f);
        Transform.LocalScale = new Vector3(minScale + t * (maxScale - minScale));
    }
}
