using SoundBoard.Platform.Objects.Binding;
using SoundBoard.Platform.Scenes;

namespace SoundBoard.Platform.Objects;

/// <summary>
/// A named object in a scene: a transform, an ordered list of components and child objects.
/// <para>
/// Lifecycle: an object is made dormant (by the scene loader, by copying or by <see cref="World.CreateObject"/>)
/// and then brought to life, at which point each component of an object that is active in the hierarchy gets
/// <c>Awake</c> and, if enabled, <c>OnEnable</c>, inside the call that made it. A destroyed object is absent
/// at once: <see cref="SceneObjectExtensions.IsAlive(SceneObject?)"/> is false from that moment.
/// </para>
/// </summary>
public sealed class SceneObject
{
    private static readonly Component[] s_noComponents = [];

    // Exactly as long as the object has components, and replaced (never changed) when one is added: a list each
    // (its own object and a spare array) was a sixth of a grid's tile, and components are added almost only
    // while an object is made. A walk over the array handed out keeps seeing what was there when it began.
    private Component[] _components = s_noComponents;
    private bool _activeSelf = true;

    internal SceneObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        CreationIndex = world.NextCreationIndex();
    }

    /// <summary>The world the object lives in.</summary>
    public World World { get; }

    /// <summary>The object's name: what scene data, object paths and <see cref="World.Find"/> use.</summary>
    public string Name { get; set; }

    /// <summary>An optional tag (a camera tagged "MainCamera" is the main camera); null when untagged.</summary>
    public string? Tag { get; set; }

    /// <summary>The object's position, rotation and scale, and its place in the hierarchy.</summary>
    public Transform Transform { get; }

    /// <summary>The object's components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The same, for the engine's own walks over every object each frame: no interface calls.</summary>
    internal ReadOnlySpan<Component> ComponentSpan => _components;

    /// <summary>Order of making; ties in draw order and searches keep it.</summary>
    public long CreationIndex { get; private set; }

    /// <summary>The scene this object belongs to (roots carry it; children share their root's).</summary>
    public Scene? Scene
    {
        get
        {
            Transform t = Transform;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t.SceneObject.OwnScene;
        }
    }

    internal Scene? OwnScene { get; set; }

    /// <summary>True for a template: a dormant original that is never brought to life, only copied.</summary>
    public bool IsTemplate { get; internal set; }

    /// <summary>True once the object has been brought to life (and not yet destroyed).</summary>
    internal bool IsLive { get; set; }

    // Where the world's registry keeps this object in its list of live ones; -1 when it is not there.
    internal int LiveIndex { get; set; } = -1;

    /// <summary>
    /// True once the object or an ancestor was destroyed; see <see cref="SceneObjectExtensions.IsAlive(SceneObject)"/>.
    /// </summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The object's own active flag, whatever its parents'.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// True when the object and all its ancestors are active: only then do its components' hooks run.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                if (!t.SceneObject._activeSelf)
                {
                    return false;
                }
            }

            return !IsDestroyed;
        }
    }

    /// <summary>Activates or deactivates the object; components under it get OnEnable or OnDisable.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }

        bool wasActive = ActiveInHierarchy;
        _activeSelf = active;
        World.Objects.ShapeChanged();
        bool isActive = ActiveInHierarchy;
        if (IsLive && wasActive != isActive)
        {
            World.Objects.OnActiveChanged(this, isActive);
        }
    }

    internal void SetActiveRaw(bool active) => _activeSelf = active;

    // A copy made ahead of need counts as made when it is taken, so ties in draw order fall as for a fresh copy.
    internal void RenumberAsNew() => CreationIndex = World.NextCreationIndex();

    /// <summary>The first component of that type (or a subtype) on this object, or null.</summary>
    /// <typeparam name="T">A component type or an interface.</typeparam>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The first component of that type (or a subtype) on this object, or null.</summary>
    /// <param name="type">A component type or an interface.</param>
    public Component? GetComponent(Type type)
    {
        foreach (Component c in _components)
        {
            if (type.IsInstanceOfType(c))
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// The first component of that type on this object or its descendants, depth first, active or not; null when none
    /// has one.
    /// </summary>
    /// <typeparam name="T">A component type or an interface.</typeparam>
    public T? GetComponentInChildren<T>()
        where T : class
    {
        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (Transform child in Transform.Children)
        {
            T? found = child.SceneObject.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Adds every component of that type on this object and its descendants to a list, depth first; the list is not
    /// cleared first, so a caller can reuse one without allocating.
    /// </summary>
    /// <typeparam name="T">A component type or an interface.</typeparam>
    /// <param name="results">The list to add to.</param>
    public void GetComponentsInChildren<T>(List<T> results)
        where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t)
            {
                results.Add(t);
            }
        }

        foreach (Transform child in Transform.Children)
        {
            child.SceneObject.GetComponentsInChildren(results);
        }
    }

    /// <summary>
    /// Adds a new component of that type (with the companions it requires); on a live active object it wakes at once.
    /// </summary>
    /// <typeparam name="T">The component type.</typeparam>
    /// <returns>The new component.</returns>
    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a new component of a type that has a public constructor without arguments.</summary>
    public Component AddComponent(Type type)
    {
        Func<Component> create = ComponentCatalog.Of(type).Create
            ?? throw new ArgumentException($"{type.Name} cannot be made: it is abstract or has no public constructor without arguments.", nameof(type));
        return AddComponent(create());
    }

    /// <summary>Adds a component (and the companions it requires); a live active object wakes it at once.</summary>
    public Component AddComponent(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' has been destroyed.");
        }

        foreach (Type required in component.Binding.RequiredCompanions)
        {
            if (GetComponent(required) is null)
            {
                AddComponent(required);
            }
        }

        AttachRaw(component);
        if (IsLive)
        {
            World.Objects.WakeComponent(component);
        }

        return component;
    }

    /// <summary>The object's component of that type, added first when it has none.</summary>
    /// <typeparam name="T">The component type.</typeparam>
    public T GetOrAddComponent<T>()
        where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    internal void AttachRaw(Component component)
    {
        component.Attach(this);
        Component[] grown = new Component[_components.Length + 1];
        _components.CopyTo(grown, 0);
        grown[^1] = component;
        _components = grown;
    }

    /// <inheritdoc/>
    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}
