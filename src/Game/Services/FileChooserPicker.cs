using Loom;
using Loom.UI;
using MistyHarbour.Toolkit;

namespace MV.Avg;

/// <summary>
/// The asset pickers' dialog drawn with the platform's file chooser under a canvas object: it lists the files of
/// the request's extensions (or only folders for a folder request), starts in the request's folder and offers the
/// request's quick link. It browses below <paramref name="root"/> when one is given, else the whole disk of the
/// start folder; <paramref name="quickLinkFolder"/> replaces the request's quick-link folder (tests, portable
/// installs).
/// </summary>
public sealed class FileChooserPicker(SceneObject parent, string? root = null, string? quickLinkFolder = null) : IFilePicker
{
    /// <summary>The chooser open now, none once it has reported or was closed.</summary>
    public FileChooser? Current { get; private set; }

    public void Pick(FilePickRequest request, Action<IReadOnlyList<string>> onChosen)
    {
        ArgumentNullException.ThrowIfNull(request);
        Close();
        var initial = Path.GetFullPath(string.IsNullOrWhiteSpace(request.InitialFolder) ? request.QuickLinkFolder : request.InitialFolder);
        var chooserRoot = Path.GetFullPath(root ?? Path.GetPathRoot(initial) ?? initial);
        var start = FolderGuard.IsSameOrInside(initial, chooserRoot)
            ? Path.GetRelativePath(chooserRoot, initial).Replace('\\', '/')
            : "";
        var links = string.IsNullOrEmpty(request.QuickLinkName)
            ? Array.Empty<FileChooserLink>()
            : [new FileChooserLink(request.QuickLinkName, quickLinkFolder ?? request.QuickLinkFolder)];
        FileChooser? opened = null;
        opened = FileChooser.Open(parent, new FileChooserOptions
        {
            Root = chooserRoot,
            StartFolder = start == "." ? "" : start,
            Mode = request.PickFolder ? FileChooserMode.Folder : FileChooserMode.File,
            Extensions = request.Extensions,
            FilterName = request.FilterName,
            QuickLinks = links,
            Title = request.Title,
            ChooseText = request.ButtonText,
        }, path =>
        {
            if (Current == opened)
                Current = null;
            if (path != null)
                onChosen([path]);
        });
        Current = opened;
    }

    /// <summary>Closes an open chooser without a choice; nothing is reported.</summary>
    public void Close() => Current?.Close();
}
