using System.Numerics;
using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;

namespace SoundBoard.Transitions;

/// <summary>
/// Base of the transition orders. It lays a grid of block copies out around its own object's origin, has the
/// concrete order cut the grid into a queue of groups, and releases the groups one after another, spread evenly
/// over a progress value that the controller raises from 0 to 1.
/// <para>Grid convention, relied on by every order: columns count from 0 at the left, rows from 0 at the
/// bottom, as seen through the camera. The grid is stored [row][column]; cells are written (column, row).
/// Sizes are odd when the setup makes the grid, so the centre block stands on the origin.</para>
/// <para>Lifecycle: made (a copy of the order template) → <see cref="Initialise"/> (grid and queue built) →
/// <see cref="ReleaseUpTo"/> calls move groups from the queue into play → the queue is drained → the controller
/// destroys the object and every block with it. Every frame from the first one after <c>Initialise</c>, the grid
/// follows the zoom of an orthographic camera.</para>
/// </summary>
public abstract class TransitionOrder : Component
{
    /// <summary>Logged when building the groups queued none.</summary>
    public const string EmptyOrderWarning =
        "The transition order queued no groups (the grid has no blocks, or the order's settings select no cell): no block will move.";

    /// <summary>Columns of the grid.</summary>
    protected int _widthInBlocks;
    /// <summary>Rows of the grid.</summary>
    protected int _heightInBlocks;
    /// <summary>Width and height of one block in world units.</summary>
    protected float _blockSize;
    /// <summary>The grid's blocks, indexed by column, then row.</summary>
    protected TransitionBlock[][] _blocks = [];
    /// <summary>Whether this run reveals (in) or covers (out).</summary>
    protected TransitionType _transitionType;
    /// <summary>The column of the grid's centre cell.</summary>
    protected int _centreColumn;
    /// <summary>The row of the grid's centre cell.</summary>
    protected int _centreRow;

    // Every group queued, in release order; the first _releasedGroups of them have been started.
    private List<List<TransitionBlock>> _builtGroups = [];
    private IReadOnlyList<IReadOnlyList<TransitionBlock>>? _groupsView;
    private float _progressStep;
    private float _nextThreshold;
    private Transform? _root;
    private float _startOrthographicSize;
    private Camera? _camera;

    // The threshold is derived from this count, never by adding the step again and again, so rounding
    // cannot lift it to 1 while groups remain.
    private int _releasedGroups;

