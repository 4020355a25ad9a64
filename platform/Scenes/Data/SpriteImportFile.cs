using SoundBoard.Platform.Scenes.Data.Json;

namespace SoundBoard.Platform.Scenes.Data;

/// <summary>
/// A sprite's own import settings, beside its image: <c>sprites/NAME.sprite.json</c> holding
/// <c>{ "pixelsPerUnit": 64 }</c>. They travel with the image (the transition kit's tiles, say), so a game that
/// takes the image gets its size too; the game's settings.json still has the last word (spritePixelsPerUnit).
/// </summary>
internal static class SpriteImportFile
{
    public const string Suffix = ".sprite.json";

    /// <summary>The pixels per unit the file names, or null when there is no file or it says nothing usable.</summary>
    public static float? PixelsPerUnit(string root, string spriteName, DataErrors errors)
    {
        string path = Path.Combine(root, spriteName + Suffix);
        if (!File.Exists(path))
        {
            return null;
        }

        string file = spriteName + Suffix;
        DataFile? data = DataFile.Read(path, file, errors);
        if (data is null)
        {
            return null;
        }

        if (data.Root is not JObject o)
        {
            errors.Add(file, data.Root, "", "a sprite's import settings hold one object: { \"pixelsPerUnit\": 64 }");
            return null;
        }

        float? ppu = null;
        foreach (JProperty p in o.Properties())
        {
            if (p.Name != "pixelsPerUnit")
            {
                errors.Add(file, p, "", $"unknown key '{p.Name}' (pixelsPerUnit)");
            }
            else if (p.Value.Type is JTokenType.Integer or JTokenType.Float && (double)p.Value is >= 0.001 and <= 100000)
            {
                ppu = (float)(double)p.Value;
            }
            else
            {
                errors.Add(file, p.Value, "pixelsPerUnit", "expects the image's pixels per world unit, 0.001 to 100000");
            }
        }

        return ppu;
    }
}
