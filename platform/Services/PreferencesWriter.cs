using Microsoft.Win32.SafeHandles;

namespace SoundBoard.Platform.Services;

/// <summary>
/// Writes the preferences file beside the game: the game hands it a copy of the newest values and goes on; a thread
/// of its own turns them into the file's text and writes them at once, and only the newest is written when changes
/// come faster than the disk (writes coalesce). Each write holds the folder's lock file, reads the file as it is
/// now and puts over it only the keys this game changed, so a setting another game on the same folder changed in
/// the meantime survives; when the file cannot serve as that base (missing, unreadable, or not this user's own)
/// the game's whole copy is written instead. Every write goes to a new temporary file with a unique name,
/// created exclusively (so it never follows or reuses an existing path), flushed to disk, renamed over the file and
/// the folder synced. A write that fails for any reason stays pending and is tried again after
/// <see cref="RetryInterval"/>. The writer touches nothing of the game: it reports through
/// <see cref="TakeReports"/>, which the game drains.
/// </summary>
internal sealed class PreferencesWriter
{
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan s_lockWait = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan s_idleExit = TimeSpan.FromSeconds(10);

    private readonly object _gate = new();
    private readonly string _folder;
    private readonly string _path;
    private readonly SafeFileHandle? _folderHandle;
    private List<Report> _reports = [];
    private IReadOnlyDictionary<string, int>? _pending;
    private Dictionary<string, int?>? _pendingChanges;
    private long _pendingVersion;
    private long _savedVersion;
    private bool _running;
    private bool _failing;
    private bool _retryNow;
    private bool _stopped;
    private int _attempts;
    private DateTime _retryAt;

    public PreferencesWriter(string path, SafeFileHandle? folderHandle)
    {
        _path = path;
        _folder = Path.GetDirectoryName(path)!;
        _folderHandle = folderHandle;
    }

    /// <summary>What the writer has to say: a first failure, a recovery, or a version now on disk.</summary>
    public readonly record struct Report(long SavedVersion, string? Failure, bool Recovered);

    /// <summary>Whether values handed over are not yet on disk.</summary>
    public bool HasPending
    {
        get
        {
            lock (_gate)
            {
                return _pending is not null;
            }
        }
    }

