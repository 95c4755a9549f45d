using Loom;
using Loom.UI;
using MistyHarbour.Toolkit;

namespace MV.Avg;

/// <summary>
/// The asset pickers' dialog drawn with the platform's file chooser under a canvas object: it lists the files of
/// the request's extensions, starts in the request's folder and stays inside the quick-link folder (the user's
/// profile folder unless another root is given).
/// </summary>
public sealed class FileChooserPicker(SceneObject parent, string? root = null) : IFilePicker
{
    /// <summary>The chooser open now, none once it has reported.</summary>
    public FileChooser? Current { get; private set; }

    public void Pick(FilePickRequest request, Action<IReadOnlyList<string>> onChosen)
    {
        var chooserRoot = Path.GetFullPath(root ?? request.QuickLinkFolder);
        var start = FolderGuard.IsSameOrInside(request.InitialFolder, chooserRoot)
            ? Path.GetRelativePath(chooserRoot, Path.GetFullPath(request.InitialFolder)).Replace('\\', '/')
            : "";
        Current = FileChooser.Open(parent, new FileChooserOptions
        {
            Root = chooserRoot,
            StartFolder = start == "." ? "" : start,
            Mode = FileChooserMode.File,
            Extensions = request.Extensions,
            Title = request.Title,
            ChooseText = request.ButtonText,
        }, path =>
        {
            Current = null;
            if (path != null)
                onChosen([path]);
        });
    }
}
