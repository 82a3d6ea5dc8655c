namespace Quillmarch.Engine.Tests.Content;

public sealed class PreloaderTests
{
    [Fact]
    public void ItFollowsReferencesRoundACircleAndGoesOnAfterAMistake()
    {
        using var test = TestEngine.Create(
            """
            Gun: { components: { Launcher: { loads: [Broken, Shell] } } }
            Broken: { components: { Nonsense: {} } }
            Shell: { children: { Fuse: { active: false, components: { Launcher: { loads: [Gun] } } } } }
            Unused: { components: { Launcher: {} } }
            """,
            options => options with { Preloads = true }
        );
        List<string> found = [];
        test.Engine.Preloader.Found += component => found.Add(component.Name);

        test.Engine.Preloader.Add(test.Engine.Content.Template("Gun"));
        test.Engine.Preloader.Finish();

        Assert.Equal(["Gun", "Fuse"], found);
        Assert.Contains("Nonsense", Assert.Single(test.TakeErrors()));
    }
}

public sealed class Launcher : Component
{
    public List<Template> loads = [];
}
