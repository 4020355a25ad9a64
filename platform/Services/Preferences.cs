using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.Win32.SafeHandles;

namespace SoundBoard.Platform.Services;

/// <summary>
/// Integers under text keys, 0 when absent, kept in one JSON file in the data folder.
/// <para>Saving: at the end of every frame that changed a value (<see cref="Flush"/>) the values are handed to a
/// writer beside the game, which has them on disk within a few milliseconds, well inside 100 ms; a crash or a
/// kill loses at most that window and never leaves a torn file (see <see cref="PreferencesWriter"/>: a unique
/// temporary created exclusively, flushed, renamed, folder synced; never a path that follows a link). A write
/// that fails (any error: a full disk, a size limit, a folder that cannot be written) gives one warning, keeps the
/// values in memory and is retried until it succeeds; <see cref="Close"/> at quit tries once more and logs what
/// could not be saved.</para>
/// <para>Reading: only a regular file of at most <see cref="MaxFileBytes"/>, never through a link and never
/// waiting on a pipe. A file that cannot be parsed (or is too large, or is no regular file) is set aside under a
/// new name and the game goes on with defaults; a file that exists but cannot be read (say, permission denied) is
/// left where it is and the values stay in memory only for this run, so it is never overwritten. Each is one
/// warning. A second game on the same folder runs with one warning; each write takes the file as it is on disk and
/// puts over it only the keys this game changed, under the folder's lock, so neither undoes the other's settings.</para>
/// <para>Sensors: a value that turns one on is read with <see cref="GetGuardedInt"/>, which honours it only when this
/// game set it or it came from a file of this user that nobody else can write.</para>
/// </summary>
public sealed partial class Preferences
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FileName = "preferences.json";

    /// <summary>Held by a game while it reads, changes and writes the file, so two games on a folder take turns.</summary>
    public const string LockFileName = "preferences.lock";

    /// <summary>Largest preferences file read; a bigger one is set aside as corrupt.</summary>
    public const int MaxFileBytes = 1 << 20;

    private static readonly TimeSpan s_quitWait = TimeSpan.FromSeconds(3);

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly PreferencesWriter? _writer;
    private readonly SafeFileHandle? _folderLock;

    // Versions count changes; what was handed to the writer is kept until it is reported on disk.
    private readonly Dictionary<long, Dictionary<string, int>> _inFlight = [];
    private readonly List<long> _settled = [];

    // Keys read from a file that someone else could have written, and the changes not yet handed to the writer
    // (null: removed).
    private readonly HashSet<string> _untrusted = new(StringComparer.Ordinal);
    private Dictionary<string, int?> _changes = new(StringComparer.Ordinal);
    private Dictionary<string, int> _onDisk = new(StringComparer.Ordinal);
    private long _version;
    private long _submittedVersion;
    private string? _lastFailure;
    private bool _closed;

    /// <summary>Preferences kept in memory only (no folder).</summary>
    public Preferences(Log log)
    {
        _log = log;
    }

    /// <summary>Preferences stored in <paramref name="folder"/>; the file is read now.</summary>
    public Preferences(Log log, string folder)
        : this(log)
    {
        FilePath = Path.Combine(folder, FileName);
        SafeFileHandle? folderHandle = OpenFolder(folder);
        _folderLock = folderHandle;
        if (folderHandle is not null && !UnixFiles.TryLock(folderHandle))
        {
            _log.Warning($"Another game is using the data folder '{folder}'; each saves only the settings it changes.");
        }
        else
        {
            SweepTemporaries(folder);
        }

        if (Load())
        {
            _writer = new PreferencesWriter(FilePath, folderHandle);
        }

        _onDisk = new Dictionary<string, int>(_values, StringComparer.Ordinal);
    }

    /// <summary>The file's full path; null when the preferences live in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Every key and its value.</summary>
    public IReadOnlyDictionary<string, int> Values => _values;

    /// <summary>Whether some change is not known to be on disk yet.</summary>
    public bool HasUnsavedChanges => _writer is not null && (_version != _submittedVersion || _writer.HasPending);

    /// <summary>The value under the key, or the default when there is none.</summary>
    /// <param name="key">The key.</param>
    /// <param name="defaultValue">What an absent key reads as.</param>
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out int v) ? v : defaultValue;

    /// <summary>
    /// As <see cref="GetInt"/> for a value that turns on a sensor (a microphone, a camera): a value read from a
    /// file that is not this user's, or that others can write, is not honoured and gives
    /// <paramref name="defaultValue"/>; one set by this game is.
    /// </summary>
    public int GetGuardedInt(string key, int defaultValue = 0) => _untrusted.Contains(key) ? defaultValue : GetInt(key, defaultValue);

    /// <summary>Whether a value is kept under the key.</summary>
    /// <param name="key">The key.</param>
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Keeps a value under the key; it is on disk within a few milliseconds of the frame's end.</summary>
    /// <param name="key">The key.</param>
    /// <param name="value">The value.</param>
    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out int old) && old == value)
        {
            return;
        }

        _values[key] = value;
        _changes[key] = value;
        _untrusted.Remove(key);
        _version++;
    }

    /// <summary>Removes the key and its value.</summary>
    /// <param name="key">The key.</param>
    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            _changes[key] = null;
            _untrusted.Remove(key);
            _version++;
        }
    }

    /// <summary>
    /// Hands the changes of this frame to the writer and reports what it has done since; called by the frame loop
    /// at the end of every frame. Cheap when nothing changed.
    /// </summary>
    public void Flush()
    {
        if (_writer is null || _closed)
        {
            return;
        }

        TakeReports();
        if (_version != _submittedVersion)
        {
            var snapshot = new Dictionary<string, int>(_values, StringComparer.Ordinal);
            _inFlight[_version] = snapshot;
            _submittedVersion = _version;
            Dictionary<string, int?> changes = _changes;
            _changes = new Dictionary<string, int?>(StringComparer.Ordinal);
            _writer.Submit(Trusted(snapshot), changes, _version);
        }
    }

    /// <summary>
    /// At quit: hands over the last changes and waits until they are on disk, trying a failing write once more;
    /// what still could not be saved is logged as an error. Preferences are not written after this.
    /// </summary>
    public void Close()
    {
        if (_closed)
        {
            return;
        }

        Flush();
        _closed = true;
        if (_writer is not null)
        {
            _writer.Drain(s_quitWait);
            TakeReports();
            _writer.Stop();
            List<string> lost = [.. _values.Where(kv => !_onDisk.TryGetValue(kv.Key, out int v) || v != kv.Value).Select(kv => $"{kv.Key} = {kv.Value}")];
            lost.AddRange(_onDisk.Keys.Where(k => !_values.ContainsKey(k)).Select(k => $"{k} removed"));
            if (lost.Count > 0)
            {
                _log.Error($"Preferences could not be saved to '{FilePath}' ({_lastFailure ?? "the write did not finish"}); not saved: {string.Join(", ", lost.Order(StringComparer.Ordinal))}.");
            }
        }

        _folderLock?.Dispose();
    }

    private void TakeReports()
    {
        List<PreferencesWriter.Report>? reports = _writer!.TakeReports();
        if (reports is null)
        {
            return;
        }

        foreach (PreferencesWriter.Report r in reports)
        {
            if (r.Failure is not null)
            {
                _lastFailure = r.Failure;
                _log.Warning($"Preferences cannot be saved to '{FilePath}' ({r.Failure}); they are kept in memory and saving is retried.");
                continue;
            }

            if (_inFlight.TryGetValue(r.SavedVersion, out Dictionary<string, int>? saved))
            {
                _onDisk = saved;
            }

            // A plain loop: this runs in the frame after the first change of a run, where every generic query
            // over a value type would be compiled first.
            _settled.Clear();
            foreach (long v in _inFlight.Keys)
            {
                if (v <= r.SavedVersion)
                {
                    _settled.Add(v);
                }
            }

            foreach (long v in _settled)
            {
                _inFlight.Remove(v);
            }

            if (r.Recovered)
            {
                _lastFailure = null;
                _log.Info($"Preferences are saved to '{FilePath}' again.");
            }
        }
    }

    /// <summary>Reads the file; false when it exists but cannot be read, so that it must not be written over.</summary>
    private bool Load()
    {
        string path = FilePath!;
        BoundedFile.Result read = BoundedFile.Read(path, MaxFileBytes, followLinks: false);
        switch (read.Outcome)
        {
            case BoundedFile.Outcome.Missing:
                return true;
            case BoundedFile.Outcome.Denied or BoundedFile.Outcome.Failed:
                _log.Warning($"Preferences file '{path}' cannot be read ({read.Problem}); it is left as it is, defaults are used and changes are kept in memory only.");
                return false;
            case BoundedFile.Outcome.NotRegular or BoundedFile.Outcome.TooLarge:
                SetAside(path, read.Problem);
                return true;
            default:
                break;
        }

        try
        {
            foreach ((string k, int v) in PreferencesJson.Read(read.Bytes))
            {
                _values[k] = v;
                if (!read.Private)
                {
                    _untrusted.Add(k);
                }
            }

            if (!read.Private && _values.Count > 0)
            {
                _log.Warning($"Preferences file '{path}' is not this user's own or others can write it; settings that turn on a sensor are not taken from it.");
            }
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            _values.Clear();
            _untrusted.Clear();
            SetAside(path, e.Message);
        }

        return true;
    }

    /// <summary>What may be written when the file on disk cannot serve as the base: values nobody else planted.</summary>
    private Dictionary<string, int> Trusted(Dictionary<string, int> snapshot)
    {
        if (_untrusted.Count == 0)
        {
            return snapshot;
        }

        var kept = new Dictionary<string, int>(snapshot, StringComparer.Ordinal);
        foreach (string k in _untrusted)
        {
            kept.Remove(k);
        }

        return kept;
    }

    private void SetAside(string path, string problem)
    {
        string aside = AsideName(path);
        try
        {
            // A rename moves a link or a pipe itself, never what it points at. Never over an earlier set-aside
            // file: each may be the only copy of someone's settings.
            if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null)
            {
                Directory.Move(path, aside);
            }
            else
            {
                File.Move(path, aside, overwrite: false);
            }

            _log.Warning($"Preferences file '{path}' could not be used ({problem}); it was set aside as '{aside}' and defaults are used.");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Preferences file '{path}' could not be used ({problem}) nor set aside ({moveError.Message}); defaults are used.");
        }
    }

    private static string AsideName(string path)
    {
        string stem = $"{path}.unreadable-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        string name = stem;
        for (int i = 2; File.Exists(name) || Directory.Exists(name) || new FileInfo(name).LinkTarget is not null; i++)
        {
            name = $"{stem}-{i}";
        }

        return name;
    }

    private static SafeFileHandle? OpenFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The first write reports it.
            return null;
        }

        return UnixFiles.IsSupported ? UnixFiles.OpenFolder(folder) : null;
    }

    /// <summary>Removes the temporaries of writes cut short by a crash or a kill (only when no other game runs here).</summary>
    private static void SweepTemporaries(string folder)
    {
        try
        {
            foreach (string stray in Directory.EnumerateFiles(folder, FileName + ".*.tmp"))
            {
                if (TemporaryName().IsMatch(Path.GetFileName(stray)))
                {
                    File.Delete(stray);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start.
        }
    }

    [GeneratedRegex(@"^preferences\.json\.[0-9a-f]{32}\.tmp$")]
    private static partial Regex TemporaryName();
}
