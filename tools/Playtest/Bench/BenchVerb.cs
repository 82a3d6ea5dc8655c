/*
 * Defines the bench command, which builds the arena in a fresh engine, runs the physics bench and
 * then the navigation bench, and prints their figures with a verdict. Both share one engine and
 * one seeded Random, so the navigation bench runs among the bodies that the physics bench created,
 * and swapping them changes both results.
 */
using System.CommandLine;

namespace Playtest;

/// <summary>Times the engine's heavy work on a large arena.</summary>
public static class BenchVerb
{
    public static Command Create()
    {
        var command = new Command("bench", "Times physics and navigation on a large arena.");
        command.SetAction(_ => Run());
        return command;
    }

    private static int Run()
    {
        List<string> errors = [];
        var folder = Directory.CreateTempSubdirectory("quillmarch-");
        try
        {
            var options = new EngineOptions
            {
                Content = ContentFiles.Empty,
                DataDirectory = folder.FullName,
                Logger = new ErrorLog("log", errors),
            };
            // Declared inside the try, the engine is disposed before the finally block deletes its
            // data folder.
            using var engine = new GameEngine(options);
            var random = new Random(1);
            BenchArena.Build(engine, random);

            var physics = new PhysicsBench(engine, random).Run();
            var navigation = new NavigationBench(engine, random).Run();
            bool isSound = physics.IsWithinBudget && navigation.IsWithinBudget && errors.Count == 0;
            return Verdict.Print(
                new
                {
                    physics,
                    navigation,
                    errors,
                },
                isSound
            );
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
