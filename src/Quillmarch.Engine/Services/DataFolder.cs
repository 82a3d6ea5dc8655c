using System.Collections.Immutable;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;

namespace Quillmarch.Engine.Services;

/// <summary>
/// A folder of saved files. Every file is replaced atomically, and one that cannot be read is set aside rather than
/// overwritten. Failures are logged as warnings and never thrown: a full disk must not stop a match.
/// </summary>
/// <remarks>Paths are relative to <see cref="Root"/>, or absolute.</remarks>
public sealed class DataFolder(string root, EngineLog log)
{
    /// <summary>Unreadable files that could not be moved either; writing them would lose what they hold.</summary>
    private ImmutableHashSet<string> protectedFiles = [];

    /// <summary>Files whose last write failed; the log has said so once.</summary>
    private readonly HashSet<string> failingFiles = [];

    public string Root { get; } = Path.GetFullPath(root);

    public string PathOf(string path) => Path.GetFullPath(path, Root);

    public bool Exists(string path) => File.Exists(PathOf(path));

    /// <summary>The file's text, or null when it is missing or cannot be read.</summary>
    public string? ReadText(string path)
    {
        if (!Exists(path))
            return null;

        try
        {
            return File.ReadAllText(PathOf(path));
        }
        catch (Exception e) when (IsFileError(e))
        {
            SetAside(path, e.Message);
            return null;
        }
    }

    /// <summary>Reads and parses a JSON file. False when it is missing or empty, or was set aside as invalid.</summary>
    public bool TryReadJson<T>(string path, Func<string, T?> parse, [NotNullWhen(true)] out T? value)
        where T : class
    {
        value = null;
        var text = ReadText(path);
        if (string.IsNullOrEmpty(text))
            return false;

        try
        {
            value = parse(text) ?? throw new JsonException("The file holds no value.");
            return true;
        }
        catch (JsonException e)
        {
            SetAside(path, e.Message);
            return false;
        }
    }

    /// <summary>Fills a record's fields from a JSON file; an invalid file is set aside and changes nothing.</summary>
    public bool ReadJsonInto(string path, object record) =>
        TryReadJson(path, text => RecordJson.Overwrite(text, record), out _);

    public bool WriteJson(string path, object record) => WriteText(path, RecordJson.ToText(record));

    public bool WriteText(string path, string text) => WriteBytes(path, Encoding.UTF8.GetBytes(text));

    /// <summary>Replaces the file, creating its folder if need be. Returns whether it was written.</summary>
    public bool WriteBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var file = PathOf(path);
        if (protectedFiles.Contains(file))
            return false;

        // Two copies of the game may share a folder, so each has a temporary file of its own.
        var temporary = $"{file}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            using (var stream = File.Create(temporary))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, file, overwrite: true);
            failingFiles.Remove(file);
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            if (failingFiles.Add(file))
                log.Warning($"Could not write {file}: {e.Message}");
            return false;
        }
    }

    /// <summary>Renames a file that cannot be used, so that it can still be rescued by hand.</summary>
    public void SetAside(string path, string reason)
    {
        var file = PathOf(path);
        var aside = file + ".unreadable";
        for (var number = 2; Path.Exists(aside); number++)
            aside = $"{file}.unreadable{number}";

        try
        {
            File.Move(file, aside);
            log.Warning($"Could not read {file} and kept it as {Path.GetFileName(aside)}: {reason}");
        }
        catch (Exception e) when (IsFileError(e))
        {
            protectedFiles = protectedFiles.Add(file);
            log.Warning($"Could not read {file}; it will not be written in this run: {reason}");
        }
    }

    private static bool IsFileError(Exception e) => e is IOException or UnauthorizedAccessException;
}
