using System.Globalization;
using System.IO.Hashing;
using System.Reflection;
using System.Text;
using SoundBoard.Platform.Services;
namespace SoundBoard.Platform.Scenes.Data;

/// <summary>
/// What a clean check of the whole build left behind for the next start: a digest of every content file and of
/// the game's assemblies, the images and clips each scene of the build uses and the texts of the scene files. A
/// start whose content and code digest the same takes the check's verdict, the scenes' uses and their texts from
/// here, and reads and builds only its first scene; any difference, or a record that does not read back whole,
/// means the whole check again.
/// <para>
/// The file lives in the data folder. It is written as the preferences are: to a temporary file of a unique name,
/// created exclusively, flushed, then renamed over the old one, so a crash leaves the old record or the new one,
/// never half of one; it is read without following a link and only up to a small size.
/// </para>
/// </summary>
internal sealed class ContentCheckRecord
{
    public const string FileName = "content-check.txt";

    private const string FirstLine = "content check 2";
    private const int MaxBytes = 4 << 20;

    private ContentCheckRecord(byte[] digest, Dictionary<string, SceneUses> scenes, List<string> texts)
    {
        Digest = digest;
        Scenes = scenes;
        Texts = texts;
    }

    /// <summary>The images (paths relative to the content folder, '/' between folders) and clips (by name) of one scene.</summary>
    public sealed record SceneUses(IReadOnlyList<string> Images, IReadOnlyList<string> Clips);

    public byte[] Digest { get; }

    /// <summary>Every scene of the build that was checked, by name.</summary>
    public IReadOnlyDictionary<string, SceneUses> Scenes { get; }

    /// <summary>Every text of the build's scene files (the font is made with their glyphs).</summary>
    public IReadOnlyList<string> Texts { get; }

