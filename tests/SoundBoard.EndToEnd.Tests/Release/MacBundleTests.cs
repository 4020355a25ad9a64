using System.Buffers.Binary;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using SoundBoard.Testing;
using Xunit.Abstractions;

namespace SoundBoard.EndToEnd.Tests.Release;

/// <summary>
/// The macOS downloads read as macOS would, from here: there is no Mac to start them on. Every Mach-O file of a
/// bundle must be built for the bundle's CPU, for a macOS no newer than the one Info.plist promises (the loader
/// refuses a library built for a newer system), and must need only the system's own libraries or ones inside the
/// bundle; Info.plist must parse, carry the project's version and name a program and an icon that are there, and
/// the icon must hold every size. What this does not show: that the code signature is accepted, that Gatekeeper
/// lets it open, or that the window library draws on a real Mac.
/// </summary>
public sealed partial class MacBundleTests
{
    private static readonly (string Type, int Size)[] s_iconSizes =
        [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512)];

    private readonly ITestOutputHelper _output;

    public MacBundleTests(ITestOutputHelper output)
    {
        _output = output;
    }

    [Theory]
    [InlineData("osx-arm64", MachOFile.Arm64)]
    [InlineData("osx-x64", MachOFile.X64)]
    public void Every_native_file_loads_on_the_macOS_the_bundle_promises(string rid, uint cpu)
    {
        string bundle = Bundle(rid);
        Dictionary<string, string> plist = ReadPlist(Path.Combine(bundle, "Contents", "Info.plist"));
        // As the loader compares them: 15.0 is 15.0.0.
        var promised = Version.Parse(plist["LSMinimumSystemVersion"]);
        var minimum = new Version(promised.Major, promised.Minor, Math.Max(promised.Build, 0));
        string programs = Path.Combine(bundle, "Contents", "MacOS");
        var faults = new List<string>();
        int checkedFiles = 0;
        foreach (string file in Directory.EnumerateFiles(bundle, "*", SearchOption.AllDirectories))
        {
            if (!MachOFile.Is(file))
            {
                continue;
            }

            checkedFiles++;
            string name = Path.GetRelativePath(bundle, file);
            MachOSlice? slice = MachOFile.Read(file).FirstOrDefault(s => s.CpuType == cpu);
            if (slice is null)
            {
                faults.Add($"{name}: no code for CPU type {cpu:x8}");
                continue;
            }

            if (slice.MinimumSystem is null || slice.MinimumSystem > minimum)
            {
                faults.Add($"{name}: built for macOS {slice.MinimumSystem?.ToString() ?? "(none named)"}, the bundle promises {minimum}");
            }

            foreach (string library in slice.Libraries)
            {
                if (!Loadable(library, slice.RunPaths, Path.GetDirectoryName(file)!, programs, bundle))
                {
                    faults.Add($"{name}: needs {library}, neither the system's nor inside the bundle");
                }
            }
        }

        _output.WriteLine($"{checkedFiles} Mach-O files in {bundle}");
        Assert.Contains(Path.Combine(programs, plist["CFBundleExecutable"]), Directory.EnumerateFiles(programs).Where(MachOFile.Is));
        Assert.True(File.Exists(Path.Combine(programs, "libraylib.dylib")), "the window library is missing");
        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    [Theory]
    [InlineData("osx-arm64")]
    [InlineData("osx-x64")]
    public void Info_plist_carries_the_project_version_and_the_icon_every_size(string rid)
    {
        string bundle = Bundle(rid);
        Dictionary<string, string> plist = ReadPlist(Path.Combine(bundle, "Contents", "Info.plist"));
        string version = XDocument.Load(Path.Combine(RepoPaths.Root, "Directory.Build.props")).Descendants("Version").Single().Value;
        Assert.Equal(version, plist["CFBundleShortVersionString"]);
        Assert.Equal(version, plist["CFBundleVersion"]);
        Assert.Equal("APPL", plist["CFBundlePackageType"]);

        // The README tells parents the same oldest system as the bundle tells macOS.
        Match promised = ReadmeMinimum().Match(File.ReadAllText(Path.Combine(RepoPaths.Root, "README.md")));
        Assert.True(promised.Success, "the README names no oldest macOS");
        Assert.Equal(Version.Parse(plist["LSMinimumSystemVersion"]).Major, int.Parse(promised.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));

        byte[] icns = File.ReadAllBytes(Path.Combine(bundle, "Contents", "Resources", plist["CFBundleIconFile"] + ".icns"));
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var found = new Dictionary<string, (int Width, int Height)>();
        for (int at = 8; at < icns.Length;)
        {
            string type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            Assert.True(length > 8 && at + length <= icns.Length, $"icon entry {type} runs past the file");
            found[type] = PngSize(icns.AsSpan(at + 8, length - 8), type);
            at += length;
        }

        foreach ((string type, int size) in s_iconSizes)
        {
            Assert.True(found.TryGetValue(type, out (int, int) got), $"the icon has no {type} ({size} x {size})");
            Assert.Equal((size, size), got);
        }
    }

    private string Bundle(string rid)
    {
        (string folder, string log) = ReleaseFolder.For(rid);
        _output.WriteLine(log);
        return Path.Combine(folder, "Sound Board.app");
    }

    /// <summary>
    /// The system's own libraries, or a file inside the bundle that the loader finds: @executable_path is the
    /// program's folder, @loader_path the needing file's, @rpath each run path in turn.
    /// </summary>
    private static bool Loadable(string library, IReadOnlyList<string> runPaths, string loader, string programs, string bundle)
    {
        if (SystemLibrary(library))
        {
            return true;
        }

        var candidates = new List<string>();
        if (library.StartsWith("@rpath/", StringComparison.Ordinal))
        {
            foreach (string r in runPaths)
            {
                candidates.Add(Path.Combine(r, library["@rpath/".Length..]));
            }
        }
        else
        {
            candidates.Add(library);
        }

        foreach (string c in candidates)
        {
            string resolved = c.StartsWith("@executable_path/", StringComparison.Ordinal) ? Path.Combine(programs, c["@executable_path/".Length..])
                : c.StartsWith("@loader_path/", StringComparison.Ordinal) ? Path.Combine(loader, c["@loader_path/".Length..])
                : c;
            if (SystemLibrary(resolved))
            {
                return true;
            }

            string full = Path.GetFullPath(resolved);
            if (c.StartsWith('@') && full.StartsWith(bundle + "/", StringComparison.Ordinal) && File.Exists(full))
            {
                return true;
            }
        }

        return false;
    }

    private static bool SystemLibrary(string path) =>
        path.StartsWith("/usr/lib/", StringComparison.Ordinal) || path.StartsWith("/System/Library/", StringComparison.Ordinal);

    /// <summary>The top dictionary's keys with their string values (true and false as those words).</summary>
    private static Dictionary<string, string> ReadPlist(string path)
    {
        XElement dict = XDocument.Load(path, LoadOptions.None).Root!.Element("dict")!;
        var values = new Dictionary<string, string>();
        XElement[] items = [.. dict.Elements()];
        for (int i = 0; i + 1 < items.Length; i += 2)
        {
            Assert.Equal("key", items[i].Name.LocalName);
            XElement v = items[i + 1];
            values[items[i].Value] = v.Name.LocalName is "true" or "false" ? v.Name.LocalName : v.Value;
        }

        return values;
    }

    private static (int Width, int Height) PngSize(ReadOnlySpan<byte> png, string type)
    {
        Assert.True(png.Length > 24 && png[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), $"icon entry {type} is not a PNG");
        return ((int)BinaryPrimitives.ReadUInt32BigEndian(png[16..]), (int)BinaryPrimitives.ReadUInt32BigEndian(png[20..]));
    }

    [GeneratedRegex(@"macOS (\d+) or later")]
    private static partial Regex ReadmeMinimum();
}
