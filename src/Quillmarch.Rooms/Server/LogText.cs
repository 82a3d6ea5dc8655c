namespace Quillmarch.Rooms.Server;

/// <summary>Makes a client's text safe for the log, where control characters could forge lines.</summary>
internal static class LogText
{
    public static string Of(string text) => string.Concat(text.Select(c => char.IsControl(c) ? '?' : c));
}
