namespace Playtest;

/// <summary>The YAML files that are built into this tool.</summary>
internal static class Fixtures
{
    public static string Read(string name)
    {
        using var reader = new StreamReader(typeof(Fixtures).Assembly.GetManifestResourceStream($"{name}.yaml")!);
        return reader.ReadToEnd();
    }
}
