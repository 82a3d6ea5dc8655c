using Microsoft.Extensions.Logging;

namespace Quillmarch.Engine;

/// <summary>The engine's log. An error means a fault of ours: tests and Playtest fail on any.</summary>
public sealed class EngineLog(ILogger logger)
{
    private readonly HashSet<string> contentMistakes = [];

    /// <summary>Whether some content could not be built when it was first needed.</summary>
    public bool HasMetBadContent => contentMistakes.Count > 0;

    public void Info(string message) => logger.LogInformation("{Message}", message);

    public void Warning(string message) => logger.LogWarning("{Message}", message);

    public void Error(string message, Exception? exception = null)
    {
        // A mistake in content is found by its file and line; a stack trace or a repetition would only bury them.
        if (exception is not ContentException)
            logger.LogError(exception, "{Message}", message);
        else if (contentMistakes.Add(exception.Message))
            logger.LogError("{Message}: {Problem}", message, exception.Message);
    }
}
