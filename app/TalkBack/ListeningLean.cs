using System.Numerics;
using SoundBoard.Platform.Animation;
using SoundBoard.Platform.Objects;

namespace SoundBoard.App.TalkBack;

/// <summary>The character leaning in to listen while a recording is made, and back to its idle pose after.</summary>
internal sealed class ListeningLean
{
    private Animator? _character;
    private Quaternion _idleRotation;

    public bool Leaning { get; private set; }

    /// <summary>Stops the character's animation and tilts it by <paramref name="degrees"/>.</summary>
    public void Begin(Animator? character, float degrees)
    {
        if (!character.IsAlive() || Leaning)
        {
            return;
        }

        character.StopPlayback();
        _character = character;
        _idleRotation = character.Transform.LocalRotation;
        character.Transform.LocalRotation = _idleRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        Leaning = true;
    }

    public void End()
    {
        if (Leaning && _character.IsAlive())
        {
            _character.Transform.LocalRotation = _idleRotation;
        }

        Leaning = false;
    }
}
