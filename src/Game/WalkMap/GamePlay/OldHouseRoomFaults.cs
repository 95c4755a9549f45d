using System.Globalization;

namespace MistyHarbour.WalkMap.GamePlay;

/// <summary>
/// What an authored room of the old house lacks for its year and number: a number of the house, the story nodes
/// its scenes play (each one the story has, when a test of the story's nodes is given; the doors room's line of
/// the chase may be left out), the television's pictures of room 3, and a ring that carries some distance.
/// </summary>
public static class OldHouseRoomFaults
{
    public static IEnumerable<string> Of(OldHouseGamePlay room, Func<string, bool>? isStoryNode)
    {
        ArgumentNullException.ThrowIfNull(room);
        var roomId = room.roomId;
        var fsmEnum = room.fsmEnum;
        if (roomId is < 1 or > 4)
        {
            yield return "the old-house room number " + roomId.ToString(CultureInfo.InvariantCulture) + " is none of 1 to 4";
            yield break;
        }
        var stories = new List<(string Field, string Id)>();
        if (fsmEnum == FSMEnum.Year1993 && roomId is 1 or 2)
        {
            stories.Add((nameof(Year1993Data.enterStoryId), room.year1993Data.enterStoryId));
            if (roomId == 2)
                stories.Add((nameof(Year1993Data.playerStoryId), room.year1993Data.playerStoryId));
        }
        if (fsmEnum == FSMEnum.Year1998)
        {
            var data = room.year1998Data;
            if (roomId == 3)
            {
                stories.Add((nameof(Year1998Data.storyId), data.storyId));
                stories.Add((nameof(Year1998Data.storyId2), data.storyId2));
                if (data.ad1List.Count == 0)
                    yield return "room 3 has no first television picture (ad1List)";
                if (data.ad2List.Count == 0)
                    yield return "room 3 has no television pictures to cycle (ad2List)";
            }
            else if (roomId == 1)
            {
                stories.Add((nameof(Year1998Data.storyId2), data.storyId2));
            }
            else if (roomId == 2 && !string.IsNullOrWhiteSpace(data.storyId2))
            {
                // The doors room's line of the chase may be left out; one named must be there.
                stories.Add((nameof(Year1998Data.storyId2), data.storyId2));
            }
            if (!string.IsNullOrWhiteSpace(data.arriveStoryId))
                stories.Add((nameof(Year1998Data.arriveStoryId), data.arriveStoryId));
            if (!string.IsNullOrWhiteSpace(data.ringingStoryId))
                stories.Add((nameof(Year1998Data.ringingStoryId), data.ringingStoryId));
            if (!string.IsNullOrWhiteSpace(data.pursuerInStoryId))
                stories.Add((nameof(Year1998Data.pursuerInStoryId), data.pursuerInStoryId));
            if (data.maxDistance <= 0)
                yield return "the telephone's ring carries no distance (maxDistance " + data.maxDistance.ToString(CultureInfo.InvariantCulture) + ")";
        }
        foreach (var (field, id) in stories)
        {
            if (string.IsNullOrWhiteSpace(id))
                yield return fsmEnum + " room " + roomId.ToString(CultureInfo.InvariantCulture) + " plays no story node (" + field + ")";
            else if (isStoryNode != null && !isStoryNode(id))
                yield return fsmEnum + " room " + roomId.ToString(CultureInfo.InvariantCulture) + " plays the story node '" + id + "' (" + field + "), which the story has not";
        }
    }
}
