/*
 * Builds an engine whose content is one ScreenCanvas plus a few content files read from disk, then
 * spawns it and runs one frame so that tests start from a placed screen. Input helpers act on the
 * devices or the UI and then step the engine themselves, so a caller can assert straight after
 * them. The engine belongs to this object and ends with its disposal.
 */
namespace Quillmarch.Engine.Tests;

/// <summary>A screen canvas with the given children and the shipped theme, worked as a player would.</summary>
internal sealed class TestScreen : IDisposable
{
    private static readonly string[] ShippedFiles =
    [
        "settings/input",
        "sounds/interface",
        "ui/theme/palette",
        "ui/theme/text",
        "ui/theme/containers",
        "ui/theme/buttons",
        "ui/theme/fields",
        "ui/theme/touch",
        "ui/theme/icons-general",
    ];

    private readonly TestEngine test;

    public TestScreen(string children)
    {
        // Children arrive as YAML written from column zero. Each line break gains four spaces so
        // that later lines stay nested under "children".
        test = TestEngine.Create(
            $"Screen:\n  inherits: ScreenCanvas\n  children:\n    {children.ReplaceLineEndings("\n    ")}",
            options => options with { Content = ShippedFiles.Aggregate(options.Content, WithShipped) }
        );
        Root = test.Spawn("Screen");
        Step();
    }

    public SceneObject Root { get; }
    public GameEngine Engine => test.Engine;
    public InputDevices Devices => Engine.Input.Devices;
    public string? Focused => Engine.UI.Focused?.Name;

    /// <summary>
    /// Searches the whole tree below the root, so names should be unique within a screen; an
    /// unknown name throws.
    /// </summary>
    public Widget this[string name] => Widget.Of(Root.Transform.FindDeep(name)!.Object);

    public void Step(int frames = 1) => test.Step(frames);

    public void Click(string path)
    {
        Engine.UI.Click(path);
        Step(2);
    }

    public void Tap(params ReadOnlySpan<Key> keys)
    {
        // Keys go down one after another, two frames apart, and not as a chord.
        foreach (var key in keys)
        {
            Devices.Tap(key);
            Step(2);
        }
    }

    public void Drag(Vector2 from, Vector2 to)
    {
        Devices.MovePointer(from);
        // Press, move and release fall in separate frames, so the UI sees the pointer travel while
        // the button is held.
        Devices.Press(Key.MouseLeft);
        Step();
        Devices.MovePointer(to);
        Step();
        Devices.Release(Key.MouseLeft);
        Step();
    }

    /// <summary>A list to which each of the named buttons adds its name when clicked.</summary>
    public List<string> Clicks(params string[] buttons)
    {
        List<string> clicks = [];
        foreach (var name in buttons)
            this[name].Require<Button>().OnClick.Add(() => clicks.Add(name));
        return clicks;
    }

    public void Dispose() => test.Dispose();

    private static ContentFiles WithShipped(ContentFiles files, string path) =>
        files.With($"{path}.yaml", File.ReadAllText(Path.Combine(ContentFiles.FindDirectory(), $"{path}.yaml")));
}
