namespace Quillmarch;

public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>Makes the mouse a finger.</summary>
    public bool Touch { get; init; }

    /// <summary>Off draws frames as fast as they come, for tools that drive the window themselves.</summary>
    public bool CapFrameRate { get; init; } = true;
}
