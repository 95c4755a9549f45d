using Loom;
using Loom.Animation;

namespace MistyHarbour.MiniGames;

/// <summary>A figure of the room as a game sees it: whether it lives, where it stands and its animator.</summary>
public interface IGameFigure
{
    bool IsDead { get; }

    /// <summary>Where the figure stands along the room.</summary>
    float PosX { get; }

    Animator? Animator { get; }

    SceneObject SceneObject { get; }
}
