namespace SoundBoard.EndToEnd;

/// <summary>
/// The run, a collection, a class or a test, with the folders it made (it deletes them when it ends, unless they
/// are to be kept) and the shared ones it relied on (its failure keeps those too). The one running is
/// <see cref="Current"/> for everything its code does, threads and tasks it starts included.
/// </summary>
internal sealed class FileScope
{
    private static readonly AsyncLocal<FileScope?> s_current = new();

    private readonly List<Folder> _owned = [];
    private readonly List<Folder> _used = [];
    private readonly FileScope? _parent;

    // The run's own folders are the shared ones: a failure anywhere must not keep them all, only the failures of
    // the classes and tests that used them.
    private readonly bool _keepsOnFailure;

    private FileScope(FileScope? parent, bool keepsOnFailure)
    {
        _parent = parent;
        _keepsOnFailure = keepsOnFailure;
    }

    public static FileScope? Current => s_current.Value;

    public FileScope Outermost => _parent?.Outermost ?? this;

    /// <summary>
    /// Starts a scope inside the current one, current from here on in the calling method and what it calls (an
    /// async caller's own caller does not see it). <paramref name="keepsOnFailure"/> false: the run's scope.
    /// </summary>
    public static FileScope Begin(bool keepsOnFailure = true)
    {
        var scope = new FileScope(s_current.Value, keepsOnFailure);
        s_current.Value = scope;
        return scope;
    }

    public void Own(string path)
    {
        lock (_owned)
        {
            _owned.Add(new Folder(path));
        }
    }

    /// <summary>Notes that this scope relies on <paramref name="path"/>, a folder of an outer scope.</summary>
    public void Use(string path)
    {
        for (FileScope? s = _parent; s is not null; s = s._parent)
        {
            Folder? found = s.Owned(path);
            if (found is not null)
            {
                lock (_owned)
                {
                    _used.Add(found);
                }

                return;
            }
        }
    }

    /// <summary>The folders that a failure here keeps: this scope's and its outer scopes', with those they relied on.</summary>
    public List<string> KeptOnFailure()
    {
        var paths = new List<string>();
        for (FileScope? s = this; s is not null; s = s._parent)
        {
            if (!s._keepsOnFailure)
            {
                continue;
            }

            lock (s._owned)
            {
                foreach (Folder f in (List<Folder>)[.. s._owned, .. s._used])
                {
                    if (!paths.Contains(f.Path))
                    {
                        paths.Add(f.Path);
                    }
                }
            }
        }

        return paths;
    }

    /// <summary>
    /// Ends the scope: after a failure its folders and those it relied on are kept; the rest of its own are
    /// deleted (all are kept under <see cref="TestFiles.KeepVariable"/>). Returns what could not be deleted.
    /// </summary>
    public List<string> End(bool passed)
    {
        if (s_current.Value == this)
        {
            s_current.Value = _parent;
        }

        var problems = new List<string>();
        lock (_owned)
        {
            if (!passed && _keepsOnFailure)
            {
                foreach (Folder f in (List<Folder>)[.. _owned, .. _used])
                {
                    f.Keep = true;
                }
            }

            if (TestFiles.KeepAll)
            {
                return problems;
            }

            foreach (Folder f in _owned)
            {
                if (!f.Keep && !TestFiles.TryDelete(f.Path, out string? error))
                {
                    problems.Add($"{f.Path}: {error}");
                }
            }
        }

        return problems;
    }

    private Folder? Owned(string path)
    {
        lock (_owned)
        {
            return _owned.Find(f => f.Path == path);
        }
    }

    private sealed class Folder(string path)
    {
        public string Path { get; } = path;

        public volatile bool Keep;
    }
}
