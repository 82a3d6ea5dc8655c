namespace Quillmarch.Rooms.Client;

/// <summary>Asks a server for its remote configuration, over a short connection of its own.</summary>
public sealed class ConfigurationFetch : IDisposable
{
    private readonly ServerLine line;

    public ConfigurationFetch(IConnector connector, string address)
    {
        line = new ServerLine(connector, address);
        line.Outbox.Begin(Request.FetchConfiguration);
    }

    /// <summary>True once the fetch is over; the text is null if the server has none or did not answer.</summary>
    public bool Poll(out string? configuration)
    {
        configuration = null;
        line.Flush();
        try
        {
            if (!line.TryRead(out var notice))
                return line.ClosedBecause is not null;
            if (
                notice == Notice.Configuration
                && line.Reader.ReadString(Limits.ConfigurationSize) is { Length: > 0 } text
            )
                configuration = text;
            return true;
        }
        catch (ProtocolException)
        {
            return true;
        }
    }

    public void Dispose() => line.Dispose();
}
