using System.Collections.Immutable;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;

namespace Quillmarch.Engine.Services;

/// <summary>
/// A folder of saved files. Every file is replaced atomically, and one that cannot be read is set aside rather than
/// overwritten. Beside each file lies its last good copy, written once the new file has been read back whole, and an
/// unreadable file is restored from it. Failures are logged as warnings and never thrown: a full disk must not stop a
/// match.
/// </summary>
/// <remarks>Paths are relative to <see cref="Root"/>, or absolute. Files may be written from several threads.</remarks>
public sealed class DataFolder(string root, EngineLog log)
{
    public const string GoodCopySuffix = ".last-good";

    /// <summary>Unreadable files that could not be moved either; writing them would lose what they hold.</summary>
    private ImmutableHashSet<string> protectedFiles = [];

    /// <summary>Files whose last write failed; the log has said so once.</summary>
    private ImmutableHashSet<string> failingFiles = [];

    public string Root { get; } = Path.GetFullPath(root);

    public string PathOf(string path) => Path.GetFullPath(path, Root);

    public bool Exists(string path) => File.Exists(PathOf(path));

    /// <summary>Why saved files cannot be kept in a folder, or null when they can. The folder is made if need be.</summary>
    public static string? CheckWritable(string folder)
    {
        string probe = Path.Combine(folder, $".{Environment.ProcessId}.probe");
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (IsFileError(e) || e is ArgumentException)
        {
            return e.Message;
        }
    }

    /// <summary>The file's text, or null when it is missing or cannot be read.</summary>
    public string? ReadText(string path)
    {
        var file = PathOf(path);
        var text = Read(file, out var fault);
        if (fault is not null)
            SetAside(file, fault);
        return text;
    }

    /// <summary>
    /// Reads and parses a JSON file. False when it is missing or empty, or was set aside as invalid and had no good
    /// copy to restore.
    /// </summary>
    public bool TryReadJson<T>(string path, Func<string, T?> parse, [NotNullWhen(true)] out T? value)
        where T : class
    {
        var file = PathOf(path);
        var fault = Parse(file, parse, out value, out _);
        if (value is not null)
            return true;

        // An emptied file is broken only when there is something to put in its place; a missing one is a new one.
        var goodCopy = file + GoodCopySuffix;
        if (fault is null && !(Path.Exists(file) && File.Exists(goodCopy)))
            return false;

        if (Path.Exists(file))
            SetAside(file, fault ?? "It is empty.");
        if (Parse(goodCopy, parse, out value, out var text) is { } goodCopyFault)
            SetAside(goodCopy, goodCopyFault);
        if (value is null)
            return false;

        log.Warning($"Restored {file} from its last good copy, {Path.GetFileName(goodCopy)}.");
        WriteText(file, text!);
        return true;
    }

    /// <summary>Fills a record's fields from a JSON file; an invalid file is set aside and changes nothing.</summary>
    public bool ReadJsonInto(string path, object record) =>
        TryReadJson(path, text => RecordJson.Overwrite(text, record), out _);

    public bool WriteJson(string path, object record) => WriteText(path, RecordJson.ToText(record));

    public bool WriteText(string path, string text) => WriteBytes(path, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Replaces the file, creating its folder if need be, and then its good copy. Returns whether the file was written;
    /// one that fails is tried afresh at the next write.
    /// </summary>
    public bool WriteBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var file = PathOf(path);
        if (protectedFiles.Contains(file))
            return false;

        if (!TryReplace(file, bytes, createFolder: true))
            return false;

        // Another copy of the game may have written the file since, and its own good copy then follows.
        if (ReadsBack(file, bytes))
            TryReplace(file + GoodCopySuffix, bytes, createFolder: false);
        return true;
    }

    /// <summary>Renames a file that cannot be used, so that it can still be rescued by hand.</summary>
    public void SetAside(string path, string reason)
    {
        var file = PathOf(path);
        if (Directory.Exists(file))
        {
            // Nothing is lost by writing in its place once it has gone.
            log.Warning($"Could not read {file}, as it is a folder: {reason}");
            return;
        }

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
            ImmutableInterlocked.Update(ref protectedFiles, files => files.Add(file));
            log.Warning($"Could not read {file}; it will not be written in this run: {reason}");
        }
    }

    /// <summary>The text of a file, or null with no fault when it is missing and with one when it cannot be read.</summary>
    private static string? Read(string file, out string? fault)
    {
        fault = null;
        if (!Path.Exists(file))
            return null;

        try
        {
            return File.ReadAllText(file);
        }
        catch (Exception e) when (IsFileError(e))
        {
            fault = e.Message;
            return null;
        }
    }

    /// <summary>Why a file holds no value, or null when it is missing or empty or has been parsed.</summary>
    private static string? Parse<T>(string file, Func<string, T?> parse, out T? value, out string? text)
        where T : class
    {
        value = null;
        text = Read(file, out var fault);
        if (fault is not null || string.IsNullOrEmpty(text))
            return fault;

        try
        {
            value = parse(text) ?? throw new JsonException("The file holds no value.");
            return null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
    }

    /// <summary>Writes a file by way of a temporary one of this process, which a failure removes.</summary>
    private bool TryReplace(string file, ReadOnlySpan<byte> bytes, bool createFolder)
    {
        // Two copies of the game may share a folder, so each has a temporary file of its own.
        var temporary = $"{file}.{Environment.ProcessId}.tmp";
        try
        {
            if (createFolder)
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            using (var stream = File.Create(temporary))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, file, overwrite: true);
            ImmutableInterlocked.Update(ref failingFiles, files => files.Remove(file));
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            TryDelete(temporary);
            if (ImmutableInterlocked.Update(ref failingFiles, files => files.Add(file)))
                log.Warning($"Could not write {file}: {e.Message}");
            return false;
        }
    }

    private static bool ReadsBack(string file, ReadOnlySpan<byte> bytes)
    {
        try
        {
            return File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes);
        }
        catch (Exception e) when (IsFileError(e))
        {
            return false;
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (IsFileError(e)) { }
    }

    private static bool IsFileError(Exception e) => e is IOException or UnauthorizedAccessException;
}
