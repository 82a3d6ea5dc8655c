using System.Reflection;

namespace Quillmarch.Engine.Content;

/// <summary>One engine's templates, scenes and assets, each built from its definition when first asked for.</summary>
public sealed class ContentLibrary
{
    private readonly DefinitionIndex index;
    private readonly Inheritance inheritance;

    // Keyed by the node they were built from, so that heirs share whatever they leave unchanged.
    private readonly Dictionary<ContentNode, Template> templates = [];
    private readonly Dictionary<(ContentNode Body, Type Type), DataAsset> assets = [];

    internal ContentLibrary(GameEngine engine, ContentFiles files, IEnumerable<Assembly> assemblies)
    {
        Engine = engine;
        Files = files;
        Types = new TypeCatalog(assemblies);
        Cloner = new Cloner(Types);
        index = new DefinitionIndex(files, Types);
        inheritance = new Inheritance(index);
    }

    public ContentFiles Files { get; }
    public TypeCatalog Types { get; }

    /// <summary>Everything that can be built, in the order of the files' paths and then as written.</summary>
    public IEnumerable<Definition> Definitions => index.All.Where(definition => !definition.IsAbstract);

    /// <summary>The component, asset and record types that content has made so far.</summary>
    public HashSet<Type> UsedTypes { get; } = [];

    internal GameEngine Engine { get; }
    internal Cloner Cloner { get; }

    public Template Template(string name) =>
        FindTemplate(name) ?? throw new KeyNotFoundException($"There is no template named '{name}'");

    public Template? FindTemplate(string name) => FindTree(name, DefinitionKind.Template);

    public Template? FindScene(string name) => FindTree(name, DefinitionKind.Scene);

    public T Asset<T>(string name)
        where T : DataAsset =>
        FindAsset<T>(name) ?? throw new KeyNotFoundException($"There is no {typeof(T).Name} named '{name}'");

    public T? FindAsset<T>(string name)
        where T : DataAsset => index.Asset(name, typeof(T)) is { IsAbstract: false } found ? (T)Asset(found) : null;

    public DataAsset Asset(Definition definition) =>
        BuildAsset(definition.Body, definition.AssetType!, definition.Name);

    /// <summary>Every named asset of a type, in the order of <see cref="Definitions"/>.</summary>
    public List<T> All<T>()
        where T : DataAsset =>
        [.. Definitions.Where(d => typeof(T).IsAssignableFrom(d.AssetType)).Select(Asset).Cast<T>()];

    /// <summary>A private copy of an asset, for a script that wants to change it or keep state in it.</summary>
    public T Clone<T>(T original)
        where T : DataAsset
    {
        var copy = (T)Activator.CreateInstance(original.GetType(), nonPublic: true)!;
        (copy.Name, copy.Engine) = (original.Name, Engine);
        new Cloner(Types).CopyMembers(original, copy);
        copy.OnLoaded();
        return copy;
    }

    /// <summary>A template by name, or one written in place.</summary>
    internal Template ReadTemplate(ContentNode node)
    {
        var template = node is MappingNode body
            ? BuildTemplate((body["inherits"] as ScalarNode)?.Text ?? "Inline", body)
            : FindTemplate(node.AsText()) ?? throw node.Error($"there is no template '{node.AsText()}'");
        Engine.Preloader.Add(template);
        return template;
    }

    /// <summary>An asset by name, or one written in place.</summary>
    internal DataAsset ReadAsset(ContentNode node, Type type)
    {
        if (node is ScalarNode { Text: var name })
        {
            return index.Asset(name, type) is { IsAbstract: false } definition
                ? Asset(definition)
                : throw node.Error($"there is no {type.Name} '{name}'");
        }

        if (node is MappingNode body && body["asset"] is { } typeName)
            type = Types.Find(typeName, type);
        else if (node is MappingNode heir && heir["inherits"] is ScalarNode baseName)
            type = index.Asset(baseName.Text, type)?.AssetType ?? type;
        return BuildAsset(node, type, name: "");
    }

    private Template? FindTree(string name, DefinitionKind kind) =>
        index.Tree(name) is { IsAbstract: false } found && found.Kind == kind ? BuildTemplate(name, found.Body) : null;

    private Template BuildTemplate(string name, MappingNode body) =>
        templates.GetValueOrDefault(body)
        ?? (templates[body] = new Template(name, () => new TreeBuilder(this, inheritance, name, body)));

    private DataAsset BuildAsset(ContentNode body, Type type, string name)
    {
        if (assets.TryGetValue((body, type), out var known))
            return known;

        // It is on record before it is filled, since assets may refer to each other.
        var asset = assets[(body, type)] = (DataAsset)ValueBinder.Create(type, body);
        (asset.Name, asset.Engine) = (name, Engine);
        try
        {
            var values = body is MappingNode mapping ? inheritance.Expand(mapping.Without("asset"), type) : body;
            new ValueBinder(this, origin: null).Populate(asset, values);
            asset.OnLoaded();
        }
        catch (Exception exception)
        {
            assets.Remove((body, type));
            if (exception is FormatException)
                throw body.Error(exception.Message);
            throw;
        }

        UsedTypes.Add(type);
        return asset;
    }
}
