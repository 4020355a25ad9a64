using SoundBoard.Platform.Timing;

namespace SoundBoard.Platform.Animation;

/// <summary>One key of a curve: time, value and the slopes coming in and going out.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
