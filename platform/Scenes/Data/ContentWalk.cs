namespace SoundBoard.Platform.Scenes.Data;

/// <summary>
/// The files of a content folder, walked once in one way for everyone who reads it (the content check, the
/// sprite packer), so what one of them finds the other finds too. Hidden entries are left out and folders
/// linked from elsewhere are not entered. A folder that cannot be listed is not skipped in silence: it is named
/// in <see cref="UnreadableFolders"/>, and the content check makes it an error.
/// </summary>
internal sealed class ContentWalk
{
    private static readonly EnumerationOptions s_oneLevel = new() { RecurseSubdirectories = false, IgnoreInaccessible = false };

    private ContentWalk(List<string> files, List<(string Folder, string Reason)> unreadable)
    {
        Files = files;
        UnreadableFolders = unreadable;
    }

    /// <summary>Every file, as full paths in ordinal order.</summary>
    public IReadOnlyList<string> Files { get; }

    /// <summary>Folders that could not be listed: the name relative to the root (with a trailing '/') and why.</summary>
    public IReadOnlyList<(string Folder, string Reason)> UnreadableFolders { get; }

    /// <summary>Walks <paramref name="root"/>; a root that does not exist has no files.</summary>
    public static ContentWalk Of(string root)
    {
        root = Path.GetFullPath(root);
        var files = new List<string>();
        var unreadable = new List<(string, string)>();
        if (Directory.Exists(root))
        {
            Walk(root, root, files, unreadable);
        }

        files.Sort(StringComparer.Ordinal);
        return new ContentWalk(files, unreadable);
    }

    /// <summary>The PNG images among <see cref="Files"/>, whatever the case of their extension.</summary>
    public List<string> Images()
    {
        var images = new List<string>();
        foreach (string f in Files)
        {
            if (Path.GetExtension(f).Equals(".png", StringComparison.OrdinalIgnoreCase))
            {
                images.Add(f);
            }
        }

        return images;
    }

    private static void Walk(string root, string folder, List<string> files, List<(string, string)> unreadable)
    {
        // Listed whole before anything is used, so a folder that fails half-way adds nothing of its own.
        var entries = new List<FileSystemInfo>();
        try
        {
            entries.AddRange(new DirectoryInfo(folder).EnumerateFileSystemInfos("*", s_oneLevel));
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            string name = Path.GetRelativePath(root, folder).Replace('\\', '/') + "/";
            unreadable.Add((name, e is UnauthorizedAccessException ? "permission denied" : e.Message));
            return;
        }

        foreach (FileSystemInfo entry in entries)
        {
            if (entry is FileInfo)
            {
                files.Add(entry.FullName);
            }
            else if ((entry.Attributes & FileAttributes.ReparsePoint) == 0)
            {
                Walk(root, entry.FullName, files, unreadable);
            }
        }
    }
}
