using SoundBoard.Platform;
using SoundBoard.Platform.Animation;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Services;
using SoundBoard.Transitions;

namespace SoundBoard.App.Board;

/// <summary>
/// Calms the characters' animations while reduced motion is on (<see cref="ReducedMotion"/>): every clip moves,
/// squashes and stretches half as far, and nothing turns (the spin becomes a pulse, the shake and the wave lose their
/// tilt). Applied to every animator of each loaded scene, and again to those on screen when the setting changes.
/// </summary>
public sealed class ReducedMotionAnimations
{
    private readonly World _world;
    private readonly List<Animator> _found = [];

    // Each calmed animator with the strength the scene gave it, so turning the setting off puts it back.
    private readonly Dictionary<Animator, float> _calmed = [];

    private ReducedMotionAnimations(World world)
    {
        _world = world;
        world.Scenes.SceneLoaded += (_, _) => ApplyToAll();
        ReducedMotion.Of(world).Changed += ApplyToAll;
    }

    /// <summary>The world's instance, made and hooked to scene loads on first call.</summary>
    public static ReducedMotionAnimations Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        ReducedMotionAnimations? existing = world.GetService<ReducedMotionAnimations>();
        if (existing is not null)
        {
            return existing;
        }

        var installed = new ReducedMotionAnimations(world);
        world.SetService(installed);
        return installed;
    }

    /// <summary>A clip without its turning tracks; null when it has none to drop (a copy would change nothing).</summary>
    public static AnimationClip? WithoutTurning(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var kept = new List<AnimationTrack>(clip.Tracks.Count);
        foreach (AnimationTrack track in clip.Tracks)
        {
            if (track.Property != AnimatedProperty.Rotation)
            {
                kept.Add(track);
            }
        }

        return kept.Count == clip.Tracks.Count ? null : new AnimationClip(clip.Name, clip.Length, [.. kept]);
    }

    private void ApplyToAll()
    {
        bool calm = ReducedMotion.Of(_world).IsOn;
        _found.Clear();
        _world.FindComponents(_found);
        foreach (Animator animator in _found)
        {
            Apply(animator, calm);
        }

        // Animators gone with their scenes are forgotten.
        foreach (Animator gone in _calmed.Keys.Where(a => a.IsDestroyed).ToList())
        {
            _calmed.Remove(gone);
        }
    }

    private void Apply(Animator animator, bool calm)
    {
        bool calmed = _calmed.TryGetValue(animator, out float strength);
        if (calm == calmed)
        {
            return;
        }

        if (calm)
        {
            _calmed[animator] = animator.strength;
            animator.strength *= ReducedMotion.Factor;
        }
        else
        {
            _calmed.Remove(animator);
            animator.strength = strength;
        }

        foreach (string name in animator.triggers)
        {
            AnimationClip? preset = AnimatorPresets.Get(name);
            AnimationClip? still = preset is null ? null : WithoutTurning(preset);
            if (still is not null)
            {
                animator.AddClip(calm ? still : preset!);
            }
        }
    }
}
