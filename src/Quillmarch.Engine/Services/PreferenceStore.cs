using System.Buffers;
using System.Collections.Concurrent;
using System.Text.Json;

namespace Quillmarch.Engine.Services;

/// <summary>
/// Integers, floats and texts by key, kept between runs. A frame's changes are saved together at its end, so a
/// purchase and its payment reach the disk both or not at all. Another thread waits for the disk, since coins are
/// picked up in mid-fight.
/// </summary>
/// <remarks>A key holds one kind of value; read as another kind it gives the default.</remarks>
public sealed class PreferenceStore : EngineSystem
{
    public const string FileName = "preferences.json";

    private readonly Values values;

    /// <summary>Buffers that the disk's thread has finished with, so that a save in mid-fight makes no garbage.</summary>
    private readonly ConcurrentBag<ArrayBufferWriter<byte>> spareBuffers = [];
    private readonly Action<Task, object?> writeBuffer;
    private Utf8JsonWriter? json;
    private bool changed;
    private volatile bool hasFailed;
    private Task writing = Task.CompletedTask;

    public PreferenceStore(GameEngine engine)
        : base(engine)
    {
        writeBuffer = (_, state) => WriteAndGiveBack((ArrayBufferWriter<byte>)state!);
        values = engine.Files.TryReadJson(FileName, Values.Parse, out var stored)
            ? stored
            : new Values
            {
                integers = [],
                floats = [],
                texts = [],
            };
    }

    /// <summary>Whether the changes of earlier frames are still on their way to the disk.</summary>
    public bool IsWriting => !writing.IsCompleted;

    public bool Has(string key) =>
        values.integers.ContainsKey(key) || values.floats.ContainsKey(key) || values.texts.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) => values.integers.GetValueOrDefault(key, fallback);

    public float GetFloat(string key, float fallback = 0) => values.floats.GetValueOrDefault(key, fallback);

    public string GetString(string key, string fallback = "") => values.texts.GetValueOrDefault(key, fallback);

    public void SetInt(string key, int value) => Set(values.integers, key, value);

    public void SetFloat(string key, float value) => Set(values.floats, key, value);

    public void SetString(string key, string value) => Set(values.texts, key, value);

    public void Delete(string key) =>
        changed |= values.integers.Remove(key) | values.floats.Remove(key) | values.texts.Remove(key);

    public override void Dispose()
    {
        Save();
        writing.Wait();
        // The disk may have mended since the last try, and a closing game has no later one.
        if (hasFailed)
            Engine.Files.WriteText(FileName, RecordJson.ToText(values));
        json?.Dispose();
    }

    protected internal override void EndFrame() => Save();

    private void Set<T>(Dictionary<string, T> kind, string key, T value)
    {
        if (kind.TryGetValue(key, out var stored) && EqualityComparer<T>.Default.Equals(stored, value))
            return;

        Delete(key);
        kind[key] = value;
        changed = true;
    }

    private void Save()
    {
        if (!changed)
            return;

        // After a failed write the next change tries again, with all that is in memory; trying every frame would
        // only wear the disk.
        changed = false;
        if (!spareBuffers.TryTake(out var buffer))
            buffer = new ArrayBufferWriter<byte>();
        buffer.ResetWrittenCount();
        if (json is null)
            json = new Utf8JsonWriter(buffer);
        else
            json.Reset(buffer);
        RecordJson.Write(json, values);
        json.Flush();
        writing = writing.ContinueWith(writeBuffer, buffer, TaskScheduler.Default);
    }

    private void WriteAndGiveBack(ArrayBufferWriter<byte> buffer)
    {
        hasFailed = !Engine.Files.WriteBytes(FileName, buffer.WrittenSpan);
        spareBuffers.Add(buffer);
    }

    private sealed class Values
    {
        public required Dictionary<string, int> integers;
        public required Dictionary<string, float> floats;
        public required Dictionary<string, string> texts;

        public static Values Parse(string json)
        {
            var values = RecordJson.FromText<Values>(json);
            return values.texts.ContainsValue(null!) ? throw new JsonException("A text is null.") : values;
        }
    }
}
