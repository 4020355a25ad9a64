/*
 * Turns the parsed settings file into a ProjectSettings value, collecting every problem in
 * DataErrors rather than stopping at the first. Read seeds a Draft with the defaults, hands each
 * top-level entry to the branch for its key, and lets Draft.ToSettings build the result once all
 * entries are in. The helpers at the bottom check one value each: they add an error for a bad one
 * and return a fallback, null or a shortened list, so one bad entry doesn't stop the rest. Source
 * lines of scene names and sprite entries are gathered alongside, for the caller.
 */
using SoundBoard.Platform.Scenes.Data.Json;

namespace SoundBoard.Platform.Scenes.Data;

/// <summary>Reads settings.json into <see cref="ProjectSettings"/>; a bad entry is reported and keeps its default.</summary>
internal static class SettingsReader
{
    public const string FileName = "settings.json";

    /// <summary>
    /// Upper bound for each side of the reference resolution, shared by the range check and the
    /// error text so the two agree.
    /// </summary>
    private const double MaxReferencePixels = 100_000;

    /// <summary>
    /// Both out dictionaries are the draft's own, assigned before the early returns: the caller
    /// gets empty ones when there is no usable file, and otherwise the ones filled while the
    /// entries are read.
    /// </summary>
    public static ProjectSettings Read(DataFile? file, DataErrors errors, out Dictionary<string, int> buildLines, out Dictionary<string, int> spriteLines)
    {
        var draft = new Draft(errors, new ProjectSettings());
        buildLines = draft.BuildLines;
        spriteLines = draft.SpriteLines;
        if (file is null)
        {
            // A missing file is no error here; the defaults stand, and the check for an empty
            // build below is not reached.
            return new ProjectSettings();
        }

        if (file.Root is not JObject o)
        {
            errors.Add(FileName, file.Root, "", "the settings file holds one object");
            return new ProjectSettings();
        }

        foreach (JProperty p in o.Properties())
        {
            JToken v = p.Value;
            switch (p.Name)
            {
                case "build": ReadBuild(draft, v); break;
                case "sortingLayers": ReadSortingLayers(draft, v); break;
                case "fixedTimestep": draft.FixedStep = Number(v, "fixedTimestep", 0.0001, 1, draft.FixedStep, errors); break;
                case "maxFixedStepsPerFrame": draft.MaxSteps = Whole(v, "maxFixedStepsPerFrame", 1, 1000, draft.MaxSteps, errors); break;
                case "targetFps": draft.Fps = Whole(v, "targetFps", 1, 1000, draft.Fps, errors); break;
                case "window": ReadWindow(draft, v); break;
                case "referenceResolution": ReadReferenceResolution(draft, v); break;
                case "viewAspect": ReadViewAspect(draft, v); break;
                case "spritePixelsPerUnit": ReadPixelsPerUnit(draft, v); break;
                // An unknown key is reported and skipped, so a misspelt setting leaves its default
                // in place and later keys are still read.
                default: errors.Add(FileName, p, "", $"unknown setting '{p.Name}'"); break;
            }
        }

        // Catches a build entry that is absent as well as one that gave no usable name. In the
        // second case this error comes on top of those from ReadNames. It points at the whole
        // object because there may be no build entry to point at.
        if (!draft.HasBuild)
        {
            errors.Add(FileName, o, "build", "the build needs at least one scene");
        }

        return draft.ToSettings();
    }

    private static void ReadBuild(Draft d, JToken v)
    {
        // The draft's list is overwritten even when nothing usable was read, so Build may end up
        // empty; HasBuild then stays false and Read reports it.
        d.HasBuild = ReadNames(v, "build", d.Errors, out d.Build);
        if (v is not JArray entries)
        {
            return;
        }

        // ReadNames returns plain strings without their positions, so the entries are walked again
        // for their lines.
        foreach (JToken entry in entries)
        {
            if (entry.Type == JTokenType.String)
            {
                // For a name listed twice the first line is kept, matching ReadNames, which keeps
                // the first occurrence.
                d.BuildLines.TryAdd((string)entry!, DataErrors.LineOf(entry));
            }
        }
    }

