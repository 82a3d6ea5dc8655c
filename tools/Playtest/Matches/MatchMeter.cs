namespace Playtest;

/// <summary>Adds up what the frames of a match cost in time, memory and traffic.</summary>
internal sealed class MatchMeter
{
    private readonly Dictionary<Client, Account> accounts = [];
    private readonly List<float> frameSeconds = [];
    private double simulatedSeconds;
    private double realSeconds;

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
            frameSeconds.Add((float)cost.Seconds);
            account.Frames++;
            account.Seconds += simulation.FrameTime;
            account.Allocated += cost.Bytes;
            account.Received = client.Link.BytesReceived - account.ReceivedBefore;
        }
    }

    public MatchReport AddFigures(MatchReport report)
    {
        if (frameSeconds.Count == 0)
            return report;

        frameSeconds.Sort();
        var all = accounts.Values;
        long mostFrames = all.Max(account => account.Frames);
        return report with
        {
            Seconds = Math.Round(simulatedSeconds),
            RealTimeFactor = Math.Round(simulatedSeconds / realSeconds, 1),
            FrameMsP99 = Math.Round(frameSeconds[(int)(frameSeconds.Count * 0.99)] * 1000, 2),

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
