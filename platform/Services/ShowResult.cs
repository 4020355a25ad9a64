using System.Numerics;

namespace SoundBoard.Platform.Services;

/// <summary>How a full-screen advert ended, as the advertising service reports it.</summary>
public enum ShowResult
{
    /// <summary>The advert could not be shown.</summary>
    Failed,
    /// <summary>The player closed the advert before its end.</summary>
    Skipped,
    /// <summary>The advert ran to its end.</summary>
    Completed,
}
