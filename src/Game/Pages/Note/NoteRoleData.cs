namespace MistyHarbour.Pages.Note;

/// <summary>One person of the notebook. Texts are localisation keys; the picture lies under the story's portrait folder.</summary>
public sealed class NoteRoleData
{
    public string Id = "";
    public string iconPath = "";

    /// <summary>The level from which the person shows as dead; 0 never.</summary>
    public int deadIndex;

    /// <summary>The picture's local position: x, y and z separated by ";".</summary>
    public string iconPos = "";
    public string baseIntro = "";
    public string[]? detailIntroArray = [];
}
