namespace SoundBoard.Platform.Inputs;

/// <summary>One press (<see cref="Down"/> true) or release of a key, as the system reported it.</summary>
public readonly record struct KeyEdge(KeyCode Key, bool Down);
