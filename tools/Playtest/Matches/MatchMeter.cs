namespace Playtest;

/// <summary>Adds up what the frames of a match cost in time, memory and traffic.</summary>
internal sealed class MatchMeter
{
    private const double DurationStepMs = 0.01;

    private readonly Dictionary<Client, Account> accounts = [];

    /// <summary>How many frames took each number of steps. A list of them all would show as growth in a long run.</summary>
    private readonly int[] framesByDuration = new int[100_000];

    private double simulatedSeconds;
    private double realSeconds;
    private double longestFrame;

    /// <summary>Notes the step that has just been taken. A client counts from the frame after it has entered the map.</summary>
    public void Record(Simulation simulation)
    {
        simulatedSeconds += simulation.FrameTime;
        realSeconds += simulation.LastServerCost.Seconds;
        foreach (var client in simulation.Clients)
        {
            if (!accounts.TryGetValue(client, out var account))
            {
                if (client.Get(() => NetMatchManager.Instance.Exists()))
                    accounts[client] = new Account(client.Link.BytesReceived);
                continue;
            }

            var cost = client.LastFrameCost;
            realSeconds += cost.Seconds;
            if (!client.HasJustLoaded)
                longestFrame = Math.Max(longestFrame, cost.Seconds);
            framesByDuration[Math.Min((int)(cost.Seconds * 1000 / DurationStepMs), framesByDuration.Length - 1)]++;
            account.Frames++;
            account.Seconds += simulation.FrameTime;
            account.Allocated += cost.Bytes;
            account.Received = client.Link.BytesReceived - account.ReceivedBefore;
        }
    }

    public MatchReport AddFigures(MatchReport report)
    {
        long frames = framesByDuration.Sum();
        if (frames == 0)
            return report;

        long quicker = 0;
        int p99 = Array.FindIndex(framesByDuration, count => (quicker += count) >= frames * 0.99);
        var all = accounts.Values;
        long mostFrames = all.Max(account => account.Frames);
        return report with
        {
            Seconds = Math.Round(simulatedSeconds),
            RealTimeFactor = Math.Round(simulatedSeconds / realSeconds, 1),
            FrameMsP99 = Math.Round(p99 * DurationStepMs, 2),
            FrameMsMax = Math.Round(longestFrame * 1000, 1),
            LoadSeconds = Math.Round(accounts.Keys.Max(client => client.LongestLoad), 2),

            // For a client that stayed only briefly, the mean would say little but that joining allocates.
            AllocatedBytesPerFrame = all.Where(account => account.Frames * 2 > mostFrames)
                .Max(account => account.Allocated / account.Frames),
            DownBytesPerSecond = (long)(all.Sum(account => account.Received) / all.Sum(account => account.Seconds)),
        };
    }

    private sealed record Account(long ReceivedBefore)
    {
        public long Frames;
        public double Seconds;
        public long Allocated;
        public long Received;
    }
}
