using System.Numerics;

namespace SoundBoard.Platform.Animation;

/// <summary>A named, short animation fired by a trigger; at its end the pose is back at idle.</summary>
public sealed class AnimationClip(string name, float length, params AnimationTrack[] tracks)
{
    public string Name { get; } = name;

    public float Length { get; } = length;

    public IReadOnlyList<AnimationTrack> Tracks { get; } = tracks;
}
