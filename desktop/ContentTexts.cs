using System.Text.Json;
using SoundBoard.Platform.UI;

namespace SoundBoard.Desktop;

/// <summary>Every string in the content's JSON files: the texts the game can show, so their glyphs are loaded up front.</summary>
public static class ContentTexts
{
    public static List<string> Collect(string contentRoot)
    {
        var texts = new List<string>();
        if (!Directory.Exists(contentRoot))
        {
            return texts;
        }

        foreach (string file in Directory.EnumerateFiles(contentRoot, "*.json", SearchOption.AllDirectories))
        {
            try
            {
                // Strict, like the content check: a file it refuses is never started with.
                using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(file));
                Walk(doc.RootElement, texts);
            }
            catch (Exception e) when (e is JsonException or IOException)
            {
                // The content check reports bad files; here they only contribute no glyphs.
            }
        }

        return texts;
    }

    private static void Walk(JsonElement e, List<string> texts)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                texts.Add(e.GetString()!);
                break;
            case JsonValueKind.Array:
                foreach (JsonElement item in e.EnumerateArray())
                {
                    Walk(item, texts);
                }

                break;
            case JsonValueKind.Object:
                foreach (JsonProperty p in e.EnumerateObject())
                {
                    Walk(p.Value, texts);
                }

                break;
            default:
                break;
        }
    }
}
