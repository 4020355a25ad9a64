using Microsoft.CodeAnalysis;

namespace SoundBoard.Generators;

/// <summary>
/// Writes, for every component type an assembly declares, what the engine would otherwise learn by reflection:
/// its factory, designer fields, copy code, hooks, companions and the methods that handlers and delayed calls
/// name. The output registers itself with the engine's component catalog from a module initializer.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class ComponentBindingGenerator : IIncrementalGenerator
{
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        IncrementalValueProvider<GeneratedBindings> bindings =
            context.CompilationProvider.Select(static (compilation, cancel) => BindingWriter.Write(compilation, cancel));
        context.RegisterSourceOutput(bindings, static (output, generated) =>
        {
            foreach (Diagnostic d in generated.Diagnostics)
            {
                output.ReportDiagnostic(d);
            }

            if (generated.Source is not null)
            {
                output.AddSource("ComponentBindings.g.cs", generated.Source);
            }
        });
    }
}
