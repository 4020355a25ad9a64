using System.Text.Json;

using SoundBoard.Platform.UI;
namespace SoundBoard.Platform.Services;

/// <summary>
/// Integers under text keys, 0 when absent, kept in one JSON file. Changes are written at the end of the frame
/// that made them (<see cref="Flush"/>): to a temporary file in the same folder, flushed to disk, then renamed
/// over the old file, so a crash or a kill never leaves a torn file. A file that cannot be read is set aside
/// under a new name and the game goes on with defaults; a folder that cannot be written leaves the values in
/// memory. Each of those is one warning.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private bool _dirty;
    private bool _writeFailed;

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
        Load();
    }

    public string? FilePath { get; }

    public IReadOnlyDictionary<string, int> Values => _values;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out int v) ? v : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out int old) && old == value)
        {
            return;
        }

        _values[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key) => _dirty |= _values.Remove(key);

    /// <summary>Writes pending changes; called by the frame loop at the end of every frame and at quit.</summary>
    public void Flush()
    {
        if (!_dirty || FilePath is null)
        {
            return;
        }

        _dirty = false;
        string tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, new SortedDictionary<string, int>(_values, StringComparer.Ordinal), PreferencesJson.Options);
                stream.Flush(flushToDisk: true);
            }

            File.Move(tmp, FilePath, overwrite: true);
            _writeFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailed)
            {
                _log.Warning($"Preferences cannot be saved to '{FilePath}' ({e.Message}); changes are kept in memory only.");
                _writeFailed = true;
            }

            TryDelete(tmp);
        }
    }

    private void Load()
    {
        string path = FilePath!;
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            using FileStream stream = File.OpenRead(path);
            Dictionary<string, int>? read = JsonSerializer.Deserialize<Dictionary<string, int>>(stream, PreferencesJson.Options);
            if (read is null)
            {
                throw new JsonException("the file holds no object");
            }

            foreach ((string k, int v) in read)
            {
                _values[k] = v;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _values.Clear();
            string aside = AsideName(path);
            try
            {
                // Never over an earlier set-aside file: each may be the only copy of someone's settings.
                File.Move(path, aside, overwrite: false);
                _log.Warning($"Preferences file '{path}' could not be read ({e.Message}); it was set aside as '{aside}' and defaults are used.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"Preferences file '{path}' could not be read ({e.Message}) nor set aside ({moveError.Message}); defaults are used.");
            }
        }
    }

    private static string AsideName(string path)
    {
        string stem = $"{path}.unreadable-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        string name = stem;
        for (int i = 2; File.Exists(name) || Directory.Exists(name); i++)
        {
            name = $"{stem}-{i}";
        }

        return name;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more can be done about a stray temporary file.
        }
    }
}

internal static class PreferencesJson
{
    public static readonly JsonSerializerOptions Options = new() { WriteIndented = true };
}
