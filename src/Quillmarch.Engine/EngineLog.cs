using Microsoft.Extensions.Logging;

namespace Quillmarch.Engine;

/// <summary>The engine's log. An error means a fault of ours: tests and Playtest fail on any.</summary>
public sealed class EngineLog(ILogger logger)
{
    public void Info(string message) => logger.LogInformation("{Message}", message);

    public void Warning(string message) => logger.LogWarning("{Message}", message);

    public void Error(string message, Exception? exception = null)
    {
        // A mistake in content is found by its file and line; a stack trace would only bury them.
        if (exception is ContentException)
            logger.LogError("{Message}: {Problem}", message, exception.Message);
        else
            logger.LogError(exception, "{Message}", message);
    }
}
