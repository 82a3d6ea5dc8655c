/*
 * Defines the "content" command, which starts an engine on the shipped content, inspects it, and
 * prints the problems followed by a verdict. The full run goes on to list unused types and, if
 * nothing is wrong so far, to take the inventory and survey the maps. The problems list gathers
 * the findings of every stage and alone decides whether the content is sound.
 */
using System.CommandLine;

namespace Playtest;

/// <summary>Loads and checks all content.</summary>
public static class ContentVerb
{
    public static Command Create()
    {
        var loadOnly = new Option<bool>("--load-only") { Description = "Only see that everything loads." };
        var command = new Command("content", "Loads and checks all content.") { loadOnly };
        command.SetAction(parsed => Run(parsed.GetValue(loadOnly)));
        return command;
    }

    private static int Run(bool loadOnly)
    {
        List<string> problems = [];
        List<string> unplaced = [];
        // Stays at zero counts and no maps when the stage that fills it is skipped.
        Inventory inventory = new();
        var folder = Directory.CreateTempSubdirectory("quillmarch-");
        try
        {
            var options = new EngineOptions
            {
                Content = Simulation.ShippedContent,
                DataDirectory = folder.FullName,
                Assemblies = [typeof(App).Assembly],
                Logger = new ErrorLog("log", problems),
            };
            // Declared inside the try, so the engine is disposed before the finally block deletes
            // its data directory.
            using var engine = new GameEngine(options);
            problems.AddRange(new ContentInspector(engine, checksValues: !loadOnly).Inspect());
            if (!loadOnly)
                unplaced = Unplaced(engine.Content);
            // One earlier problem is enough to skip the survey, so a clean inspection can still be
            // followed by new problems from the maps.
            if (!loadOnly && problems.Count == 0)
            {
                inventory = Inventory.Of(engine.Content);
                problems.AddRange(MapSurvey.FindProblems([.. inventory.Maps.Select(map => map.Name)]));
            }
        }
        catch (ContentException mistake)
        {
            problems.Add(mistake.Message);
        }
        finally
        {
            folder.Delete(recursive: true);
        }

        problems.ForEach(Console.WriteLine);
        // Unplaced types are printed for information only and do not affect the verdict.
        return Verdict.Print(
            new
            {
                problems,
                unplaced,
                inventory.Characters,
                inventory.Guns,
                inventory.Abilities,
                inventory.Maps,
            },
            isSound: problems.Count == 0
        );
    }

    /// <summary>The game's component and asset types that no content uses, itself or through an heir.</summary>
    private static List<string> Unplaced(ContentLibrary content) =>
        [
            .. typeof(App)
                .Assembly.GetExportedTypes()
                .Where(type => type.IsSubclassOf(typeof(Component)) || type.IsSubclassOf(typeof(DataAsset)))
                .Where(type => !type.IsAbstract && !type.IsGenericType && !content.UsedTypes.Any(type.IsAssignableFrom))
                .Select(type => type.Name)
                .Order(),
        ];
}
