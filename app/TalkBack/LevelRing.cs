using System.Numerics;
using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.UI;

namespace SoundBoard.App.TalkBack;

/// <summary>
/// The ring of lights round the microphone button: while it records, the lit lights are the time used and their
/// size and warmth follow the voice; while the automatic mode waits, a dim ring shows that it listens.
/// </summary>
internal sealed class LevelRing
{
    private static readonly Color s_listening = new(0.54f, 0.56f, 0.64f, 0.4f);
    private static readonly Color s_unlit = new(0.54f, 0.56f, 0.64f, 0.7f);

    private readonly Image[] _dots;
    private readonly UIRect[] _rects;

    private LevelRing(Image[] dots, UIRect[] rects)
    {
        _dots = dots;
        _rects = rects;
    }

    /// <summary>No ring: for a button that never started.</summary>
    public static LevelRing None { get; } = new([], []);

    /// <summary>Makes <paramref name="count"/> hidden lights round <paramref name="parent"/>'s centre.</summary>
    public static LevelRing Make(World world, Transform parent, Sprite? sprite, int count, float radius)
    {
        var dots = new Image[count];
        var rects = new UIRect[count];
        for (int i = 0; i < count; i++)
        {
            // Clockwise from the top, as a clock's hand fills it.
            float a = (MathF.PI / 2f) - (2f * MathF.PI * i / count);
            SceneObject dot = world.CreateObject($"RingDot{i}", parent);
            UIRect rect = dot.AddComponent<UIRect>();
            rect.anchoredPosition = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            rect.sizeDelta = new Vector2(18f, 18f);
            Image image = dot.AddComponent<Image>();
            image.sprite = sprite;
            image.raycastTarget = false;
            image.Enabled = false;
            dots[i] = image;
            rects[i] = rect;
        }

        return new LevelRing(dots, rects);
    }

    /// <summary>The loudness the ring shows: -50 dB and below reads as 0, full scale as 1.</summary>
    public static float LevelOf(ReadOnlySpan<float> samples) =>
        Math.Clamp((VoiceProcessing.ToDb(VoiceProcessing.Rms(samples)) + 50f) / 50f, 0f, 1f);

    /// <summary>Shows the ring for a recording (<paramref name="used"/> of it, at <paramref name="level"/>), listening, or neither.</summary>
    public void Show(bool recording, bool listening, float used, float level)
    {
        int lit = recording ? (int)MathF.Ceiling(used * _dots.Length) : 0;
        float size = 14f + (14f * level);
        var hot = new Color(1f, 0.36f - (0.2f * level), 0.48f - (0.3f * level), 1f);
        for (int i = 0; i < _dots.Length; i++)
        {
            Image dot = _dots[i];
            dot.Enabled = recording || listening;
            bool on = i < lit;
            dot.color = on ? hot : listening ? s_listening : s_unlit;
            float s = on ? size : 12f;
            _rects[i].sizeDelta = new Vector2(s, s);
        }
    }
}
