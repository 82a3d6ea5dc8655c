namespace Quillmarch;

public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>Makes the mouse a finger.</summary>
    public bool Touch { get; init; }

    /// <summary>Off draws frames as fast as they come, for tools that drive the window themselves.</summary>
    public bool CapFrameRate { get; init; } = true;

    /// <summary>
    /// Steps the engine while the graphics card draws the last step's picture. Off waits for each picture before the
    /// next step, which measures what the overlap gains.
    /// </summary>
    public bool OverlapsEngine { get; init; } = true;
}
