namespace SoundBoard.Desktop.Host;

/// <summary>A switch of a game's own on the command line (for example <c>--slow-motion</c>), listed in its help.</summary>
public sealed record GameFlag(string Name, string Help);
