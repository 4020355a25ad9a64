using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;

namespace SoundBoard.App.Board;

/// <summary>
/// Dresses the character in the stored look: the sprite of that index from <see cref="looks"/>. It follows
/// the stored value every frame, so a choice shows at once and again after a restart. A stored look that this
/// character does not have falls back to the first, with one warning per such value.
/// </summary>
[RequireComponent(typeof(SpriteRenderer))]
public sealed class CharacterLook : Component
{
    [Help("The character's looks, by look number.")]
    public Sprite[] looks = [];

    private SpriteRenderer? _renderer;
    private int _applied = int.MinValue;
    private int _warnedFor = int.MinValue;

    /// <summary>The look being worn (after any fallback).</summary>
    public int CurrentLook { get; private set; }

    protected override void Start()
    {
        _renderer = GetComponent<SpriteRenderer>();
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        int stored = Preferences.GetInt(Names.LookKey, 0);
        if (stored == _applied || _renderer is null || looks.Length == 0)
        {
            return;
        }

        _applied = stored;
        int wear = stored;
        if (stored < 0 || stored >= looks.Length || looks[stored] is null)
        {
            if (_warnedFor != stored)
            {
                _warnedFor = stored;
                Log.Warning($"CharacterLook on '{Name}': there is no look {stored}; the default look is shown.");
            }

            wear = 0;
        }

        CurrentLook = wear;
        _renderer.sprite = looks[wear];
    }
}
