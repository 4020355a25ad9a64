using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;

using SoundBoard.Platform.Animation;
using SoundBoard.Platform.Audio;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Objects.Binding;
using SoundBoard.Platform.Services;
namespace SoundBoard.Platform.Scenes.Data;

/// <summary>
/// The content tools that run without a window: checking the whole build and describing a component's
/// designer fields. Each returns the process exit code.
/// </summary>
internal static class CommandLineTools
{
    /// <summary>
    /// Lists every fault of the content, one per line, then a summary. 0 when clean, 1 otherwise.
    /// <paramref name="mediaCheck"/> is the backend's decoding of the media files the content accepted (one line per
    /// file that fails to decode); its faults are listed and counted with the data's, so the summary never calls
    /// broken content OK.
    /// </summary>
    public static int Check(string contentRoot, IReadOnlyList<Assembly> assemblies, TextWriter output, Func<Content, IReadOnlyList<string>>? mediaCheck = null)
    {
        GameContent content = GameContent.Load(contentRoot, assemblies, new Log());
        IReadOnlyList<string> mediaErrors = mediaCheck?.Invoke(content.Content) ?? [];
        IEnumerable<string> lines = content.Errors.Select(static e => e.ToString()).Concat(mediaErrors);
        int total = content.ErrorCount + mediaErrors.Count;
        foreach (string line in lines.Take(GameContent.MaxListed))
        {
            output.WriteLine(line);
        }

        if (total > GameContent.MaxListed)
        {
            output.WriteLine($"... and {total - GameContent.MaxListed} more error(s) not listed.");
        }

        Content c = content.Content;
        string counts = $"{content.Settings.Build.Count} scenes, {c.Templates.Count} templates, {c.Sprites.Count} sprites, {c.Clips.Count} clips";
        int errors = total;
        if (errors == 0)
        {
            output.WriteLine($"Content OK: {counts}.");
            return 0;
        }

        output.WriteLine($"{errors} error(s) in {Path.GetFullPath(contentRoot)} ({counts}).");
        return 1;
    }

    /// <summary>
    /// Writes the JSON Schemas of the content files into <paramref name="folder"/> (see <see cref="ContentSchema"/>)
    /// for the components of <paramref name="assemblies"/> and the scene names and sorting layers of the content's
    /// settings. 0 when written; 1 when the folder cannot be written.
    /// </summary>
    public static int Schema(string contentRoot, IReadOnlyList<Assembly> assemblies, string folder, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        GameContent content = GameContent.Load(contentRoot, assemblies, new Log());
        string full = Path.GetFullPath(folder);
        try
        {
            ContentSchema.Write(full, assemblies, content.Settings);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"The schemas could not be written to {full}: {e.Message}");
            return 1;
        }

        output.WriteLine($"JSON Schemas written to {full}: {string.Join(", ", ContentSchema.FileNames)}.");
        output.WriteLine("A content file names its own with \"$schema\": \"../schema/scene.schema.json\" (the path from the file).");
        return 0;
    }

    /// <summary>
    /// Prints a component type's designer fields in declaration order (base class fields first) with their
    /// headings, help texts, defaults, ranges and hidden flags. 0 when found; 2 for an unknown or ambiguous
    /// name, with the close names.
    /// </summary>
    public static int Describe(string typeName, IReadOnlyList<Assembly> assemblies, TextWriter output)
    {
        var types = new ComponentTypes(assemblies);
        ComponentBinding? binding = types.FindBinding(typeName, out string problem);
        if (binding is null)
        {
            if (types.IsUnknown(typeName))
            {
                // The close names get a line of their own here rather than the content error's short hint.
                output.WriteLine($"Unknown component type '{typeName}'.");
                List<string> close = CloseNames.Of(typeName, types.Names);
                output.WriteLine(close.Count > 0
                    ? $"Close names: {string.Join(", ", close)}"
                    : "No component type has a close name.");
            }
            else
            {
                output.WriteLine(char.ToUpperInvariant(problem[0]) + problem[1..] + ".");
            }

            return 2;
        }

        Type type = binding.Type;
        Component fresh = binding.Create!();
        output.WriteLine($"{type.Name} ({type.FullName})");
        IReadOnlyList<Type> companions = binding.RequiredCompanions;
        if (companions.Count > 0)
        {
            output.WriteLine($"  requires: {string.Join(", ", companions.Select(t => t.Name))}");
        }

        IReadOnlyList<DesignerField> fields = DesignerFields.Of(type).Ordered;
        if (fields.Count == 0)
        {
            output.WriteLine("  (no designer fields)");
        }

        foreach (DesignerField f in fields)
        {
            if (f.Heading is not null)
            {
                output.WriteLine();
                output.WriteLine($"  [{f.Heading}]");
            }

            string line = $"  {f.Name}: {TypeName(f.Type)} = {FormatValue(f.Field.Get(fresh))}";
            if (f.Range is not null)
            {
                line += $"  range {Num(f.Range.Min)}..{Num(f.Range.Max)}";
            }

            if (f.Required)
            {
                line += "  required";
            }

            if (f.SceneName)
            {
                line += "  scene name";
            }

            if (f.Hidden)
            {
                line += "  hidden";
            }

            output.WriteLine(line);
            output.WriteLine($"      JSON: {JsonForms.Of(f.Type)}");
            if (f.Help is not null)
            {
                output.WriteLine($"      {f.Help}");
            }
        }

        return 0;
    }

    private static string TypeName(Type t)
    {
        if (Nullable.GetUnderlyingType(t) is Type u)
        {
            return TypeName(u) + "?";
        }

        if (t.IsArray)
        {
            return TypeName(t.GetElementType()!) + "[]";
        }

        if (t.IsGenericType)
        {
            string baseName = t.Name[..t.Name.IndexOf('`')];
            return $"{baseName}<{string.Join(", ", t.GetGenericArguments().Select(TypeName))}>";
        }

        return t == typeof(int) ? "int"
            : t == typeof(long) ? "long"
            : t == typeof(byte) ? "byte"
            : t == typeof(float) ? "float"
            : t == typeof(double) ? "double"
            : t == typeof(bool) ? "bool"
            : t == typeof(string) ? "string"
            : t.Name;
    }

    private static string FormatValue(object? v) => v switch
    {
        null => "none",
        string s => $"\"{s}\"",
        bool b => b ? "true" : "false",
        float f => Num(f),
        double d => Num(d),
        IFormattable and (int or long or byte) => Convert.ToString(v, CultureInfo.InvariantCulture)!,
        Enum e => e.ToString(),
        Color c => c.ToString(),
        Vector2 v2 => $"[{Num(v2.X)}, {Num(v2.Y)}]",
        Vector3 v3 => $"[{Num(v3.X)}, {Num(v3.Y)}, {Num(v3.Z)}]",
        Vector4 v4 => $"[{Num(v4.X)}, {Num(v4.Y)}, {Num(v4.Z)}, {Num(v4.W)}]",
        Curve curve => $"curve with {curve.Length} keys",
        Sprite sprite => sprite.Name,
        AudioClip clip => clip.Name,
        IList list => list.Count == 0 ? "[]" : $"[{string.Join(", ", list.Cast<object?>().Select(FormatValue))}]",
        _ => v.ToString() ?? "",
    };

    private static string Num(double v) => v.ToString("0.####", CultureInfo.InvariantCulture);
}
