using System.Numerics;
using BenchmarkDotNet.Attributes;
using SoundBoard.Platform;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Timing;

namespace SoundBoard.Bench;

/// <summary>
/// One fixed step of a world of 6,649 objects, each running a routine that waits one fixed step and moves its
/// transform, against the same writes over plain arrays. The Allocated column is the bytes per fixed step
/// in steady state.
/// </summary>
[MemoryDiagnoser]
public class CoreStepBenchmarks
{
    public const int Count = 6649;

    private World _world = null!;
    private Vector3[] _positions = null!;
    private float[] _speeds = null!;

    public sealed class Walker : Component
    {
        public float speed = 1f;

        protected override void Start() => StartRoutine(Walk());

        private IEnumerator<Wait> Walk()
        {
            while (true)
            {
                yield return Wait.FixedStep;
                Transform.LocalPosition += new Vector3(speed * Time.DeltaTime, 0f, 0f);
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Settings = new ProjectSettings { Build = ["bench"] }, Seed = 1 });
        _positions = new Vector3[Count];
        _speeds = new float[Count];
        for (int i = 0; i < Count; i++)
        {
            _world.CreateObject("walker").AddComponent<Walker>().speed = 1f + (i % 7);
            _speeds[i] = 1f + (i % 7);
        }

        // Past the starts and the growth of every list.
        for (int i = 0; i < 50; i++)
        {
            _world.Step(0.02f);
        }
    }

    [Benchmark(Baseline = true, Description = "arrays: 6,649 position writes")]
    public void Arrays()
    {
        Vector3[] p = _positions;
        float[] s = _speeds;
        float dt = 0.02f;
        for (int i = 0; i < p.Length; i++)
        {
            p[i] += new Vector3(s[i] * dt, 0f, 0f);
        }
    }

    [Benchmark(Description = "world: one fixed step of 6,649 routines")]
    public void WorldFixedStep() => _world.Step(0.02f);
}
