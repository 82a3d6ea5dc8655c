/*
 * Turns a path given on the command line into the text of the JSON file it names, checking size
 * and shape on the way; a refusal becomes a parse error on the argument and a null result.
 */
using System.CommandLine.Parsing;
using System.Text;
using System.Text.Json;
using Quillmarch.Rooms.Protocol;

namespace Quillmarch.Server;

/// <summary>Reads the remote configuration at start, so that a faulty file stops the server and never reaches a game.</summary>
internal static class ConfigurationFile
{
    public static string? Read(ArgumentResult argument)
    {
        var path = argument.Tokens[0].Value;
        try
        {
            // Reading a folder as a file would fail as denied access, which hides the real
            // mistake.
            if (Directory.Exists(path))
                throw new InvalidDataException("It is a folder, not a JSON file.");
            var text = File.ReadAllText(path);
            // Counts UTF-8 bytes of the decoded text, not characters: "é" counts as two.
            if (Encoding.UTF8.GetByteCount(text) > Limits.ConfigurationSize)
                throw new InvalidDataException($"It is larger than {Limits.ConfigurationSize} bytes.");
            // The parse only checks; the text is returned as read. A file holding [] parses, yet
            // is refused below.
            using var json = JsonDocument.Parse(text);
            return json.RootElement.ValueKind == JsonValueKind.Object
                ? text
                : throw new InvalidDataException("It must hold one JSON object.");
        }
        catch (Exception fault)
            when (fault
                    is IOException
                        or UnauthorizedAccessException
                        or InvalidDataException
                        or JsonException
                        or ArgumentException
            )
        {
            argument.AddError($"Cannot use '{path}'. {fault.Message}");
            return null;
        }
    }
}
