/*
 * Loads the packages of a build folder into a Roslyn compilation without source and walks their
 * symbols to see what is public and what has a doc comment. Run gathers the references, then for
 * each package lets Find fetch the assembly symbol and Count fill a fresh Tally, which becomes one
 * row of the table. DocFile supplies the comments that Documented asks for. With --uses, UsedTypes
 * reads type names from the games' metadata. The two sides meet only as strings, so MetadataName
 * and FullName must spell a type the same way.
 */
using System.Globalization;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Xml.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace SoundBoard.CodeSize;

/// <summary>
/// The public surface of the engine's packages as a game sees it: per package, the public types and the public
/// members (types, enum values, fields, properties, events, methods; protected ones of unsealed types too), and how
/// many carry an XML doc comment in the package's documentation file. Given game assemblies, it also lists the
/// public types none of them refers to, the candidates for internal.
/// </summary>
internal static class ApiSurface
{
    /// <summary>
    /// Matched exactly against the .dll file names and again against the assemblies' own names. The
    /// table follows this order.
    /// </summary>
    private static readonly string[] s_packages = ["SoundBoard.Platform", "SoundBoard.Transitions", "SoundBoard.Desktop"];

    /// <summary>
    /// Returns 0 when the table is complete, and 2 when the folder argument is unusable or a
    /// package is missing. The folder must be the first argument. Whatever follows --uses is read
    /// as a game assembly, so --missing has to stand before it.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args.Length == 0 || !Directory.Exists(args[0]))
        {
            Console.Error.WriteLine("usage: CodeSize --api BUILD_FOLDER [--missing] [--uses GAME.dll...]  (the folder holds the packages' .dll and .xml)");
            return 2;
        }

