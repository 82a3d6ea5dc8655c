/*
 * Parses the arguments against one root command, runs the verb they name and returns its result as
 * the exit code.
 */
using System.CommandLine;
using Playtest;

var verbs = new RootCommand("Drives the real game with the shipped content. Each verb ends with one line of JSON.")
{
    ContentVerb.Create(),
    MatchVerb.Create(),
    SoundsVerb.Create(),
    ShotsVerb.Create(),
    ViewVerb.Create(),
    BenchVerb.Create(),
    LoadVerb.Create(),
    LoadFleet.CreateVerb(),
    WindowVerb.Create(),
};
return verbs.Parse(args).Invoke();
