namespace Quillmarch.Engine.Services;

public enum CloudStatus
{
    Success,
    NotSignedIn,
    Failed,
}

/// <summary>What is known of a saved game without reading it.</summary>
/// <param name="PlayedSeconds">0 for one that has never been written.</param>
public sealed record SavedGame(string Name, double PlayedSeconds);
