/*
 * Defines the view command and carries it out. Create declares the arguments and packs the parsed
 * camera, time and animator options into one ViewRequest, which Run applies to every name given.
 * Run shares a single Shoot and Studio among the names, gathers failures as messages instead of
 * stopping, and ends by printing the pictures and problems through Verdict, whose result is the
 * exit code.
 */
using System.CommandLine;

namespace Playtest;

/// <summary>Pictures templates, models and scenes for whoever is making them.</summary>
public static class ViewVerb
{
    public static Command Create()
    {
        var names = new Argument<string[]>("NAME")
        {
            Description = "Templates, scenes or models.",
            Arity = ArgumentArity.OneOrMore,
        };
        var directory = new Option<string>("--out") { Description = "The folder for the pictures.", Required = true };
        // The numeric options are nullable so that one left out reaches ViewRequest as null,
        // distinct from a given 0, which is a real distance or angle.
        var yaw = new Option<float?>("--yaw") { Description = "The camera's yaw: 180 faces the subject's front." };
        var pitch = new Option<float?>("--pitch") { Description = "The camera's pitch: 90 looks straight down." };
        var distance = new Option<float?>("--distance") { Description = "From the point looked at; 0 stands on it." };
        var at = new Option<Vector3?>("--at")
        {
            Description = "The point to look at, as x,y,z.",
            CustomParser = argument =>
            {
                // Needs exactly three parts that all parse: 1,2,-3 gives the vector (1, 2, -3),
                // while 1,2 has two parts and falls through to the error.
                if (
                    argument.Tokens[0].Value.Split(',') is [var a, var b, var c]
                    && float.TryParse(a, out float x)
                    && float.TryParse(b, out float y)
                    && float.TryParse(c, out float z)
                )
                    return new Vector3(x, y, z);
                // The error fails the parse, so Run isn't called and the null below is never taken
                // for an omitted point.
                argument.AddError("A point is written x,y,z.");
                return null;
            },
        };
        var seconds = new Option<float?>("--seconds") { Description = "Shows this much time as a strip of pictures." };
        var parameters = new Option<string[]>("--set")
        {
            Description = "An animator parameter: speed=12, or a trigger's name.",
        };
        var command = new Command("view", "Pictures templates, models and scenes, without their scripts.")
        {
            names,
            directory,
            yaw,
            pitch,
            distance,
            at,
            seconds,
            parameters,
        };
        command.SetAction(parsed =>
            Run(
                parsed.GetRequiredValue(names),
                parsed.GetRequiredValue(directory),
                new ViewRequest(
                    parsed.GetValue(yaw),
                    parsed.GetValue(pitch),
                    parsed.GetValue(distance),
                    parsed.GetValue(at),
                    parsed.GetValue(seconds),
                    parsed.GetValue(parameters) ?? []
                )
            )
        );
        return command;
    }

    private static int Run(string[] names, string directory, ViewRequest request)
    {
        List<string> problems = [];
        List<string> pictures = [];
        // Turns the three expected kinds of exception into a line in problems; any other kind
        // still ends the run.
        void Attempt(Action work)
        {
            try
            {
                work();
            }
            catch (Exception fault)
                when (fault is ContentException or KeyNotFoundException or InvalidOperationException)
            {
                problems.Add(fault.Message);
            }
        }

        // Attempts are nested: the outer one catches a failure to set up the Shoot or Studio,
        // leaving pictures empty, and the inner one confines a failure to its own name. With three
        // names and one unknown, the other two are still tried, and the one problem makes the exit
        // code 1.
        Attempt(() =>
        {
            using var shoot = new Shoot(directory);
            var studio = new Studio(shoot);
            foreach (string name in names)
                Attempt(() => shoot.Save(name, studio.Picture(name, request)));
            pictures = shoot.Pictures;
        });
        problems.ForEach(Console.WriteLine);
        return Verdict.Print(new { pictures, problems }, isSound: problems.Count == 0);
    }
}