    private static void ReadSortingLayers(Draft d, JToken v)
    {
        ReadNames(v, "sortingLayers", d.Errors, out List<string> layers);
        // An empty result leaves the default layers, so there is at least one layer. A partly bad
        // list still replaces them: two good names and one empty one give two layers.
        if (layers.Count > 0)
        {
            d.Layers = layers;
        }
    }

    private static void ReadWindow(Draft d, JToken v)
    {
        if (v is not JObject w)
        {
            d.Errors.Add(FileName, v, "window", "expects { \"width\", \"height\", \"title\", ... }");
            return;
        }

        foreach (JProperty wp in w.Properties())
        {
            JToken value = wp.Value;
            switch (wp.Name)
            {
                case "width": d.Width = Whole(value, "window.width", 16, 16384, d.Width, d.Errors); break;
                case "height": d.Height = Whole(value, "window.height", 16, 16384, d.Height, d.Errors); break;
                case "minWidth": d.MinWidth = OptionalWhole(value, "window.minWidth", 16, 16384, d.Errors); break;
                case "minHeight": d.MinHeight = OptionalWhole(value, "window.minHeight", 16, 16384, d.Errors); break;
                // Text returns null only after reporting a value that is not a string, and the
                // title so far is then kept. An empty string is accepted.
                case "title": d.Title = Text(value, "window.title", "expects a string", d.Errors) ?? d.Title; break;
                case "icon": d.Icon = Text(value, "window.icon", "expects a sprite name such as \"sprites/icon\"", d.Errors) ?? d.Icon; break;
                default: d.Errors.Add(FileName, wp, "window", $"unknown key '{wp.Name}' (width, height, minWidth, minHeight, title, icon)"); break;
            }
        }
    }

    private static void ReadReferenceResolution(Draft d, JToken v)
    {
        // The layout divides by it and scales by it: a finite size a screen could have.
        if (Pair(v) is (double w, double h) && w is >= 1 and <= MaxReferencePixels && h is >= 1 and <= MaxReferencePixels)
        {
            // Width and height are taken together or not at all, so a bad height never pairs a new
            // width with the default height.
            d.ReferenceWidth = (float)w;
            d.ReferenceHeight = (float)h;
        }
        else
        {
            d.Errors.Add(FileName, v, "referenceResolution", $"expects [width, height] in pixels, each from 1 to {MaxReferencePixels}");
        }
    }

    private static void ReadViewAspect(Draft d, JToken v)
    {
        // The signs are checked before the ratio, which keeps a zero height out of the division.
        // [9, 16] gives 0.5625 and passes; [1, 30] gives about 0.033 and is refused.
        if (Pair(v) is (double w, double h) && w > 0 && h > 0 && w / h is >= 0.05 and <= 20)
        {
            d.ViewAspect = (float)(w / h);
        }
        else
        {
            d.Errors.Add(FileName, v, "viewAspect", "expects [width, height] of the view, for example [9, 16] or [16, 9]");
        }
    }

    private static void ReadPixelsPerUnit(Draft d, JToken v)
    {
        if (v is not JObject sprites)
        {
            d.Errors.Add(FileName, v, "spritePixelsPerUnit", "expects { \"sprites/name\": pixels per unit, ... }");
            return;
        }

        foreach (JProperty sp in sprites.Properties())
        {
            // The fallback 0 lies below the allowed minimum of 0.001, so it can only mean a
            // refused value. Such a sprite enters neither dictionary, and PixelsPerUnitOf then
            // answers with the default.
            float ppu = Number(sp.Value, $"spritePixelsPerUnit.{sp.Name}", 0.001, 100000, 0f, d.Errors);
            if (ppu > 0f)
            {
                d.PixelsPerUnit[sp.Name] = ppu;
                d.SpriteLines[sp.Name] = DataErrors.LineOf(sp);
            }
        }
    }

