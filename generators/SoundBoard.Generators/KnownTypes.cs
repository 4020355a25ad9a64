/*
 * Resolves the engine and framework types the generator cares about into Roslyn symbols, then
 * answers questions about other types by comparing against them. From is the way in: it yields an
 * instance only when the component base type resolves, and the private constructor looks up the
 * rest by metadata name. The type tests all go through Is, which treats an unresolved symbol as
 * matching nothing. An instance belongs to the compilation it was made from, since symbols of
 * another compilation may not compare equal.
 */
using Microsoft.CodeAnalysis;

namespace SoundBoard.Generators;

/// <summary>The engine's types the generator recognises, looked up once per compilation.</summary>
internal sealed class KnownTypes
{
    /// <summary>
    /// Takes the component symbol already resolved by From, which is why Component alone is
    /// non-nullable.
    /// </summary>
    private KnownTypes(Compilation c, INamedTypeSymbol component)
    {
        Component = component;
        // GetTypeByMetadataName gives null when a type is missing or its name is ambiguous between
        // references, so each property filled from here on may be null. A renamed or moved type
        // raises no error here; its tests just stop matching.
        SceneObject = c.GetTypeByMetadataName("SoundBoard.Platform.Objects.SceneObject");
        Transform = c.GetTypeByMetadataName("SoundBoard.Platform.Objects.Transform");
        HandlerBinding = c.GetTypeByMetadataName("SoundBoard.Platform.UI.HandlerBinding");
        Color = c.GetTypeByMetadataName("SoundBoard.Platform.Drawing.Color");
        Sprite = c.GetTypeByMetadataName("SoundBoard.Platform.Drawing.Sprite");
        AudioClip = c.GetTypeByMetadataName("SoundBoard.Platform.Audio.AudioClip");
        Curve = c.GetTypeByMetadataName("SoundBoard.Platform.Animation.Curve");
        Vector2 = c.GetTypeByMetadataName("System.Numerics.Vector2");
        Vector3 = c.GetTypeByMetadataName("System.Numerics.Vector3");
        Vector4 = c.GetTypeByMetadataName("System.Numerics.Vector4");
        // Metadata names carry the generic arity after a backtick; this yields the unbound
        // definition List<T>, not a constructed list such as List<int>.
        List = c.GetTypeByMetadataName("System.Collections.Generic.List`1");
        Enumerable = c.GetTypeByMetadataName("System.Collections.IEnumerable");
        Flags = c.GetTypeByMetadataName("System.FlagsAttribute");
        Range = c.GetTypeByMetadataName("SoundBoard.Platform.Objects.RangeAttribute");
        Heading = c.GetTypeByMetadataName("SoundBoard.Platform.Objects.HeadingAttribute");
        Help = c.GetTypeByMetadataName("SoundBoard.Platform.Objects.HelpAttribute");
        Hidden = c.GetTypeByMetadataName("SoundBoard.Platform.Objects.HiddenAttribute");
        Required = c.GetTypeByMetadataName("SoundBoard.Platform.Objects.RequiredAttribute");
        RequireComponent = c.GetTypeByMetadataName("SoundBoard.Platform.Objects.RequireComponentAttribute");
        SceneName = c.GetTypeByMetadataName("SoundBoard.Platform.Scenes.Data.SceneNameAttribute");
        SceneIndex = c.GetTypeByMetadataName("SoundBoard.Platform.Scenes.Data.SceneIndexAttribute");
        SortingLayerName = c.GetTypeByMetadataName("SoundBoard.Platform.Scenes.Data.SortingLayerNameAttribute");
        Carries = c.GetTypeByMetadataName("SoundBoard.Platform.Scenes.Data.CarriesAttribute");
        FindsObject = c.GetTypeByMetadataName("SoundBoard.Platform.Scenes.Data.FindsObjectAttribute");
    }

    public INamedTypeSymbol Component { get; }