        string folder = args[0];
        bool missing = Array.IndexOf(args, "--missing") >= 0;
        int uses = Array.IndexOf(args, "--uses");
        var references = new List<MetadataReference>();
        // The assemblies of the running .NET, listed in one string. Without them the base types
        // and attributes that the packages name would not resolve.
        foreach (string path in ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator))
        {
            references.Add(MetadataReference.CreateFromFile(path));
        }

        foreach (string dll in Directory.EnumerateFiles(folder, "*.dll"))
        {
            string name = Path.GetFileNameWithoutExtension(dll);
            string xml = Path.ChangeExtension(dll, ".xml");
            bool package = Array.IndexOf(s_packages, name) >= 0;
            // The two libraries are referenced so that package signatures naming their types can
            // resolve. They get no documentation and no row in the table.
            if (package || name is "Raylib-cs" or "NVorbis")
            {
                // A package without its .xml file still loads, but then its types and members
                // count as undocumented.
                references.Add(MetadataReference.CreateFromFile(dll, documentation: package && File.Exists(xml) ? new DocFile(xml) : null));
            }
        }

        CSharpCompilation compilation = CSharpCompilation.Create("ApiSurface", references: references);
        // Null means that --uses was not given. An empty set is different: it makes the loop below
        // list the package's public types as unreferenced.
        var used = uses < 0 ? null : UsedTypes(args[(uses + 1)..]);
        Console.WriteLine($"{"package",-24} {"public types",12} {"documented",10} {"members",8} {"documented",10}");
        foreach (string package in s_packages)
        {
            IAssemblySymbol? assembly = Find(compilation, package);
            if (assembly is null)
            {
                Console.Error.WriteLine($"{package}.dll is not in {folder}");
                return 2;
            }

            var tally = new Tally();
            Count(assembly.GlobalNamespace, tally);
            Console.WriteLine($"{package,-24} {tally.Types,12} {Percent(tally.DocumentedTypes, tally.Types),10} {tally.Members,8} {Percent(tally.DocumentedMembers, tally.Members),10}");
            foreach (string undocumented in missing ? tally.Undocumented : [])
            {
                Console.WriteLine($"    no doc: {undocumented}");
            }

            if (used is not null)
            {
                foreach (string type in tally.TypeNames)
                {
                    if (!used.Contains(type))
                    {
                        Console.WriteLine($"    no game refers to: {type}");
                    }
                }
            }
        }

        return 0;
    }

    /// <summary>
    /// Rounds to a whole percent, so 1 of 3 gives "33 %". An empty whole gives "-", which avoids a
    /// division by zero.
    /// </summary>
    private static string Percent(int part, int whole) => whole == 0 ? "-" : $"{100.0 * part / whole:0} %";

    /// <summary>
    /// Compares the name stored in the assembly, not the file name. Null means that no reference
    /// carries that name.
    /// </summary>
    private static IAssemblySymbol? Find(CSharpCompilation compilation, string name)
    {
        foreach (MetadataReference reference in compilation.References)
        {
            if (compilation.GetAssemblyOrModuleSymbol(reference) is IAssemblySymbol assembly && assembly.Name == name)
            {
                return assembly;
            }
        }

        return null;
    }

    /// <summary>
    /// Goes down through namespaces and nested types by calling itself. A type that is not visible
    /// is skipped with its contents, which loses nothing, because Visible would reject those for
    /// their container anyway.
    /// </summary>
    private static void Count(INamespaceOrTypeSymbol container, Tally tally)
    {
        foreach (ISymbol member in container.GetMembers())
        {
            if (member is INamespaceSymbol space)
            {
                Count(space, tally);
            }
            else if (member is INamedTypeSymbol type && Visible(type))
            {
                // A type is counted here and once more as a member through Note: a public static
                // class with two public methods adds 1 type and 3 members.
                tally.Types++;
                tally.TypeNames.Add(MetadataName(type));
                if (Documented(type))
                {
                    tally.DocumentedTypes++;
                }

                Note(type, tally);
                foreach (ISymbol inner in type.GetMembers())
                {
                    // Nested types are left to the recursive call below. Noting them here too
                    // would count them twice.
                    if (inner is not INamedTypeSymbol && Visible(inner) && Counted(inner))
                    {
                        Note(inner, tally);
                    }
                }

                Count(type, tally);
            }
        }
    }

    private static void Note(ISymbol symbol, Tally tally)
    {
        tally.Members++;
        if (Documented(symbol))
        {
            tally.DocumentedMembers++;
        }
        else
        {
            // The documentation ID tells overloads apart, which a bare name would not. The display
            // string is for symbols that have no ID.
            tally.Undocumented.Add(symbol.GetDocumentationCommentId() ?? symbol.ToDisplayString());
        }
    }

    /// <summary>
    /// Only the presence of an entry in the documentation file matters, not what it says. Roslyn
    /// passes the question on to the DocFile given with the assembly's reference.
    /// </summary>
    private static bool Documented(ISymbol symbol) => !string.IsNullOrWhiteSpace(symbol.GetDocumentationCommentXml());

    /// <summary>
    /// Climbs from the symbol to its namespace, and each level on the way must be open: a public
    /// method of an internal class is not visible. Protected counts only where the containing type
    /// is unsealed, because only then can a game derive from it and reach the member.
    /// </summary>
    private static bool Visible(ISymbol symbol)
    {
        for (ISymbol? s = symbol; s is not null && s is not INamespaceSymbol; s = s.ContainingSymbol)
        {
            bool open = s.DeclaredAccessibility switch
            {
                Accessibility.Public => true,
                Accessibility.Protected or Accessibility.ProtectedOrInternal => s.ContainingType is { IsSealed: false },
                _ => false,
            };
            if (!open)
            {
                return false;
            }
        }

        return true;
    }

    // What the compiler asks a doc comment of: not accessors (their property carries it), not what it wrote itself.
    private static bool Counted(ISymbol member)
    {
        // Finalizers and static constructors drop out here together with the accessors, since
        // their kinds are not in the list.
        if (member is IMethodSymbol method && method.MethodKind is not (MethodKind.Ordinary or MethodKind.Constructor
            or MethodKind.UserDefinedOperator or MethodKind.Conversion or MethodKind.ExplicitInterfaceImplementation))
        {
            return false;
        }

        // A delegate has its doc comment on the type, which Count has already noted. Its
        // constructor and BeginInvoke have no declaration that could carry one.
        if (member.ContainingType.TypeKind == TypeKind.Delegate)
        {
            return false;
        }

        foreach (AttributeData attribute in member.GetAttributes())
        {
            // Matched by the short name alone. This drops generated members with ordinary names,
            // such as the Equals of a record.
            if (attribute.AttributeClass?.Name == "CompilerGeneratedAttribute")
            {
                return false;
            }
        }

        // A parameterless constructor is mostly the compiler's own (metadata does not tell which); a record's copy
        // members are.
        return member is not IMethodSymbol { MethodKind: MethodKind.Constructor, Parameters.Length: 0 }
            && !(member.ContainingType.IsRecord && member.Name is "<Clone>$" or "EqualityContract" or "PrintMembers" or "Deconstruct");
    }

    // The package types a game's assemblies name.
    private static HashSet<string> UsedTypes(string[] games)
    {
        // Platform types end up in this set too. They do no harm, because Run only looks up names
        // of package types.
        var used = new HashSet<string>(StringComparer.Ordinal);
        foreach (string game in games)
        {
            using var stream = File.OpenRead(game);
            using var pe = new PEReader(stream);
            MetadataReader reader = pe.GetMetadataReader();
            // This table holds the types that a game takes from other assemblies, so types it
            // defines itself are not the subject here.
            foreach (TypeReferenceHandle handle in reader.TypeReferences)
            {
                used.Add(FullName(reader, reader.GetTypeReference(handle)));
            }
        }

        return used;
    }

    /// <summary>
    /// Joins nested types with a dot and leaves out the number of type parameters, which Roslyn
    /// keeps apart from Name. A type Inner within a generic Outer in Space gives
    /// "Space.Outer.Inner".
    /// </summary>
    private static string MetadataName(INamedTypeSymbol type) => type.ContainingType is { } outer
        ? MetadataName(outer) + "." + type.Name
        : type.ContainingNamespace.IsGlobalNamespace ? type.Name : type.ContainingNamespace.ToDisplayString() + "." + type.Name;

    private static string FullName(MetadataReader reader, TypeReference type)
    {
        string name = reader.GetString(type.Name);
        // Metadata writes the number of type parameters into the name, so List`1 is cut to List.
        // Types that differ only in that number therefore share one name, and a use of one counts
        // for the others.
        int tick = name.IndexOf('`');
        if (tick >= 0)
        {
            name = name[..tick];
        }

        // The reference of a nested type has its outer type as scope and no namespace of its own,
        // so the prefix must come from the outer type, through as many levels as there are.
        if (type.ResolutionScope.Kind == HandleKind.TypeReference)
        {
            return FullName(reader, reader.GetTypeReference((TypeReferenceHandle)type.ResolutionScope)) + "." + name;
        }

        string space = reader.GetString(type.Namespace);
        return space.Length == 0 ? name : space + "." + name;
    }

    // The compiler's documentation file, read into its members by ID.
    private sealed class DocFile : DocumentationProvider
    {
        private readonly Dictionary<string, string> _members = new(StringComparer.Ordinal);
        private readonly string _path;

        public DocFile(string path)
        {
            _path = path;
            foreach (XElement member in XDocument.Load(path).Descendants("member"))
            {
                // The name attribute holds the documentation ID, the same key that Roslyn asks
                // with. If an ID occurs twice, the later entry wins.
                _members[(string)member.Attribute("name")!] = member.ToString();
            }
        }

        /// <summary>
        /// An ID without an entry gives null, which ends up as undocumented.
        /// </summary>
        protected override string? GetDocumentationForSymbol(string documentationMemberID, CultureInfo preferredCulture, CancellationToken cancellationToken = default) =>
            _members.GetValueOrDefault(documentationMemberID);

        /// <summary>
        /// Roslyn compares documentation providers by value, so two that read the same path must be
        /// equal and have the same hash code.
        /// </summary>
        public override bool Equals(object? obj) => obj is DocFile other && other._path == _path;

        public override int GetHashCode() => _path.GetHashCode(StringComparison.Ordinal);
    }

    /// <summary>
    /// The counts of one package. TypeNames holds spellings from MetadataName for the comparison
    /// with the games, while Undocumented holds documentation IDs of types and members alike.
    /// </summary>
    private sealed class Tally
    {
        public int Types;
        public int DocumentedTypes;
        public int Members;
        public int DocumentedMembers;
        public readonly List<string> TypeNames = [];
        public readonly List<string> Undocumented = [];
    }
}
