using System.Numerics;

namespace SoundBoard.Platform.Inputs;

/// <summary>
/// One change of the pointer's button (or a touch beginning or ending): down or up, and where, in view
/// coordinates (null outside the view).
/// </summary>
internal readonly record struct PointerEdge(bool Down, Vector2? At);
