using SoundBoard.Platform.Scenes.Data.Json;

namespace SoundBoard.Platform.Scenes.Data;

/// <summary>Reads settings.json into <see cref="ProjectSettings"/>; a bad entry is reported and keeps its default.</summary>
internal static class SettingsReader
{
    public const string FileName = "settings.json";

    private const double MaxReferencePixels = 100_000;

    public static ProjectSettings Read(DataFile? file, DataErrors errors, out Dictionary<string, int> buildLines, out Dictionary<string, int> spriteLines)
    {
        buildLines = new Dictionary<string, int>(StringComparer.Ordinal);
        spriteLines = new Dictionary<string, int>(StringComparer.Ordinal);
        var defaults = new ProjectSettings();
        if (file is null)
        {
            return defaults;
        }

        if (file.Root is not JObject o)
        {
            errors.Add(FileName, file.Root, "", "the settings file holds one object");
            return defaults;
        }

        List<string> build = defaults.Build;
        List<string> layers = defaults.SortingLayers;
        float fixedStep = defaults.FixedTimestep;
        int maxSteps = defaults.MaxFixedStepsPerFrame;
        int width = defaults.WindowWidth;
        int height = defaults.WindowHeight;
        string title = defaults.WindowTitle;
        int? minWidth = null;
        int? minHeight = null;
        string? icon = defaults.WindowIcon;
        int fps = defaults.TargetFps;
        float viewAspect = defaults.ViewAspect;
        float refW = defaults.ReferenceWidth;
        float refH = defaults.ReferenceHeight;
        bool hasBuild = false;
        var pixelsPerUnit = new Dictionary<string, float>(StringComparer.Ordinal);

        foreach (JProperty p in o.Properties())
        {
            JToken v = p.Value;
            switch (p.Name)
            {
                case "build":
                    hasBuild = ReadNames(v, "build", errors, out build);
                    if (v is JArray entries)
                    {
                        foreach (JToken entry in entries)
                        {
                            if (entry.Type == JTokenType.String)
                            {
                                buildLines.TryAdd((string)entry!, DataErrors.LineOf(entry));
                            }
                        }
                    }
                    break;
                case "sortingLayers":
                    ReadNames(v, "sortingLayers", errors, out List<string> l);
                    if (l.Count > 0)
                    {
                        layers = l;
                    }

                    break;
                case "fixedTimestep":
                    fixedStep = Number(v, "fixedTimestep", 0.0001, 1, fixedStep, errors);
                    break;
                case "maxFixedStepsPerFrame":
                    maxSteps = Whole(v, "maxFixedStepsPerFrame", 1, 1000, maxSteps, errors);
                    break;
                case "targetFps":
                    fps = Whole(v, "targetFps", 1, 1000, fps, errors);
                    break;
                case "window":
                    if (v is JObject w)
                    {
                        foreach (JProperty wp in w.Properties())
                        {
                            switch (wp.Name)
                            {
                                case "width":
                                    width = Whole(wp.Value, "window.width", 16, 16384, width, errors);
                                    break;
                                case "height":
                                    height = Whole(wp.Value, "window.height", 16, 16384, height, errors);
                                    break;
                                case "minWidth":
                                    minWidth = OptionalWhole(wp.Value, "window.minWidth", 16, 16384, errors);
                                    break;
                                case "minHeight":
                                    minHeight = OptionalWhole(wp.Value, "window.minHeight", 16, 16384, errors);
                                    break;
                                case "title":
                                    if (wp.Value.Type == JTokenType.String)
                                    {
                                        title = (string)wp.Value!;
                                    }
                                    else
                                    {
                                        errors.Add(FileName, wp.Value, "window.title", "expects a string");
                                    }

                                    break;
                                case "icon":
                                    if (wp.Value.Type == JTokenType.String)
                                    {
                                        icon = (string)wp.Value!;
                                    }
                                    else
                                    {
                                        errors.Add(FileName, wp.Value, "window.icon", "expects a sprite name such as \"sprites/icon\"");
                                    }

                                    break;
                                default:
                                    errors.Add(FileName, wp, "window", $"unknown key '{wp.Name}' (width, height, minWidth, minHeight, title, icon)");
                                    break;
                            }
                        }
                    }
                    else
                    {
                        errors.Add(FileName, v, "window", "expects { \"width\", \"height\", \"title\", ... }");
                    }

                    break;
                case "referenceResolution":
                    // The layout divides by it and scales by it: a finite size a screen could have.
                    if (v is JArray r && r.Count == 2 && r[0].Type is JTokenType.Integer or JTokenType.Float && r[1].Type is JTokenType.Integer or JTokenType.Float
                        && (double)r[0] is >= 1 and <= MaxReferencePixels && (double)r[1] is >= 1 and <= MaxReferencePixels)
                    {
                        refW = (float)(double)r[0];
                        refH = (float)(double)r[1];
                    }
                    else
                    {
                        errors.Add(FileName, v, "referenceResolution", $"expects [width, height] in pixels, each from 1 to {MaxReferencePixels}");
                    }

                    break;
                case "viewAspect":
                    if (v is JArray va && va.Count == 2 && va[0].Type is JTokenType.Integer or JTokenType.Float && va[1].Type is JTokenType.Integer or JTokenType.Float
                        && (double)va[0] > 0 && (double)va[1] > 0 && (double)va[0] / (double)va[1] is >= 0.05 and <= 20)
                    {
                        viewAspect = (float)((double)va[0] / (double)va[1]);
                    }
                    else
                    {
                        errors.Add(FileName, v, "viewAspect", "expects [width, height] of the view, for example [9, 16] or [16, 9]");
                    }

                    break;
                case "spritePixelsPerUnit":
                    if (v is JObject sprites)
                    {
                        foreach (JProperty sp in sprites.Properties())
                        {
                            float ppu = Number(sp.Value, $"spritePixelsPerUnit.{sp.Name}", 0.001, 100000, 0f, errors);
                            if (ppu > 0f)
                            {
                                pixelsPerUnit[sp.Name] = ppu;
                                spriteLines[sp.Name] = DataErrors.LineOf(sp);
                            }
                        }
                    }
                    else
                    {
                        errors.Add(FileName, v, "spritePixelsPerUnit", "expects { \"sprites/name\": pixels per unit, ... }");
                    }

                    break;
                default:
                    errors.Add(FileName, p, "", $"unknown setting '{p.Name}'");
                    break;
            }
        }

        if (!hasBuild)
        {
            errors.Add(FileName, o, "build", "the build needs at least one scene");
        }

        return new ProjectSettings
        {
            Build = build,
            SortingLayers = layers,
            FixedTimestep = fixedStep,
            MaxFixedStepsPerFrame = maxSteps,
            WindowWidth = width,
            WindowHeight = height,
            WindowTitle = title,
            // Unless given, the smallest window is a third of the opening one each way.
            WindowMinWidth = minWidth ?? Math.Max(16, width / 3),
            WindowMinHeight = minHeight ?? Math.Max(16, height / 3),
            WindowIcon = icon,
            TargetFps = fps,
            ViewAspect = viewAspect,
            ReferenceWidth = refW,
            ReferenceHeight = refH,
            SpritePixelsPerUnit = pixelsPerUnit,
        };
    }

