using System.Collections;
using SoundBoard.Platform.Timing;

namespace SoundBoard.Transitions;

/// <summary>
/// The frame routine of one block's animation, written out by hand so that a block can keep one and start it
/// again: releasing a grid of tens of thousands of blocks then makes no objects in that frame (a compiler-made
/// iterator is a new object on every start). It runs the steps of <c>Animate</c> or, when made for skipping,
/// <c>AnimateWithSkips</c>, and is free again once the frame loop has ended it (it then disposes it).
/// </summary>
internal sealed class TransitionBlockAnimation : IEnumerator<Wait>
{
    private readonly TransitionBlock _block;
    private float _elapsed;
    private int _counter;
    private int _skip;
    private bool _started;

    public TransitionBlockAnimation(TransitionBlock block) => _block = block;

    /// <summary>True from <see cref="Begin"/> until the frame loop ends the routine.</summary>
    public bool InUse { get; private set; }

    /// <summary>Poses are thinned by the block's skip setting; otherwise one is written on every step.</summary>
    public bool Skips { get; private set; }

    /// <summary>Every step waits for the next fixed step.</summary>
    public Wait Current => Wait.FixedStep;

    object IEnumerator.Current => Current;

    /// <summary>Readies the routine for a new start; its first step runs at the frame loop's first MoveNext.</summary>
    public TransitionBlockAnimation Begin(bool skips)
    {
        InUse = true;
        Skips = skips;
        _started = false;
        return this;
    }

    public bool MoveNext()
    {
        TransitionBlock b = _block;
        if (!InUse)
        {
            return false;
        }

        if (!_started)
        {
            // The first step, as an iterator's body begins: time from 0, and for skipping the counter drawn.
            _started = true;
            _elapsed = 0f;
            _skip = b._skipEveryXBlockUpdates;
            if (Skips)
            {
                _counter = b.World.Random.Range(0, _skip);
            }
        }

        if (_elapsed < b._animationTime)
        {
            if (!Skips || _counter < _skip)
            {
                b.ApplyPose(b.CurveTime(_elapsed));
                _counter++;
            }
            else
            {
                _counter = 1;
            }

            _elapsed += b.World.Time.DeltaTime;
            return true;
        }

        b.ApplyPose(b.FinalCurveTime);
        InUse = false;
        return false;
    }

    public void Reset() => throw new NotSupportedException();

    /// <summary>Called by the frame loop when the routine ends or is stopped: the block may start it again.</summary>
    public void Dispose() => InUse = false;
}
