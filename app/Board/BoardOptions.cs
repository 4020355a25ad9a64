namespace SoundBoard.App.Board;

/// <summary>Choices made on the command line that the board's components read (a world service).</summary>
public sealed class BoardOptions
{
    /// <summary>
    /// The random backgrounds take a new colour on every frame instead of gliding. This flashes the whole window
    /// many times a second: never the default.
    /// </summary>
    public bool FlashingColours { get; init; }

    /// <summary>The run starts in child mode, full screen, left only through the grown-up gate.</summary>
    public bool ChildMode { get; init; }
}
