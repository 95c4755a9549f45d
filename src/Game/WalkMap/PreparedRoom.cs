using MistyHarbour.Story.Flow;

namespace MistyHarbour.WalkMap;

/// <summary>A room found in the configuration, its template cloned and not yet entered.</summary>
public sealed record PreparedRoom(WalkMap Map, string RoomId, string? StartPoint, SceneConfigData Scene, RoomConfigData Room);
