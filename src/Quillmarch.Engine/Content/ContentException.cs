namespace Quillmarch.Engine.Content;

/// <summary>A place in a content file.</summary>
public readonly record struct ContentLocation(string File, int Line)
{
    public override string ToString() => $"{File}:{Line}";
}

/// <summary>A mistake in content. Its message starts with the file and line.</summary>
public sealed class ContentException(ContentLocation location, string problem) : Exception($"{location}: {problem}");