    public INamedTypeSymbol? SceneObject { get; }

    public INamedTypeSymbol? Transform { get; }

    public INamedTypeSymbol? HandlerBinding { get; }

    public INamedTypeSymbol? Color { get; }

    public INamedTypeSymbol? Sprite { get; }

    public INamedTypeSymbol? AudioClip { get; }

    public INamedTypeSymbol? Curve { get; }

    public INamedTypeSymbol? Vector2 { get; }

    public INamedTypeSymbol? Vector3 { get; }

    public INamedTypeSymbol? Vector4 { get; }

    public INamedTypeSymbol? List { get; }

    public INamedTypeSymbol? Enumerable { get; }

    public INamedTypeSymbol? Flags { get; }

    public INamedTypeSymbol? Range { get; }

    public INamedTypeSymbol? Heading { get; }

    public INamedTypeSymbol? Help { get; }

    public INamedTypeSymbol? Hidden { get; }

    public INamedTypeSymbol? Required { get; }

    public INamedTypeSymbol? RequireComponent { get; }

    public INamedTypeSymbol? SceneName { get; }

    public INamedTypeSymbol? SceneIndex { get; }

    public INamedTypeSymbol? SortingLayerName { get; }

    public INamedTypeSymbol? Carries { get; }

    public INamedTypeSymbol? FindsObject { get; }

    /// <summary>Null when the compilation does not see the engine: it declares no component.</summary>
    public static KnownTypes? From(Compilation c) =>
        c.GetTypeByMetadataName("SoundBoard.Platform.Objects.Component") is INamedTypeSymbol component ? new KnownTypes(c, component) : null;

    /// <summary>
    /// The null check on a keeps two nulls from counting as equal, so a missing type never matches
    /// an unresolved one. The default comparer ignores nullable reference annotations: Sprite?
    /// matches Sprite.
    /// </summary>
    public static bool Is(ITypeSymbol? a, ITypeSymbol? b) => a is not null && SymbolEqualityComparer.Default.Equals(a, b);

    /// <summary>
    /// Walks from the type itself up its base types, so Component counts as well as its
    /// descendants. Null, interfaces and type parameters have no base chain and give false.
    /// </summary>
    public bool IsComponent(ITypeSymbol? t)
    {
        for (ITypeSymbol? at = t; at is not null; at = at.BaseType)
        {
            if (Is(at, Component))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Same walk as IsComponent, but SceneObject may be unresolved, and then the answer is false
    /// for every type.
    /// </summary>
    public bool IsSceneObject(ITypeSymbol? t)
    {
        for (ITypeSymbol? at = t; at is not null; at = at.BaseType)
        {
            if (Is(at, SceneObject))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Objects, transforms and components: what can point into a copied tree.</summary>
    public bool IsTreeReference(ITypeSymbol t) => IsSceneObject(t) || IsComponent(t) || Is(t, Transform);

    /// <summary>
    /// Sprite and AudioClip must match exactly, while scene objects and components also match
    /// through their base types.
    /// </summary>
    public bool IsMedia(ITypeSymbol t) => Is(t, Sprite) || Is(t, AudioClip) || IsSceneObject(t) || IsComponent(t);

    /// <summary>The element of a one-dimensional array or a List; null for anything else.</summary>
    public ITypeSymbol? ElementOf(ITypeSymbol t, out bool isArray)
    {
        isArray = false;
        // IsSZArray admits int[] (element int) and int[][] (element int[]), but rejects int[,],
        // which falls through to null with isArray false.
        if (t is IArrayTypeSymbol { IsSZArray: true } array)
        {
            isArray = true;
            return array.ElementType;
        }

        // Comparing the original definition lets List<int> match List<T> and return int. A class
        // derived from List<int> has a different definition and gives null.
        return t is INamedTypeSymbol { IsGenericType: true } named && Is(named.OriginalDefinition, List) ? named.TypeArguments[0] : null;
    }
}
