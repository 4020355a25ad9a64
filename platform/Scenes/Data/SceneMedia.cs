using System.Collections;

using SoundBoard.Platform.Audio;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Objects.Binding;
using SoundBoard.Platform.UI;
namespace SoundBoard.Platform.Scenes.Data;

/// <summary>
/// Which image files and clips each scene of the build uses, so a backend can hold only what the loaded scenes
/// need. A scene uses what a component of its prepared objects refers to (a sprite, a clip, a list of them, or a
/// template, whose own objects count too). What several scenes use, and everything the object templates use
/// (code makes those at run time, in any scene), is <see cref="Resident"/>: wanted all the time.
/// A scene the build holds without a prepared form is not listed: for it, <see cref="Knows"/> is false.
/// Of a scene whose prepared form was at hand, it also knows what the scene shows as it loads
/// (<see cref="ShownAtLoad"/>): the rest of what it refers to is only drawn once something changes.
/// </summary>
internal sealed class SceneMedia
{
    private readonly Dictionary<string, Uses> _byScene;
    private readonly Dictionary<string, IReadOnlySet<string>> _shown;
    private readonly IReadOnlyDictionary<string, (IReadOnlySet<string> Images, IReadOnlySet<AudioClip> Clips)> _used;
    private readonly IReadOnlySet<string> _templateImages;

    private SceneMedia(Dictionary<string, Uses> byScene, Uses resident, Dictionary<string, IReadOnlySet<string>> shown,
        IReadOnlyDictionary<string, (IReadOnlySet<string> Images, IReadOnlySet<AudioClip> Clips)> used, IReadOnlySet<string> templateImages)
    {
        _byScene = byScene;
        Resident = resident;
        _shown = shown;
        _used = used;
        _templateImages = templateImages;
    }

    /// <summary>What no scene load may let go of.</summary>
    public Uses Resident { get; }

    /// <summary>The images (full paths) and clips of one scene or of the resident set.</summary>
    public sealed class Uses
    {
        internal Uses(HashSet<string> images, HashSet<AudioClip> clips)
        {
            Images = images;
            Clips = clips;
        }

        /// <summary>Full paths of the image files its sprites are cut from.</summary>
        public IReadOnlySet<string> Images { get; }

        public IReadOnlySet<AudioClip> Clips { get; }
    }

    /// <summary>True when the scene's uses are known (it has a prepared form).</summary>
    public bool Knows(string scene) => _byScene.ContainsKey(scene);

    /// <summary>What the scene uses beyond <see cref="Resident"/>; empty for a scene it does not know.</summary>
    public Uses Of(string scene) => _byScene.TryGetValue(scene, out Uses? uses) ? uses : new Uses([], []);

    /// <summary>
    /// The resident images a start on <paramref name="scene"/> may draw in its first frames: those of the object
    /// templates and those the scene itself uses. The rest of <see cref="Resident"/> (what other scenes share) is
    /// not needed before another scene loads, so the opening's upload need not grow with the scenes that share it.
    /// For a scene it does not know, the whole resident set.
    /// </summary>
    public IReadOnlySet<string> ResidentAtStart(string scene)
    {
        if (!_used.TryGetValue(scene, out var used))
        {
            return Resident.Images;
        }

        var images = new HashSet<string>(_templateImages, StringComparer.Ordinal);
        foreach (string image in used.Images)
        {
            if (Resident.Images.Contains(image))
            {
                images.Add(image);
            }
        }

        return images;
    }

    /// <summary>
    /// The images (full paths, resident ones included) that the scene's renderers draw as it loads: the sprites of
    /// the enabled sprite renderers and images of its active objects (a button that cannot be clicked shows its
    /// disabled sprite). Null for a scene whose prepared form was not at hand. What a component swaps in later (a
    /// button's hover and pressed sprites, a list of looks) is not in it.
    /// </summary>
    public IReadOnlySet<string>? ShownAtLoad(string scene) => _shown.GetValueOrDefault(scene);

    /// <summary>The images the renderers of the active objects under <paramref name="roots"/> draw now.</summary>
    public static IReadOnlySet<string> Shown(IEnumerable<SceneObject> roots)
    {
        var images = new HashSet<string>(StringComparer.Ordinal);
        foreach (SceneObject root in roots)
        {
            AddShown(root, images);
        }

        return images;
    }

    /// <summary>Everything one scene refers to, resident things included.</summary>
    public static (IReadOnlySet<string> Images, IReadOnlySet<AudioClip> Clips) Walk(IEnumerable<SceneObject> roots)
    {
        var walk = new Walker();
        foreach (SceneObject root in roots)
        {
            walk.Object(root);
        }

        return (walk.Images, walk.Clips);
    }

