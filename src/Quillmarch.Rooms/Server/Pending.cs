using Microsoft.Extensions.Logging;

namespace Quillmarch.Rooms.Server;

/// <summary>Directory calls whose answer nobody waits for: a failure is still logged.</summary>
internal static class Pending
{
    public static void Watch(this ValueTask call, ILogger log)
    {
        if (call.IsCompletedSuccessfully)
            return;
        call.AsTask()
            .ContinueWith(
                failed =>
                {
                    // An outage is logged once, by the directory, and not once a call.
                    if (failed.Exception?.InnerException is not DirectoryUnavailableException)
                        log.LogError(failed.Exception, "A directory call failed");
                },
                CancellationToken.None,
                TaskContinuationOptions.OnlyOnFaulted,
                TaskScheduler.Default
            );
    }
}
