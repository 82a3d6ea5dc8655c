/*
 * Creates each template of the game's content in a running match, destroys it again and gathers
 * the errors, so that one run names all the failing templates.
 */
namespace Quillmarch.Game.Tests;

public sealed class TemplateTests
{
    [Fact]
    public void EveryTemplateCanBeCreatedRunAndDestroyed()
    {
        // Errors must not end the run here, because TakeErrors collects them after each template.
        using var simulation = new Simulation { FailsOnError = false };
        var ann = new Match(simulation).Join();
        var engine = ann.Engine;
        List<string> failures = [];
        foreach (var definition in engine.Content.Definitions.Where(each => each.Kind == DefinitionKind.Template))
        {
            var template = engine.Content.Template(definition.Name);
            var place = new Vector3(50, 0, 0);
            // Only a view that the scene did not create goes through the network; a template
            // without a view fails the pattern and is instantiated locally.
            var copy = template.Get<NetworkView>() is { CreatedBy: not ViewCreator.Scene }
                ? engine.Network.InstantiateRoomObject(template, place, Quaternion.Identity)!
                : engine.Instantiate(template, place, Quaternion.Identity);
            simulation.Step(4);
            copy.Destroy();
            simulation.Step(2);
            failures.AddRange(
                simulation
                    .TakeErrors()
                    .Take(1)
                    .Select(error => $"{template}: {string.Join('\n', error.Split('\n').Take(2))}")
            );
        }
        Assert.True(failures is [], string.Join('\n', failures));
    }
}