    /// <summary>
    /// The media of the build from what each scene uses, as <see cref="Walk"/> finds it (or a record of an earlier
    /// walk); what the scenes of <paramref name="prepared"/> show as they load is taken from their prepared forms.
    /// </summary>
    internal static SceneMedia From(IReadOnlyDictionary<string, (IReadOnlySet<string> Images, IReadOnlySet<AudioClip> Clips)> perScene, IEnumerable<SceneObject> objectTemplates,
        IReadOnlyDictionary<string, IReadOnlyList<SceneObject>>? prepared = null)
    {
        var shown = new Dictionary<string, IReadOnlySet<string>>(StringComparer.Ordinal);
        foreach ((string scene, IReadOnlyList<SceneObject> roots) in prepared ?? new Dictionary<string, IReadOnlyList<SceneObject>>())
        {
            shown[scene] = Shown(roots);
        }

        var templates = new Walker();
        foreach (SceneObject template in objectTemplates)
        {
            templates.Object(template);
        }

        var imageScenes = new Dictionary<string, int>(StringComparer.Ordinal);
        var clipScenes = new Dictionary<AudioClip, int>(ReferenceEqualityComparer.Instance);
        foreach (var used in perScene.Values)
        {
            foreach (string image in used.Images)
            {
                imageScenes[image] = imageScenes.GetValueOrDefault(image) + 1;
            }

            foreach (AudioClip clip in used.Clips)
            {
                clipScenes[clip] = clipScenes.GetValueOrDefault(clip) + 1;
            }
        }

        var residentImages = new HashSet<string>(templates.Images, StringComparer.Ordinal);
        residentImages.UnionWith(imageScenes.Where(static p => p.Value > 1).Select(static p => p.Key));
        var residentClips = new HashSet<AudioClip>(templates.Clips, ReferenceEqualityComparer.Instance);
        residentClips.UnionWith(clipScenes.Where(static p => p.Value > 1).Select(static p => p.Key));
        var byScene = new Dictionary<string, Uses>(StringComparer.Ordinal);
        foreach ((string scene, var used) in perScene)
        {
            var images = new HashSet<string>(used.Images.Where(i => !residentImages.Contains(i)), StringComparer.Ordinal);
            var clips = new HashSet<AudioClip>(used.Clips.Where(c => !residentClips.Contains(c)), ReferenceEqualityComparer.Instance);
            byScene[scene] = new Uses(images, clips);
        }

        return new SceneMedia(byScene, new Uses(residentImages, residentClips), shown, perScene, templates.Images);
    }

    private static void AddShown(SceneObject obj, HashSet<string> images)
    {
        if (!obj.ActiveSelf)
        {
            return;
        }

        foreach (Component c in obj.Components)
        {
            if (!c.Enabled)
            {
                continue;
            }

            Sprite? sprite = c switch
            {
                SpriteRenderer r => r.sprite,
                Image i => obj.GetComponent<Button>() is { interactable: false, disabledSprite: Sprite disabled } ? disabled : i.sprite,
                _ => null,
            };
            if (sprite?.TexturePath is string path)
            {
                images.Add(Path.GetFullPath(path));
            }
        }

        foreach (Transform child in obj.Transform.Children)
        {
            AddShown(child.SceneObject, images);
        }
    }

    // Every field that can hold a sprite, a clip or an object (a template), alone or in a collection, of any
    // access and of base classes too: the generated bindings show each class's own, and the walk goes up the chain.
    private sealed class Walker : IMediaVisitor
    {
        private readonly HashSet<SceneObject> _seen = new(ReferenceEqualityComparer.Instance);

        public HashSet<string> Images { get; } = new(StringComparer.Ordinal);

        public HashSet<AudioClip> Clips { get; } = new(ReferenceEqualityComparer.Instance);

        public void Object(SceneObject obj)
        {
            if (!_seen.Add(obj))
            {
                return;
            }

            foreach (Component c in obj.Components)
            {
                for (ComponentBinding? b = ComponentCatalog.Of(c.GetType()); b is not null; b = b.BaseType is null ? null : ComponentCatalog.Of(b.BaseType))
                {
                    b.VisitMedia?.Invoke(c, this);
                }
            }

            foreach (Transform child in obj.Transform.Children)
            {
                Object(child.SceneObject);
            }
        }

        public void Value(object? value)
        {
            switch (value)
            {
                case null:
                    return;
                case Sprite { TexturePath: string path }:
                    Images.Add(Path.GetFullPath(path));
                    return;
                case AudioClip clip when clip.Path is not null:
                    Clips.Add(clip);
                    return;
                case SceneObject o:
                    Object(o);
                    return;
                case Component c:
                    Object(c.SceneObject);
                    return;
                case IEnumerable items and not string:
                    foreach (object? item in items)
                    {
                        Value(item);
                    }

                    return;
            }
        }
    }
}
