using SoundBoard.Platform.Timing;

namespace SoundBoard.Platform.Animation;

/// <summary>One key of a curve: time, value and the slopes coming in and going out.</summary>
/// <param name="Time">Where the key lies on the curve's time axis.</param>
/// <param name="Value">The curve's value at the key.</param>
/// <param name="InTangent">The slope (value per unit of time) arriving at the key.</param>
/// <param name="OutTangent">The slope leaving the key.</param>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
