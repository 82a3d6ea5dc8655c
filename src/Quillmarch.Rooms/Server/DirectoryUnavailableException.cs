namespace Quillmarch.Rooms.Server;

/// <summary>The directory could not be reached in time; what was asked may or may not have happened.</summary>
public sealed class DirectoryUnavailableException(Exception cause)
    : Exception("The room directory cannot be reached.", cause);
