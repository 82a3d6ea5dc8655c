namespace Quillmarch.Engine.Content;

/// <summary>A parsed file; its path is relative to the content folder, with forward slashes.</summary>
public sealed record ContentFile(string Path, MappingNode Root);

/// <summary>The parsed files of a content folder. It never changes, so several engines can share one.</summary>
public sealed class ContentFiles(IReadOnlyList<ContentFile> files)
{
    /// <summary>Files below this folder hold texts, not definitions.</summary>
    public const string TextsFolder = "texts/";

    public static ContentFiles Empty => new([]);

    public IReadOnlyList<ContentFile> Files { get; } = files;

    /// <summary>The folder "content" beside the program or, in a checkout, somewhere above it.</summary>
    public static string FindDirectory()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            string candidate = Path.Combine(folder.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "settings")))
                return candidate;
        }
        throw new DirectoryNotFoundException($"There is no content folder in or above {AppContext.BaseDirectory}");
    }

    public static ContentFiles Load(string directory)
    {
        var paths = Directory.GetFiles(directory, "*.yaml", SearchOption.AllDirectories);
        try
        {
            var files = paths
                .AsParallel()
                .Select(path => Parse(Path.GetRelativePath(directory, path).Replace('\\', '/'), File.ReadAllText(path)))
                .OrderBy(file => file.Path, StringComparer.Ordinal);
            return new ContentFiles([.. files]);
        }
        catch (AggregateException failure) when (failure.InnerException is ContentException mistake)
        {
            throw mistake;
        }
    }

    /// <summary>These files and one more; it takes the place of a file with the same path.</summary>
    public ContentFiles With(string path, string yaml) => new([.. Files.Where(f => f.Path != path), Parse(path, yaml)]);

    private static ContentFile Parse(string path, string yaml) => new(path, new YamlReader(path, yaml).Read());
}
