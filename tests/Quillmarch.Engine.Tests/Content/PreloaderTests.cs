/*
 * Checks that preloading reaches everything a template refers to, and that it leaves no compiling
 * for the first real use. Both tests queue work with Add, which takes a template or an assembly,
 * and call Finish before they look at the outcome. The types under the test class are the
 * material: Launcher holds a list of further templates, while Compiled offers an interface
 * property and a list of structs.
 */
using System.Runtime;
using System.Runtime.CompilerServices;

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

        // Gun loads Broken and then Shell, whose inactive child Fuse loads Gun again, so the walk
        // has to stop at a template it has met. Broken adds one error and no component.
        Assert.Equal(["Gun", "Fuse"], found);
        Assert.Contains("Nonsense", Assert.Single(test.TakeErrors()));
    }

    [Fact]
    public void ItCompilesInterfaceImplementationsGenericMethodsAndTheGenericTypesThatClassesHold()
    {
        using var test = TestEngine.Create("", options => options with { Preloads = true });
        test.Engine.Preloader.Add(typeof(Compiled).Assembly);
        test.Engine.Preloader.Finish();

        var compiled = new Compiled();
        // Counted for this thread alone, so compiling on other threads can't disturb the
        // difference.
        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        int order = Use(compiled);
        long compiledHere = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        // Order gives 2 and the one Step in the list adds 1.
        Assert.Equal(3, order);
        Assert.Equal(0, compiledHere);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Use(IOrdered ordered)
    {
        var compiled = (Compiled)ordered;
        compiled.steps.Add(new Step(ordered.Order));
        return First(compiled.steps, ordered).Order + compiled.steps.Count;
    }

    /// <summary>
    /// Kept out of line so that the generic method is really called.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static T First<T>(List<Step> steps, T fallback)
        where T : class => steps.Count > 0 ? fallback : fallback;
}

public interface IOrdered
{
    int Order { get; }
}

public sealed class Compiled : IOrdered
{
    public readonly List<Step> steps = [];

    public int Order => 2;
}

public readonly record struct Step(int Order);

public sealed class Launcher : Component
{
    public List<Template> loads = [];
}
