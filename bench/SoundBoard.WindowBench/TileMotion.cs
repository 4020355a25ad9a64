using System.Numerics;

namespace SoundBoard.WindowBench;

/// <summary>
/// The pose and alpha of tile <c>i</c> at time <c>t</c>, shared by both loops so they draw exactly the same
/// picture: a 61 x 109 grid over the view, each tile drifting, turning and fading.
/// </summary>
internal static class TileMotion
{
    public const int Columns = 61;
    public const int Rows = 109;
    public const int Count = Columns * Rows;
    public const float ViewHeight = 10f;
    public const float ViewWidth = ViewHeight * 9f / 16f;
    public const float TileSize = ViewHeight / Rows;

    public static Vector2 BasePosition(int i)
    {
        int col = i % Columns;
        int row = i / Columns;
        return new Vector2(
            (-ViewWidth * 0.5f) + ((col + 0.5f) * ViewWidth / Columns),
            (-ViewHeight * 0.5f) + ((row + 0.5f) * TileSize));
    }

    public static void At(int i, float t, Vector2 basePosition, out Vector2 position, out float angleDegrees, out float alpha)
    {
        float phase = i * 0.013f;
        position = basePosition + new Vector2(MathF.Sin((t * 2f) + phase) * 0.04f, MathF.Cos((t * 1.7f) + phase) * 0.04f);
        angleDegrees = (t * 90f) + (i * 0.5f);
        alpha = 0.55f + (0.45f * MathF.Sin((t * 3f) + (phase * 2f)));
    }
}
