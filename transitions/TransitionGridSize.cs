namespace SoundBoard.Transitions;

/// <summary>The grid a transition would be built with for a camera: both counts odd, the blocks square.</summary>
/// <param name="Columns">Blocks across.</param>
/// <param name="Rows">Blocks up.</param>
/// <param name="BlockSize">Side of one block in the grid's own units (world units for an orthographic camera).</param>
public readonly record struct TransitionGridSize(int Columns, int Rows, float BlockSize)
{
    /// <summary>Blocks in the grid, one transition object each.</summary>
    public int BlockCount => Columns * Rows;

    /// <summary>Width of the grid in the grid's own units.</summary>
    public float Width => BlockSize * Columns;

    /// <summary>Height of the grid in the grid's own units.</summary>
    public float Height => BlockSize * Rows;
}
