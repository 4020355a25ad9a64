/*
 * Clones the repository twice, packs the engine projects in each clone, and compares the
 * assemblies inside the resulting packages byte for byte. The two clone-and-pack runs go side by
 * side, each into a feed folder within its own clone, so they share no output. The assemblies are
 * then read into memory, keyed by their path in the package, and matched by that key. Those under
 * lib/ are also opened to check the debug data embedded in them. Any git or dotnet failure ends
 * the test with that tool's output.
 */
using System.IO.Compression;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using SoundBoard.EndToEnd;
using SoundBoard.Testing;
using Xunit.Abstractions;

namespace SoundBoard.EndToEnd.Tests.Packages;

/// <summary>
/// The engine's packages as CI packs them: two clean clones of this commit, in folders of different names and
/// depths, give byte-identical assemblies, each carrying its symbols and sources with no trace of the folder
/// it was built in.
/// </summary>
public sealed class ReproduciblePackageTests
{
    /// <summary>
    /// Paths relative to a clone's root, packed one after another in this order into one feed.
    /// </summary>
    private static readonly string[] s_packed =
    [
        "platform/SoundBoard.Platform.csproj",
        "transitions/SoundBoard.Transitions.csproj",
        "desktop/SoundBoard.Desktop.csproj",
    ];

    private readonly ITestOutputHelper _output;

    public ReproduciblePackageTests(ITestOutputHelper output)
    {
        _output = output;
    }

    [Fact]
    public async Task Two_clean_clones_pack_byte_identical_assemblies_that_carry_their_symbols_and_sources()
    {
        string first = Path.Combine(GameProcess.NewFolder("clone-a"), "repo");
        // One level deeper than the first and with a space in its name, so a path that leaks into
        // the output would differ between the two.
        string second = Path.Combine(GameProcess.NewFolder("clone-b"), "deeper", "another name");
        Task<string> a = Task.Run(() => CloneAndPack(first));
        Task<string> b = Task.Run(() => CloneAndPack(second));
        string feedA = await a;
        string feedB = await b;

        Dictionary<string, byte[]> assembliesA = Assemblies(feedA);
        Dictionary<string, byte[]> assembliesB = Assemblies(feedB);
        // The three engine assemblies and the source generator the engine package carries.
        Assert.Equal(4, assembliesA.Count);
        // Equal key sets are settled first, so the lookup by name in the loop below can't miss.
        Assert.Equal(assembliesA.Keys.Order(StringComparer.Ordinal), assembliesB.Keys.Order(StringComparer.Ordinal));
        foreach ((string name, byte[] bytes) in assembliesA)
        {
            Assert.True(bytes.AsSpan().SequenceEqual(assembliesB[name]), $"{name} differs between the two clones");
            if (name.StartsWith("lib/", StringComparison.Ordinal))
            {
                // The bytes have just been shown equal, so checking the first clone's copy covers
                // the second's too.
                AssertCarriesSymbolsAndSources(name, bytes, first);
            }
        }
    }

    private string CloneAndPack(string folder)
    {
        // Only the parent is made here; git creates the clone folder itself and refuses one that
        // already has content.
        Directory.CreateDirectory(Path.GetDirectoryName(folder)!);
        // A clone holds committed files only, so uncommitted edits in the working tree are not
        // part of what is packed.
        ToolResult clone = ExternalTools.Run("git", ["clone", "--quiet", "--no-hardlinks", RepoPaths.Root, folder]);
        Assert.True(clone.ExitCode == 0, clone.StdErr);
        string feed = Path.Combine(folder, "artifacts", "packages");
        var environment = new Dictionary<string, string?>
        {
            ["CI"] = "true",
            ["MSBUILDDISABLENODEREUSE"] = "1",
            ["DOTNET_NOLOGO"] = "1",
            ["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1",
        };
        foreach (string project in s_packed)
        {
            ToolResult pack = ExternalTools.Run("dotnet", ["pack", Path.Combine(folder, project), "-c", "Release", "-o", feed, "--disable-build-servers"],
                environment, TimeSpan.FromMinutes(6));
            _output.WriteLine(pack.StdOut);
            // Build errors from dotnet usually go to standard output, so the message carries both
            // streams.
            Assert.True(pack.ExitCode == 0, pack.StdOut + pack.StdErr);
        }

        return feed;
    }

    private static Dictionary<string, byte[]> Assemblies(string feed)
    {
        var found = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (string package in Directory.EnumerateFiles(feed, "*.nupkg"))
        {
            using ZipArchive zip = ZipFile.OpenRead(package);
            foreach (ZipArchiveEntry entry in zip.Entries)
            {
                if (entry.FullName.EndsWith(".dll", StringComparison.Ordinal))
                {
                    using Stream s = entry.Open();
                    using var copy = new MemoryStream();
                    s.CopyTo(copy);
                    // The key is the path within the package, without the package's name: two
                    // packages holding the same path would leave one entry, and the count of four
                    // would then fail.
                    found[entry.FullName] = copy.ToArray();
                }
            }
        }

        return found;
    }

    private static void AssertCarriesSymbolsAndSources(string name, byte[] assembly, string cloneFolder)
    {
        using var pe = new PEReader(new MemoryStream(assembly));
        // Exactly one embedded symbol entry is required; an assembly with its symbols in a
        // separate file fails here.
        DebugDirectoryEntry embedded = Assert.Single(pe.ReadDebugDirectory(), e => e.Type == DebugDirectoryEntryType.EmbeddedPortablePdb);
        using MetadataReaderProvider pdb = pe.ReadEmbeddedPortablePdbDebugDirectoryData(embedded);
        MetadataReader symbols = pdb.GetMetadataReader();
        Assert.True(symbols.Documents.Count > 5, $"{name} carries symbols of {symbols.Documents.Count} files");
        int withSource = 0;
        int mapped = 0;
        foreach (DocumentHandle handle in symbols.Documents)
        {
            string path = symbols.GetString(symbols.GetDocument(handle).Name);
            // This looks at the source paths recorded in the symbols, not at the rest of the
            // assembly's bytes.
            Assert.DoesNotContain(cloneFolder, path, StringComparison.Ordinal);
            mapped += path.StartsWith("/_/", StringComparison.Ordinal) ? 1 : 0;
            foreach (CustomDebugInformationHandle info in symbols.GetCustomDebugInformation(handle))
            {
                // The embedded-source kind: the file's text travels with the assembly.
                if (symbols.GetGuid(symbols.GetCustomDebugInformation(info).Kind) == new Guid("0E8A571B-6926-466E-B4AD-8AB04611F5FE"))
                {
                    withSource++;
                }
            }
        }

        // Six mapped paths are enough: a file recorded under another root passes, provided its
        // path doesn't contain the clone's folder.
        Assert.True(mapped > 5, $"{name}: only {mapped} source paths are mapped to /_/");
        Assert.True(withSource > 5, $"{name} embeds the text of {withSource} source files");
    }
}
