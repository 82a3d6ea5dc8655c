namespace Quillmarch.Engine.Services;

/// <summary>
/// The texts shown to the player, by key. Each language is a folder below content/texts, whose files of flat
/// <c>key: text</c> entries are merged. A key that a language lacks is taken from the default language.
/// </summary>
public sealed class Localisation
{
    public const string DefaultLanguage = "en";

    private readonly Dictionary<string, Dictionary<string, MappingNode.Entry>> languages = new(
        StringComparer.OrdinalIgnoreCase
    )
    {
        [DefaultLanguage] = [],
    };
    private readonly HashSet<string> reportedMissing = [];
    private readonly EngineLog log;

    /// <exception cref="ContentException">A key is given twice, or its value is not a text.</exception>
    public Localisation(ContentFiles content, EngineLog log)
    {
        this.log = log;
        foreach (var file in content.Files.Where(file => file.Path.StartsWith(ContentFiles.TextsFolder)))
            Add(file);
    }

    public string Language { get; private set; } = DefaultLanguage;

    public bool Has(string key) => Find(key) is not null;

    public string? Find(string key) =>
        languages[Language].TryGetValue(key, out var entry) || languages[DefaultLanguage].TryGetValue(key, out entry)
            ? entry.Value.AsText()
            : null;

    /// <summary>The key's text. A key without one is a mistake in content: it is logged once and shown as it is.</summary>
    public string Get(string key)
    {
        if (Find(key) is { } text)
            return text;

        if (reportedMissing.Add(key))
            log.Error($"There is no text for the key '{key}'");
        return key;
    }

    /// <summary>Switches to a language such as "de-AT", or failing that "de". False when there is neither.</summary>
    public bool TrySetLanguage(string? language)
    {
        if (language is null)
            return false;
        if (!languages.ContainsKey(language))
            return language.LastIndexOf('-') is var dash and > 0 && TrySetLanguage(language[..dash]);

        Language = language;
        return true;
    }

    private void Add(ContentFile file)
    {
        if (file.Path.Split('/') is not [_, var language, _, ..])
            throw file.Root.Error(
                $"texts belong in a language's folder, such as {ContentFiles.TextsFolder}{DefaultLanguage}/"
            );

        languages.TryAdd(language, []);
        var texts = languages[language];
        foreach (var entry in file.Root.Entries)
        {
            if (entry.Value is not ScalarNode)
                throw new ContentException(
                    entry.Location,
                    $"'{entry.Key}' needs a text; quote one that starts with [ or {{"
                );
            if (!texts.TryAdd(entry.Key, entry))
                throw new ContentException(
                    entry.Location,
                    $"'{entry.Key}' is already defined at {texts[entry.Key].Location}"
                );
        }
    }
}
