using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using SoundBoard.Platform;
using SoundBoard.Transitions;

namespace SoundBoard.Generators.Tests;

/// <summary>
/// The shipped assemblies name none of the types through which code is found by reflection or emitted at run
/// time: whatever the game binds was written when it was built.
/// </summary>
public sealed class NoRuntimeBindingTests
{
    private static readonly string[] s_forbiddenNamespaces = ["System.Linq.Expressions", "System.Reflection.Emit"];

    // Types whose use means a member is looked up or reached by name at run time.
    private static readonly string[] s_forbiddenTypes =
    [
        "System.Reflection.FieldInfo", "System.Reflection.ConstructorInfo", "System.Reflection.PropertyInfo",
        "System.Reflection.BindingFlags", "System.Reflection.CustomAttributeExtensions", "System.Reflection.TargetInvocationException",
    ];

    // Calls that find or make members by name.
    private static readonly string[] s_forbiddenCalls =
    [
        "Type.GetField", "Type.GetFields", "Type.GetMethod", "Type.GetMethods", "Type.GetMember", "Type.GetMembers",
        "Type.GetConstructor", "Type.GetProperty", "Type.MakeGenericType", "MethodInfo.MakeGenericMethod",
        "MethodBase.Invoke", "MemberInfo.GetCustomAttributes", "MemberInfo.IsDefined", "Array.CreateInstance",
    ];

    // Calls forbidden only in their form taking a Type: the generic ones (a generic new(), GetValues<T>) are fine.
    private static readonly string[] s_forbiddenByType = ["Activator.CreateInstance", "Enum.GetValues"];

    public static TheoryData<string> Assemblies => new()
    {
        typeof(World).Assembly.Location,
        typeof(TransitionType).Assembly.Location,
        typeof(Desktop.DesktopGame).Assembly.Location,
        typeof(App.Program).Assembly.Location,
    };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void An_engine_assembly_references_no_reflection_or_emitted_code(string path)
    {
        List<string> found = Forbidden(path);

        Assert.True(found.Count == 0, $"{Path.GetFileName(path)} references {string.Join(", ", found)}");
    }

    [Fact]
    public void The_scan_finds_a_reflection_reference_where_there_is_one()
    {
        // This assembly asks for a method by reflection just below, so the same scan must see it.
        _ = typeof(NoRuntimeBindingTests).GetMethod(nameof(The_scan_finds_a_reflection_reference_where_there_is_one));

        Assert.Contains("Type.GetMethod", Forbidden(typeof(NoRuntimeBindingTests).Assembly.Location));
    }

    private static List<string> Forbidden(string path)
    {
        using var pe = new PEReader(File.OpenRead(path));
        MetadataReader md = pe.GetMetadataReader();
        var found = new List<string>();
        foreach (TypeReferenceHandle h in md.TypeReferences)
        {
            TypeReference t = md.GetTypeReference(h);
            string ns = md.GetString(t.Namespace);
            string full = ns + "." + md.GetString(t.Name);
            if (Array.Exists(s_forbiddenNamespaces, n => ns.StartsWith(n, StringComparison.Ordinal)) || Array.IndexOf(s_forbiddenTypes, full) >= 0)
            {
                found.Add(full);
            }
        }

        foreach (MemberReferenceHandle h in md.MemberReferences)
        {
            MemberReference m = md.GetMemberReference(h);
            if (m.Parent.Kind != HandleKind.TypeReference)
            {
                continue;
            }

            string call = md.GetString(md.GetTypeReference((TypeReferenceHandle)m.Parent).Name) + "." + md.GetString(m.Name);
            bool generic = md.GetBlobReader(m.Signature).ReadSignatureHeader().IsGeneric;
            if (Array.IndexOf(s_forbiddenCalls, call) >= 0 || (!generic && Array.IndexOf(s_forbiddenByType, call) >= 0))
            {
                found.Add(call);
            }
        }

        foreach (AssemblyReferenceHandle h in md.AssemblyReferences)
        {
            string name = md.GetString(md.GetAssemblyReference(h).Name);
            if (Array.Exists(s_forbiddenNamespaces, n => name.StartsWith(n, StringComparison.Ordinal)))
            {
                found.Add("assembly " + name);
            }
        }

        return [.. found.Distinct()];
    }
}
