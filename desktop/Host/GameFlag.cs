namespace SoundBoard.Desktop.Host;

/// <summary>A switch of a game's own on the command line (for example <c>--slow-motion</c>), listed in its help.</summary>
/// <param name="Name">The switch as typed, with its leading dashes (<c>--slow-motion</c>).</param>
/// <param name="Help">What it does, one line for <c>--help</c>.</param>
public sealed record GameFlag(string Name, string Help);
