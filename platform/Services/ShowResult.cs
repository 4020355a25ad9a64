using System.Numerics;

namespace SoundBoard.Platform.Services;

/// <summary>How a full-screen advert ended, as the advertising service reports it.</summary>
public enum ShowResult
{
    Failed,
    Skipped,
    Completed,
}
