using System.Numerics;

namespace SoundBoard.Platform.Animation;

/// <summary>What an animation track moves: an offset on the idle pose, or a factor on it.</summary>
public enum AnimatedProperty
{
    /// <summary>Local x offset in parent units.</summary>
    X,

    /// <summary>Local y offset in parent units.</summary>
    Y,

    /// <summary>Rotation about z in degrees, added to the idle rotation.</summary>
    Rotation,

    /// <summary>Factor on the idle x scale.</summary>
    ScaleX,

    /// <summary>Factor on the idle y scale.</summary>
    ScaleY,

    /// <summary>Factor on the idle alpha of the object's sprite.</summary>
    Alpha,
}
