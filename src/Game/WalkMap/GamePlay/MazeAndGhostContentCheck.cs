using System.Globalization;
using Loom.Content;
using MistyHarbour.MiniGames.Timing;

namespace MistyHarbour.WalkMap.GamePlay;

/// <summary>
/// The content build's check of the hedge maze and the haunted hall. In a maze, entry n − 1 of the room list
/// describes room n, every exit point sits under a room root named by a room number the list holds, every point
/// but a map piece shows an arrow, and every map piece is an item of the game's catalogue (so its notice shows
/// it). In a haunted hall every ghost takes at least one hit, a story is authored for each hit a ghost takes,
/// and its drum has a pulse range, lowest first, for each ghost. The rooms log and skip such faults at run time;
/// here they fail the build.
/// </summary>
public sealed class MazeAndGhostContentCheck : ContentCheck
{
    protected override IReadOnlyList<string> Faults(ContentScan content)
    {
        var errors = new List<string>();
        HashSet<string>? catalogue = null;
        foreach (var (address, template, found) in content.Templates)
        {
            if (found.FirstOrDefault(c => c.Component is MazeGamePlay) is { Component: MazeGamePlay maze })
            {
                catalogue ??= RoomObjectContentCheck.Catalogue(content);
                errors.AddRange(MazeFaults(template, content.Registry, maze, found, catalogue).Select(f => address + ": " + f));
            }
            if (found.FirstOrDefault(c => c.Component is DriveOutGhost) is { Component: DriveOutGhost hall })
                errors.AddRange(HallFaults(hall, found).Select(f => address + ": " + f));
        }
        return errors;
    }

    private static IEnumerable<string> MazeFaults(Template template, TypeRegistry registry, MazeGamePlay maze,
        IReadOnlyList<DetachedComponent> found, HashSet<string> catalogue)
    {
        for (var i = 0; i < maze.roomDatas.Length; i++)
        {
            if (maze.roomDatas[i].roomId != i + 1)
                yield return "maze room entry " + Number(i) + " describes room " + Number(maze.roomDatas[i].roomId) + "; entry n − 1 must describe room n";
        }
        foreach (var (point, room) in PointsWithRooms(template.Root, null, registry))
        {
            if (!int.TryParse(room, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id < 1 || id > maze.roomDatas.Length)
                yield return "the exit point " + point.JsonPath + " sits under '" + room + "', which names no maze room of roomDatas";
        }
        foreach (var entry in found.Where(c => c.Component is MazeOutPoint))
        {
            var point = (MazeOutPoint)entry.Component;
            if (point.pointTypeEnum == MazeGamePlay.PointTypeEnum.MapPoint)
            {
                var item = MazeGamePlay.MapKeyPrefix + Number(point.parma);
                if (!catalogue.Contains(item))
                    yield return "the map piece at " + entry.JsonPath + " is '" + item + "', which is no item of the game's catalogue";
            }
            else if (point.direction == MazeGamePlay.Direction.None)
            {
                yield return "the exit point at " + entry.JsonPath + " has no direction for its arrow";
            }
        }
    }

    /// <summary>Every exit point of the template with the name of the object it sits under.</summary>
    private static IEnumerable<(TemplateComponent Point, string Room)> PointsWithRooms(TemplateNode node, TemplateNode? parent, TypeRegistry registry)
    {
        foreach (var component in node.Components)
        {
            if (registry.FindComponent(component.TypeName, out _) == typeof(MazeOutPoint))
                yield return (component, parent?.Name ?? "");
        }
        foreach (var child in node.Children)
        {
            foreach (var pair in PointsWithRooms(child, node, registry))
                yield return pair;
        }
    }

    private static IEnumerable<string> HallFaults(DriveOutGhost hall, IReadOnlyList<DetachedComponent> found)
    {
        var ghosts = hall.targetMonsterList;
        for (var i = 0; i < ghosts.Count; i++)
        {
            if (ghosts[i].maxHp < 1)
                yield return "ghost " + Number(i + 1) + " has " + Number(ghosts[i].maxHp) + " hit points; it could never be driven out";
        }
        var hits = ghosts.Count == 0 ? 0 : ghosts.Max(g => g.maxHp);
        if (hall.useSkillHitLanguage.Length < hits)
            yield return "useSkillHitLanguage holds " + Number(hall.useSkillHitLanguage.Length) + " stories, but a ghost takes " + Number(hits) + " hits";
        foreach (var drum in found.Where(c => c.Component is DrumGame).Select(c => (DrumGame)c.Component))
        {
            if (drum.randomBreathSpeed.Length < ghosts.Count)
                yield return "the drum has " + Number(drum.randomBreathSpeed.Length) + " pulse ranges for " + Number(ghosts.Count) + " ghosts";
            if (drum.randomBreathSpeed.Any(r => r.X > r.Y || r.X <= 0f))
                yield return "a pulse range of the drum is not a positive time, lowest first";
        }
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