    /// <summary>
    /// Lays out the grid of <paramref name="widthInBlocks"/> × <paramref name="heightInBlocks"/> copies of
    /// <paramref name="blockTemplate"/> (which must carry a <see cref="TransitionBlock"/>) and builds the queue.
    /// Called once, while this object stands at the world origin with no rotation.
    /// </summary>
    public void Initialise(int widthInBlocks, int heightInBlocks, float blockSize, TransitionType type, SceneObject blockTemplate, Camera camera)
    {
        _transitionType = type;
        _widthInBlocks = widthInBlocks;
        _heightInBlocks = heightInBlocks;
        _blockSize = blockSize;
        _camera = camera;
        _root = Transform;

        _centreColumn = widthInBlocks / 2;
        _centreRow = heightInBlocks / 2;

        int rows = Math.Max(0, heightInBlocks);
        int columns = Math.Max(0, widthInBlocks);
        _blocks = new TransitionBlock[rows][];
        for (int r = 0; r < rows; r++)
        {
            _blocks[r] = new TransitionBlock[columns];
        }

        // One list for the whole grid rather than one grown by doubling in the frame that shows it.
        long blocks = (long)rows * columns;
        if (blocks <= int.MaxValue - _root.ChildCount)
        {
            _root.ReserveChildren(_root.ChildCount + (int)blocks);
        }

        float half = blockSize * 0.5f;
        float xOrigin = half - (widthInBlocks * half);
        float yOrigin = half - (heightInBlocks * half);

        // Bottom row first, each row from left to right.
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                _blocks[r][c] = CreateBlock(r, c, xOrigin, yOrigin, blockTemplate);
            }
        }

        _builtGroups = [];
        _groupsView = null;
        _releasedGroups = 0;
        BuildGroups();

        int count = _builtGroups.Count;
        if (count > 0)
        {
            _progressStep = 1f / count;
            _nextThreshold = _progressStep * 0.5f;
            if (camera.orthographic)
            {
                _startOrthographicSize = camera.orthographicSize;
            }
        }
        else
        {
            Log.Warning(EmptyOrderWarning);
        }
    }

    /// <summary>Columns of the grid (0 before <see cref="Initialise"/>).</summary>
    public int WidthInBlocks => _widthInBlocks;

    /// <summary>Rows of the grid (0 before <see cref="Initialise"/>).</summary>
    public int HeightInBlocks => _heightInBlocks;

    /// <summary>Side of one block in the order object's units.</summary>
    public float BlockSize => _blockSize;

    /// <summary>Groups built, released or not.</summary>
    public int GroupCount => _builtGroups.Count;

    /// <summary>Groups released so far; the next one to go is <c>Groups[ReleasedGroupCount]</c>.</summary>
    public int ReleasedGroupCount => _releasedGroups;

    /// <summary>
    /// Every group the order built, in release order, whether released yet or not: a read-only view for tools
    /// and tests (made on first use, so a transition that nobody inspects pays nothing for it).
    /// </summary>
    public IReadOnlyList<IReadOnlyList<TransitionBlock>> Groups
    {
        get
        {
            if (_groupsView is null)
            {
                var view = new IReadOnlyList<TransitionBlock>[_builtGroups.Count];
                for (int i = 0; i < view.Length; i++)
                {
                    view[i] = _builtGroups[i].AsReadOnly();
                }

                _groupsView = Array.AsReadOnly(view);
            }

            return _groupsView;
        }
    }

    /// <summary>Blocks in group <paramref name="index"/> (release order, from 0).</summary>
    public int GroupSize(int index) => _builtGroups[index].Count;

    /// <summary>The block of a cell; columns from 0 at the left, rows from 0 at the bottom.</summary>
    public TransitionBlock BlockAt(int column, int row) => _blocks[row][column];

    /// <summary>Fills the queue with <see cref="Enqueue"/> and <see cref="EnqueueSingle"/>; called once by <see cref="Initialise"/>.</summary>
    public abstract void BuildGroups();

    /// <summary>
    /// Starts every queued group whose threshold <paramref name="progress"/> has reached, in queue order. Group k
    /// (from 0) of N starts at progress (k + ½) / N; progress 1 starts all that remain. A lower or NaN progress
    /// starts nothing, and a started group never starts again.
    /// </summary>
    public void ReleaseUpTo(float progress)
    {
        while (progress >= _nextThreshold && _nextThreshold < 1f && _releasedGroups < _builtGroups.Count)
        {
            List<TransitionBlock> group = _builtGroups[_releasedGroups];
            int released = ++_releasedGroups;
            _nextThreshold = (released + 0.5f) * _progressStep;
            PlayGroup(group);
        }
    }

    /// <summary>Appends the group to the queue; an empty group is dropped.</summary>
    protected void Enqueue(List<TransitionBlock> group)
    {
        if (group.Count > 0)
        {
            _builtGroups.Add(group);
        }
    }

    /// <summary>Queues a group holding only <paramref name="block"/>.</summary>
    protected void EnqueueSingle(TransitionBlock block) => Enqueue([block]);

    /// <summary>Whether a cell lies in the grid.</summary>
    /// <param name="column">The column.</param>
    /// <param name="row">The row.</param>
    protected bool IsInsideGrid(int column, int row) =>
        column >= 0 && column < _widthInBlocks && row >= 0 && row < _heightInBlocks;

    // Per frame, after every Update, so a zoom made this frame is matched before drawing.
    /// <inheritdoc/>
    protected override void LateUpdate() => FollowOrthographicSize();

    /// <summary>Blocks made ahead of need that <see cref="Initialise"/> takes before it makes any; set by the setup.</summary>
    internal CopyStock? Spares { get; set; }

    private TransitionBlock CreateBlock(int row, int column, float xOrigin, float yOrigin, SceneObject blockTemplate)
    {
        var position = new Vector3((_blockSize * column) + xOrigin, (_blockSize * row) + yOrigin, 0f);
        SceneObject copy = Spares is { } spares
            ? spares.Instantiate(blockTemplate, position, Quaternion.Identity)
            : World.Instantiate(blockTemplate, position, Quaternion.Identity);

        // Blocks are flat.
        copy.Transform.LocalScale = new Vector3(_blockSize, _blockSize, 0f);
        copy.Transform.SetParent(_root, keepWorldPose: true);
        return copy.GetComponent<TransitionBlock>()!;
    }

    private static void PlayGroup(List<TransitionBlock> group)
    {
        for (int i = 0; i < group.Count; i++)
        {
            TransitionBlock block = group[i];

            // A block destroyed by other code has nothing left to animate.
            if (block.IsAlive())
            {
                block.Play();
            }
        }
    }

    private void FollowOrthographicSize()
    {
        Camera? camera = _camera;
        if (_root is null || camera is null || !camera.IsAlive() || !camera.orthographic)
        {
            return;
        }

        // No size was taken at Initialise (an empty order, or a camera that was perspective then): the quotient
        // would be infinite or NaN, so the grid keeps the scale it has.
        if (!(_startOrthographicSize > 0f))
        {
            return;
        }

        float r = camera.orthographicSize / _startOrthographicSize;
        _root.LocalScale = new Vector3(r, r, r);
    }

    internal float NextThresholdForTests => _nextThreshold;

    internal float ProgressStepForTests => _progressStep;
}
