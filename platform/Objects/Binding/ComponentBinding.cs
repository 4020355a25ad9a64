namespace SoundBoard.Platform.Objects.Binding;

/// <summary>
/// What the engine knows of one component type, written when the game is built by the engine's source generator
/// (every assembly that declares components gets it through the engine package's analyzer). Nothing here is found
/// by reflection and no code is emitted at run time, so a game trims and compiles ahead of time.
/// <para>
/// Designer fields, hooks, companions and found names cover the whole class chain (base classes first). Methods
/// and media fields are the type's own: lookups walk <see cref="BaseType"/>, whose binding comes from the base's
/// own assembly, so a base class's private members are reached where they are declared.
/// </para>
/// </summary>
public sealed class ComponentBinding
{
    private readonly Dictionary<string, MethodBinding> _methods;
    private readonly HashSet<string> _methodNames;

    /// <summary>Made by the generated bindings of a component type: game code does not call it.</summary>
    public ComponentBinding(
        Type type,
        Type? baseType,
        Func<Component>? create,
        ComponentHooks hooks,
        Type[] requiredCompanions,
        string[] findsObjects,
        FieldBinding[] fields,
        Action<Component, Component>? copyFields,
        Action<Component, CopyMap>? remap,
        MethodBinding[] methods,
        string[] methodNames,
        Action<Component, IMediaVisitor>? visitMedia)
    {
        ArgumentNullException.ThrowIfNull(type);
        Type = type;
        BaseType = baseType;
        Create = create;
        Hooks = hooks;
        RequiredCompanions = requiredCompanions;
        FindsObjects = findsObjects;
        Fields = fields;
        CopyFields = copyFields;
        Remap = remap;
        VisitMedia = visitMedia;
        _methods = new Dictionary<string, MethodBinding>(methods.Length, StringComparer.Ordinal);
        foreach (MethodBinding m in methods)
        {
            _methods.TryAdd(m.Name, m);
        }

        _methodNames = new HashSet<string>(methodNames, StringComparer.Ordinal);
    }

    /// <summary>The component type this binding makes and describes.</summary>
    public Type Type { get; }

    /// <summary>The base class (<see cref="Component"/> itself for a direct subclass); null for <see cref="Component"/>.</summary>
    public Type? BaseType { get; }

    /// <summary>Makes a new instance; null for abstract types and types without a public constructor without arguments.</summary>
    public Func<Component>? Create { get; }

    /// <summary>The per-step hooks the type overrides.</summary>
    public ComponentHooks Hooks { get; }

    /// <summary>Whether the type overrides <c>FixedUpdate</c>; the loop visits only those that do.</summary>
    public bool HasFixedUpdate => (Hooks & ComponentHooks.FixedUpdate) != 0;

    /// <summary>Whether the type overrides <c>Update</c>.</summary>
    public bool HasUpdate => (Hooks & ComponentHooks.Update) != 0;

    /// <summary>Whether the type overrides <c>LateUpdate</c>.</summary>
    public bool HasLateUpdate => (Hooks & ComponentHooks.LateUpdate) != 0;

    /// <summary>Whether the type is abstract: scene data cannot make one.</summary>
    public bool IsAbstract => (Hooks & ComponentHooks.Abstract) != 0;

    /// <summary>Companions named by the type's (and its bases') required-component attributes, own first.</summary>
    public IReadOnlyList<Type> RequiredCompanions { get; }

    /// <summary>Object names the type finds at run time.</summary>
    public IReadOnlyList<string> FindsObjects { get; }

    /// <summary>Designer fields in order: base class fields first, each class's in declaration order.</summary>
    public IReadOnlyList<FieldBinding> Fields { get; }

    /// <summary>Copies every public field of one instance to another (lists and arrays copied, elements shared); null when there are none.</summary>
    public Action<Component, Component>? CopyFields { get; }

    /// <summary>Points a copy's fields that can name objects of the copied tree at their copies; null when none can.</summary>
    public Action<Component, CopyMap>? Remap { get; }

    /// <summary>Shows the visitor every sprite, clip, object or component the type's own fields hold; null when none can.</summary>
    public Action<Component, IMediaVisitor>? VisitMedia { get; }

    /// <summary>The type's own instance method without arguments of this name, if it declares one.</summary>
    public MethodBinding? OwnMethod(string name) => _methods.GetValueOrDefault(name);

    /// <summary>True when the type itself declares a method of this name, whatever its arguments or access.</summary>
    public bool DeclaresMethodNamed(string name) => _methodNames.Contains(name);
}
