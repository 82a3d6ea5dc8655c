using System.Text.Json;

namespace Quillmarch.Engine.Services;

/// <summary>Where the values in force after a fetch came from.</summary>
public enum ConfigOrigin
{
    Default,
    Cached,
    Remote,
}

/// <summary>
/// Tuning values that can change without a new build: a JSON object, cached on the device. A key that is missing
/// or holds another kind of value gives the reader's default.
/// </summary>
public sealed class RemoteConfiguration : EngineSystem
{
    public const string CacheFileName = "remote-config.json";

    private readonly Queue<string?> answers = new();
    private Dictionary<string, JsonElement>? values;

    public RemoteConfiguration(GameEngine engine)
        : base(engine) => engine.Files.TryReadJson(CacheFileName, Parse, out values);

    /// <summary>An object of this name in the JSON holds over the values beside it.</summary>
    public string Environment { get; set; } = "";

    /// <summary>Raised once for each <see cref="Fetch"/>, in a later frame.</summary>
    public Signal<ConfigOrigin> FetchCompleted { get; } = new();

    /// <param name="source">Asks for the JSON text and hands it to its callback; null when there is no answer.</param>
    public void Fetch(Action<Action<string?>> source) => source(answers.Enqueue);

    public int GetInt(string key, int fallback) =>
        Find(key) is { ValueKind: JsonValueKind.Number } value && value.TryGetInt32(out var number) ? number : fallback;

    public float GetFloat(string key, float fallback) =>
        Find(key) is { ValueKind: JsonValueKind.Number } value
        && value.TryGetSingle(out var number)
        && float.IsFinite(number)
            ? number
            : fallback;

    public bool GetBool(string key, bool fallback) =>
        Find(key) is { ValueKind: JsonValueKind.True or JsonValueKind.False } value ? value.GetBoolean() : fallback;

    /// <summary>A number counts as its text, since a version is easily written without quotes.</summary>
    public string GetString(string key, string fallback) =>
        Find(key) is { ValueKind: JsonValueKind.String or JsonValueKind.Number } value ? value.ToString() : fallback;

    protected internal override void BeginFrame()
    {
        for (var waiting = answers.Count; waiting > 0; waiting--)
            FetchCompleted.Raise(Accept(answers.Dequeue()));
    }

    private ConfigOrigin Accept(string? json)
    {
        if (json is not null)
        {
            try
            {
                values = Parse(json);
                Engine.Files.WriteText(CacheFileName, json);
                return ConfigOrigin.Remote;
            }
            catch (JsonException e)
            {
                Engine.Log.Warning($"The remote configuration is not a JSON object: {e.Message}");
            }
        }

        return values is null ? ConfigOrigin.Default : ConfigOrigin.Cached;
    }

    private JsonElement Find(string key) =>
        values?.GetValueOrDefault(Environment) is { ValueKind: JsonValueKind.Object } section
        && section.TryGetProperty(key, out var value)
            ? value
            : values?.GetValueOrDefault(key) ?? default;

    private static Dictionary<string, JsonElement> Parse(string json) =>
        RecordJson.FromText<Dictionary<string, JsonElement>>(json);
}
