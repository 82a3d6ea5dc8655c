/*
 * Turns each entry into one line tagged with its source; errors go to the list passed in, which
 * several logs can share, and lower levels reach only the console, when verbose.
 */
using Microsoft.Extensions.Logging;

namespace Playtest;

/// <summary>Collects one engine's errors. Set QUILLMARCH_LOG to see its other lines too.</summary>
public sealed class ErrorLog(string source, List<string> errors) : ILogger
{
    private readonly bool isVerbose = Environment.GetEnvironmentVariable("QUILLMARCH_LOG") is not null;

    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => null;

    public bool IsEnabled(LogLevel level) => isVerbose || level >= LogLevel.Error;

    public void Log<TState>(
        LogLevel level,
        EventId id,
        TState state,
        Exception? exception,
        Func<TState, Exception?, string> format
    )
    {
        // Without an exception the text would end in a space, which the trim removes.
        string line = $"[{source}] {format(state, exception)} {exception}".TrimEnd();
        if (level >= LogLevel.Error)
            errors.Add(line);
        else if (isVerbose)
            Console.WriteLine(line);
    }
}
