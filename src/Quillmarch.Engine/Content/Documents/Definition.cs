namespace Quillmarch.Engine.Content;

public enum DefinitionKind
{
    Template,
    Scene,
    Asset,
}

/// <summary>One top-level entry of a content file, before inheritance is applied.</summary>
/// <param name="IsAbstract">Only there to be inherited from: never built, listed or referred to.</param>
public sealed record Definition(
    string Name,
    DefinitionKind Kind,
    Type? AssetType,
    bool IsAbstract,
    ContentLocation Location,
    MappingNode Body
);
