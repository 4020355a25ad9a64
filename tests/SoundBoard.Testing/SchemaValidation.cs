using System.Text.Json;
using Json.Schema;

namespace SoundBoard.Testing;

/// <summary>
/// Content files checked against the JSON Schemas they name with "$schema", by a kept JSON Schema library (not
/// the engine's own reader), as an editor would check them.
/// </summary>
public static class SchemaValidation
{
    private static readonly EvaluationOptions s_options = new() { OutputFormat = OutputFormat.List };

    /// <summary>
    /// Every JSON file of the content folder but the schemas: those that name no schema, name one that is not
    /// there, or do not validate against it, one line each ("scenes/title.json: /objects/0/components/0: ...").
    /// </summary>
    public static List<string> FaultsIn(string contentRoot, out int checkedFiles)
    {
        var faults = new List<string>();
        var schemas = new Dictionary<string, JsonSchema>(StringComparer.Ordinal);
        checkedFiles = 0;
        foreach (string file in Directory.EnumerateFiles(contentRoot, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string relative = Path.GetRelativePath(contentRoot, file).Replace('\\', '/');
            if (relative.StartsWith("schema/", StringComparison.Ordinal))
            {
                continue;
            }

            checkedFiles++;
            using var text = JsonDocument.Parse(File.ReadAllText(file));
            if (!text.RootElement.TryGetProperty("$schema", out JsonElement name) || name.GetString() is not string named)
            {
                faults.Add($"{relative}: names no schema");
                continue;
            }

            string schemaPath = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, named));
            if (!File.Exists(schemaPath))
            {
                faults.Add($"{relative}: its schema {named} is not there");
                continue;
            }

            if (!schemas.TryGetValue(schemaPath, out JsonSchema? schema))
            {
                schemas[schemaPath] = schema = JsonSchema.FromText(File.ReadAllText(schemaPath));
            }

            faults.AddRange(Faults(schema, text.RootElement).Select(f => $"{relative}: {f}"));
        }

        return faults;
    }

    /// <summary>What the schema in <paramref name="schemaFile"/> finds wrong with <paramref name="json"/>; empty when it validates.</summary>
    public static List<string> Faults(string schemaFile, string json)
    {
        using var instance = JsonDocument.Parse(json);
        return Faults(JsonSchema.FromText(File.ReadAllText(schemaFile)), instance.RootElement);
    }

    private static List<string> Faults(JsonSchema schema, JsonElement instance)
    {
        EvaluationResults results = schema.Evaluate(instance, s_options);
        var faults = new List<string>();
        if (results.IsValid)
        {
            return faults;
        }

        foreach (EvaluationResults detail in results.Details ?? [])
        {
            if (detail.Errors is null)
            {
                continue;
            }

            foreach ((string keyword, string message) in detail.Errors)
            {
                faults.Add($"{detail.InstanceLocation}: {keyword}: {message}");
            }
        }

        return faults.Count > 0 ? faults : ["does not validate"];
    }
}
