namespace SoundBoard.Platform.Inputs;

/// <summary>One press (<see cref="Down"/> true) or release of a key, as the system reported it.</summary>
internal readonly record struct KeyEdge(KeyCode Key, bool Down);
