/*
 * Computes each frame's pose and tint from index and absolute time, so nothing accumulates; the
 * raw drawing loop repeats these formulas and must change alongside.
 */
using System.Numerics;
using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Timing;

namespace SoundBoard.WindowBench;

/// <summary>A tile of the engine side: moves, turns and fades itself every frame like a transition block.</summary>
internal sealed class BenchTile : Component
{
    /// <summary>
    /// Must be set before Start, which derives the base position from it once.
    /// </summary>
    public int index;

    private SpriteRenderer? _renderer;
    private Vector2 _base;

    protected override void Start()
    {
        _renderer = GetComponent<SpriteRenderer>();
        _base = TileMotion.BasePosition(index);
    }

    protected override void Update()
    {
        TileMotion.At(index, (float)World.Time.UnscaledTime, _base, out Vector2 p, out float angle, out float alpha);
        Transform.LocalPosition = new Vector3(p, 0f);
        // Degrees become radians here; the raw loop negates the angle because its y runs downward.
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * (MathF.PI / 180f));
        // Red climbs by column from 0.35 to just under 0.95.
        _renderer!.color = new Color(0.35f + (0.6f * (index % TileMotion.Columns) / TileMotion.Columns), 0.6f, 0.9f, alpha);
    }
}
