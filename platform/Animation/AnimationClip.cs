using System.Numerics;

namespace SoundBoard.Platform.Animation;

/// <summary>A named, short animation fired by a trigger; at its end the pose is back at idle.</summary>
public sealed class AnimationClip(string name, float length, params AnimationTrack[] tracks)
{
    /// <summary>The clip's name: the trigger that plays it on an <see cref="Animator"/>.</summary>
    public string Name { get; } = name;

    /// <summary>Length of the clip in seconds at speed 1.</summary>
    public float Length { get; } = length;

    /// <summary>The clip's tracks, one per animated property.</summary>
    public IReadOnlyList<AnimationTrack> Tracks { get; } = tracks;
}
