using System.Text.Json;

namespace SoundBoard.Platform.Services;

/// <summary>The preferences file's form: one JSON object of whole numbers, keys in order, indented.</summary>
internal static class PreferencesJson
{
    public static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    public static byte[] Write(IReadOnlyDictionary<string, int> values) =>
        JsonSerializer.SerializeToUtf8Bytes(new SortedDictionary<string, int>(values.ToDictionary(), StringComparer.Ordinal), Options);

    /// <summary>The values in <paramref name="utf8"/>; throws <see cref="JsonException"/> for anything else.</summary>
    public static Dictionary<string, int> Read(byte[] utf8) =>
        JsonSerializer.Deserialize<Dictionary<string, int>>(utf8, Options) ?? throw new JsonException("the file holds no object");
}