    /// <summary>
    /// Hands over <paramref name="version"/> of the values, a copy the writer may keep, with the keys changed since
    /// the last hand-over (null: removed); replaces any older pending values and adds to their changes.
    /// </summary>
    public void Submit(IReadOnlyDictionary<string, int> values, Dictionary<string, int?> changes, long version)
    {
        lock (_gate)
        {
            _pending = values;
            AddChanges(changes, newer: true);
            _pendingVersion = version;
            if (!_running && !_stopped)
            {
                _running = true;
                new Thread(Run) { IsBackground = true, Name = "Preferences writer" }.Start();
            }

            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>What happened since the last call; null when nothing did (so an idle frame allocates nothing).</summary>
    public List<Report>? TakeReports()
    {
        lock (_gate)
        {
            if (_reports.Count == 0)
            {
                return null;
            }

            // Handed over whole rather than copied: no generic copying compiled in the frame of a first save.
            List<Report> taken = _reports;
            _reports = [];
            return taken;
        }
    }

    /// <summary>
    /// Waits until what is pending is on disk, trying a failing write once more at once; false when it still is
    /// not (after that one try, or when <paramref name="timeout"/> has passed).
    /// </summary>
    public bool Drain(TimeSpan timeout)
    {
        DateTime end = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            if (_pending is null)
            {
                return true;
            }

            int attemptsBefore = _attempts;
            _retryNow = true;
            Monitor.PulseAll(_gate);
            while (_pending is not null && (_attempts == attemptsBefore || !_failing))
            {
                TimeSpan left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left))
                {
                    break;
                }
            }

            return _pending is null;
        }
    }

    /// <summary>Ends the writer: whatever is still pending is dropped (the caller has reported it).</summary>
    public void Stop()
    {
        lock (_gate)
        {
            _stopped = true;
            _pending = null;
            _pendingChanges = null;
            Monitor.PulseAll(_gate);
        }
    }

    // Under the gate. Changes handed over later win over earlier ones of the same key.
    private void AddChanges(Dictionary<string, int?> changes, bool newer)
    {
        if (_pendingChanges is null)
        {
            _pendingChanges = changes;
            return;
        }

        foreach (KeyValuePair<string, int?> c in changes)
        {
            if (newer || !_pendingChanges.ContainsKey(c.Key))
            {
                _pendingChanges[c.Key] = c.Value;
            }
        }
    }

    private void Run()
    {
        while (true)
        {
            IReadOnlyDictionary<string, int> values;
            Dictionary<string, int?> changes;
            long version;
            lock (_gate)
            {
                DateTime idleSince = DateTime.UtcNow;
                while (_pending is null || (_failing && !_retryNow && DateTime.UtcNow < _retryAt))
                {
                    if (_stopped || (_pending is null && DateTime.UtcNow - idleSince >= s_idleExit))
                    {
                        _running = false;
                        return;
                    }

                    TimeSpan wait = _pending is null ? s_idleExit : _retryAt - DateTime.UtcNow;
                    Monitor.Wait(_gate, wait > TimeSpan.Zero ? wait : TimeSpan.FromMilliseconds(1));
                }

                _retryNow = false;
                values = _pending;
                version = _pendingVersion;
                changes = _pendingChanges ?? new Dictionary<string, int?>(StringComparer.Ordinal);
                _pendingChanges = null;
            }

            string? failure = TryWrite(values, changes);
            lock (_gate)
            {
                _attempts++;
                if (failure is null)
                {
                    _savedVersion = Math.Max(_savedVersion, version);
                    if (_pendingVersion == version)
                    {
                        _pending = null;
                    }

                    _reports.Add(new Report(_savedVersion, null, _failing));
                    _failing = false;
                }
                else
                {
                    // Still to be put over the file next time, under whatever came in meanwhile.
                    if (!_stopped)
                    {
                        AddChanges(changes, newer: false);
                    }

                    if (!_failing)
                    {
                        _reports.Add(new Report(_savedVersion, failure, false));
                    }

                    _failing = true;
                    _retryAt = DateTime.UtcNow + RetryInterval;
                }

                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>One atomic write; the reason when it failed (any exception is a failed write), else null.</summary>
    private string? TryWrite(IReadOnlyDictionary<string, int> values, Dictionary<string, int?> changes)
    {
        string? temporary = null;
        IDisposable? folderLock = null;
        try
        {
            Directory.CreateDirectory(_folder);
            // Best effort: a lock file that cannot be had (held too long, or something planted at its name) must not
            // stop the preferences being saved; the write then only loses its turn-taking with another game.
            folderLock = FolderLock.Take(Path.Combine(_folder, Preferences.LockFileName), s_lockWait);

            // The text is made here rather than in the game's frame: the first write of a run compiles the JSON writer.
            byte[] bytes = PreferencesJson.Write(Merged(values, changes));
            temporary = Path.Combine(_folder, $"{Preferences.FileName}.{Guid.NewGuid():N}.tmp");
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, _path, overwrite: true);
            temporary = null;
            if (_folderHandle is { IsInvalid: false, IsClosed: false })
            {
                UnixFiles.Sync(_folderHandle);
            }

            return null;
        }
        catch (Exception e)
        {
            return e.Message;
        }
        finally
        {
            if (temporary is not null)
            {
                TryDelete(temporary);
            }

            folderLock?.Dispose();
        }
    }

    /// <summary>The file as it is on disk with this game's changes put over it; the game's copy when the file cannot serve.</summary>
    private IReadOnlyDictionary<string, int> Merged(IReadOnlyDictionary<string, int> values, Dictionary<string, int?> changes)
    {
        BoundedFile.Result read = BoundedFile.Read(_path, Preferences.MaxFileBytes, followLinks: false);
        if (read.Outcome != BoundedFile.Outcome.Read || !read.Private)
        {
            return values;
        }

        Dictionary<string, int> merged;
        try
        {
            merged = PreferencesJson.Read(read.Bytes);
        }
        catch (Exception)
        {
            return values;
        }

        foreach (KeyValuePair<string, int?> c in changes)
        {
            if (c.Value is int v)
            {
                merged[c.Key] = v;
            }
            else
            {
                merged.Remove(c.Key);
            }
        }

        return merged;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception)
        {
            // A temporary that cannot be removed is swept at the next start.
        }
    }
}
