namespace MistyHarbour.Story.Roles;

/// <summary>One playable role: who it is and which figure, portrait and head icon it uses.</summary>
public sealed class RoleData
{
    public string id = "";
    public string displayName = "";
    public string groupNickName = "";
    public string privateNickName = "";
    public string modelPath = "";
    public string portraitPath = "";
    public string headPath = "";
}