    /// <summary>
    /// A 128-bit hash (XXH128: it tells changed content from unchanged, which is all it is for, without loading a
    /// cryptography library at every start) over every file under <paramref name="contentRoot"/> (its name, length and bytes, in name order) and
    /// the identity of each assembly; null when a file cannot be read whole (the full check then reports it).
    /// </summary>
    public static byte[]? DigestOf(string contentRoot, IReadOnlyList<Assembly> assemblies)
    {
        var hash = new XxHash128();
        Span<byte> number = stackalloc byte[8];
        try
        {
            foreach (Assembly a in assemblies)
            {
                hash.Append(Encoding.UTF8.GetBytes(a.FullName ?? ""));
                hash.Append(a.ManifestModule.ModuleVersionId.ToByteArray());
            }

            // The files the check reads, walked the same way (hidden entries and linked folders left out).
            string root = Path.GetFullPath(contentRoot);
            ContentWalk walk = ContentWalk.Of(root);
            if (walk.UnreadableFolders.Count > 0)
            {
                return null;
            }

            foreach (string path in walk.Files)
            {
                BoundedFile.Result file = BoundedFile.Read(path, (int)Math.Min(GameContent.MaxMediaBytes, int.MaxValue - 1), followLinks: true);
                if (file.Outcome != BoundedFile.Outcome.Read)
                {
                    return null;
                }

                hash.Append(Encoding.UTF8.GetBytes(Path.GetRelativePath(root, path).Replace('\\', '/')));
                BitConverter.TryWriteBytes(number, (long)file.Bytes.Length);
                hash.Append(number);
                hash.Append(file.Bytes);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
        {
            return null;
        }

        return hash.GetCurrentHash();
    }

    /// <summary>The record in <paramref name="folder"/> when it reads back whole and was made for <paramref name="digest"/>; else null.</summary>
    public static ContentCheckRecord? Read(string folder, byte[] digest)
    {
        BoundedFile.Result file = BoundedFile.Read(Path.Combine(folder, FileName), MaxBytes, followLinks: false);
        if (file.Outcome != BoundedFile.Outcome.Read)
        {
            return null;
        }

        // The last line seals the rest: a record cut short or altered anywhere does not match its seal.
        byte[] bytes = file.Bytes;
        int end = Array.LastIndexOf(bytes, (byte)'\n', Math.Max(0, bytes.Length - 2));
        if (end < 0 || bytes[^1] != (byte)'\n')
        {
            return null;
        }

        string seal = Encoding.UTF8.GetString(bytes, end + 1, bytes.Length - end - 2);
        if (seal != "end " + Convert.ToHexString(XxHash128.Hash(bytes.AsSpan(0, end + 1))))
        {
            return null;
        }

        string[] lines = Encoding.UTF8.GetString(bytes, 0, end).Split('\n');
        if (lines.Length < 2 || lines[0] != FirstLine || lines[1] != "digest " + Convert.ToHexString(digest))
        {
            return null;
        }

        var scenes = new Dictionary<string, SceneUses>(StringComparer.Ordinal);
        var texts = new List<string>();
        List<string>? images = null;
        List<string>? clips = null;
        for (int i = 2; i < lines.Length; i++)
        {
            string line = lines[i];
            int space = line.IndexOf(' ', StringComparison.Ordinal);
            string value = space < 0 ? "" : line[(space + 1)..];
            switch (space < 0 ? line : line[..space])
            {
                case "scene" when value.Length > 0:
                    images = [];
                    clips = [];
                    scenes[value] = new SceneUses(images, clips);
                    break;
                case "image" when images is not null && value.Length > 0:
                    images.Add(value);
                    break;
                case "clip" when clips is not null && value.Length > 0:
                    clips.Add(value);
                    break;
                case "text" when Unescape(value) is string text:
                    texts.Add(text);
                    break;
                default:
                    return null;
            }
        }

        return new ContentCheckRecord(digest, scenes, texts);
    }

    private static void AppendEscaped(StringBuilder text, string value)
    {
        foreach (char ch in value)
        {
            if (ch == '\\')
            {
                text.Append("\\\\");
            }
            else if (ch == '\n')
            {
                text.Append("\\n");
            }
            else if (ch == '\r')
            {
                text.Append("\\r");
            }
            else
            {
                text.Append(ch);
            }
        }
    }

    // The text of a "text" line: backslash, line feed and carriage return are written as \\, \n and \r.
    private static string? Unescape(string value)
    {
        if (!value.Contains('\\', StringComparison.Ordinal))
        {
            return value;
        }

        var text = new StringBuilder(value.Length);
        for (int i = 0; i < value.Length; i++)
        {
            char ch = value[i];
            if (ch != '\\')
            {
                text.Append(ch);
                continue;
            }

            if (++i == value.Length)
            {
                return null;
            }

            switch (value[i])
            {
                case '\\':
                    text.Append('\\');
                    break;
                case 'n':
                    text.Append('\n');
                    break;
                case 'r':
                    text.Append('\r');
                    break;
                default:
                    return null;
            }
        }

        return text.ToString();
    }

    private static bool OneLine(string name) => name.Length > 0 && name.IndexOfAny(['\n', '\r']) < 0;

    /// <summary>
    /// Writes the record of a clean check (see the class's notes for how); false when it could not be written,
    /// which only costs the next start a whole check.
    /// </summary>
    public static bool Write(string folder, byte[] digest, IReadOnlyDictionary<string, SceneUses> scenes, IEnumerable<string> texts)
    {
        var text = new StringBuilder();
        foreach ((string scene, SceneUses uses) in scenes)
        {
            if (!OneLine(scene) || !uses.Images.All(OneLine) || !uses.Clips.All(OneLine))
            {
                return false;
            }
        }

        text.Append(FirstLine).Append('\n');
        text.Append("digest ").Append(Convert.ToHexString(digest)).Append('\n');
        foreach ((string scene, SceneUses uses) in scenes.OrderBy(static p => p.Key, StringComparer.Ordinal))
        {
            text.Append("scene ").Append(scene).Append('\n');
            foreach (string image in uses.Images)
            {
                text.Append("image ").Append(image).Append('\n');
            }

            foreach (string clip in uses.Clips)
            {
                text.Append("clip ").Append(clip).Append('\n');
            }
        }

        foreach (string t in texts)
        {
            text.Append("text ");
            AppendEscaped(text, t);
            text.Append('\n');
        }

        byte[] body = Encoding.UTF8.GetBytes(text.ToString());
        byte[] seal = Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"end {Convert.ToHexString(XxHash128.Hash(body))}\n"));
        string? temporary = null;
        try
        {
            Directory.CreateDirectory(folder);
            temporary = Path.Combine(folder, $"{FileName}.{Guid.NewGuid():N}.tmp");
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                stream.Write(body);
                stream.Write(seal);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, Path.Combine(folder, FileName), overwrite: true);
            temporary = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return false;
        }
        finally
        {
            if (temporary is not null)
            {
                try
                {
                    File.Delete(temporary);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Left for the folder's owner; its name says what it is.
                }
            }
        }
    }
}