    private static bool ReadNames(JToken v, string field, DataErrors errors, out List<string> names)
    {
        names = [];
        if (v is not JArray a)
        {
            errors.Add(FileName, v, field, "expects a list of names");
            return false;
        }

        for (int i = 0; i < a.Count; i++)
        {
            if (a[i].Type != JTokenType.String || ((string)a[i]!).Length == 0)
            {
                errors.Add(FileName, a[i], $"{field}[{i}]", "expects a non-empty name");
            }
            else if (names.Contains((string)a[i]!))
            {
                errors.Add(FileName, a[i], $"{field}[{i}]", $"'{a[i]}' is listed twice");
            }
            else
            {
                names.Add((string)a[i]!);
            }
        }

        return names.Count > 0;
    }

    private static float Number(JToken v, string field, double min, double max, float fallback, DataErrors errors)
    {
        if (v.Type is JTokenType.Integer or JTokenType.Float && (double)v >= min && (double)v <= max)
        {
            return (float)(double)v;
        }

        errors.Add(FileName, v, field, $"expects a number from {min} to {max}");
        return fallback;
    }

    /// <summary>The number, or null (after an error) when it is not one in range.</summary>
    private static int? OptionalWhole(JToken v, string field, int min, int max, DataErrors errors)
    {
        int n = Whole(v, field, min, max, int.MinValue, errors);
        return n == int.MinValue ? null : n;
    }

    private static int Whole(JToken v, string field, int min, int max, int fallback, DataErrors errors)
    {
        if (v is JValue { Value: long n } && n >= min && n <= max)
        {
            return (int)n;
        }

        errors.Add(FileName, v, field, $"expects a whole number from {min} to {max}");
        return fallback;
    }
}