    // Two numbers in a list, or null.
    private static (double, double)? Pair(JToken v) =>
        v is JArray a && a.Count == 2 && a[0].Type is JTokenType.Integer or JTokenType.Float && a[1].Type is JTokenType.Integer or JTokenType.Float
            ? ((double)a[0], (double)a[1])
            : null;

    private static string? Text(JToken v, string field, string expects, DataErrors errors)
    {
        if (v.Type == JTokenType.String)
        {
            return (string)v!;
        }

        errors.Add(FileName, v, field, expects);
        return null;
    }

    /// <summary>
    /// Keeps the good names in file order and reports the others by index: ["a", "", "a"] yields
    /// just "a", with errors at [1] and [2]. True means at least one name was kept, not that the
    /// list was free of errors.
    /// </summary>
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

    /// <summary>
    /// The range is inclusive and tested in double before narrowing to float. NaN fails both
    /// comparisons and so ends in the error.
    /// </summary>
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
        // int.MinValue serves as the mark for "refused", which works as long as min is greater
        // than it; the callers pass 16.
        int n = Whole(v, field, min, max, int.MinValue, errors);
        return n == int.MinValue ? null : n;
    }

    private static int Whole(JToken v, string field, int min, int max, int fallback, DataErrors errors)
    {
        // Only a value held as a long matches, so a double is refused even when it is whole.
        // Comparing as long before the cast means a huge number is reported instead of wrapping
        // round.
        if (v is JValue { Value: long n } && n >= min && n <= max)
        {
            return (int)n;
        }

        errors.Add(FileName, v, field, $"expects a whole number from {min} to {max}");
        return fallback;
    }

    // The settings as read so far: each starts at its default and keeps it when its entry is bad.
    private sealed class Draft(DataErrors errors, ProjectSettings defaults)
    {
        public readonly DataErrors Errors = errors;
        public readonly Dictionary<string, int> BuildLines = new(StringComparer.Ordinal);
        public readonly Dictionary<string, int> SpriteLines = new(StringComparer.Ordinal);
        public readonly Dictionary<string, float> PixelsPerUnit = new(StringComparer.Ordinal);
        public List<string> Build = defaults.Build;
        public List<string> Layers = defaults.SortingLayers;
        public float FixedStep = defaults.FixedTimestep;
        public int MaxSteps = defaults.MaxFixedStepsPerFrame;
        public int Fps = defaults.TargetFps;
        public int Width = defaults.WindowWidth;
        public int Height = defaults.WindowHeight;
        /// <summary>
        /// Null means not given or refused; ToSettings then derives the minimum from the opening
        /// size.
        /// </summary>
        public int? MinWidth;
        public int? MinHeight;
        public string? Title = defaults.WindowTitle;
        public string? Icon = defaults.WindowIcon;
        public float ViewAspect = defaults.ViewAspect;
        public float ReferenceWidth = defaults.ReferenceWidth;
        public float ReferenceHeight = defaults.ReferenceHeight;
        public bool HasBuild;

        /// <summary>
        /// Call it after all entries are read: the derived minimums use the final Width and Height,
        /// so the order of keys in the file doesn't matter. A width of 540 gives a minimum of 180,
        /// while 30 gives 10, raised to 16, the least the reader accepts for a given minimum.
        /// </summary>
        public ProjectSettings ToSettings() => new()
        {
            Build = Build,
            SortingLayers = Layers,
            FixedTimestep = FixedStep,
            MaxFixedStepsPerFrame = MaxSteps,
            WindowWidth = Width,
            WindowHeight = Height,
            WindowTitle = Title,
            // Unless given, the smallest window is a third of the opening one each way.
            WindowMinWidth = MinWidth ?? Math.Max(16, Width / 3),
            WindowMinHeight = MinHeight ?? Math.Max(16, Height / 3),
            WindowIcon = Icon,
            TargetFps = Fps,
            ViewAspect = ViewAspect,
            ReferenceWidth = ReferenceWidth,
            ReferenceHeight = ReferenceHeight,
            SpritePixelsPerUnit = PixelsPerUnit,
        };
    }
}
