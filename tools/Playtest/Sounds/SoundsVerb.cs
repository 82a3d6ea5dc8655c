using System.CommandLine;

namespace Playtest;

/// <summary>
/// Writes every sound, every piece of music and the mix of a real fight to WAV files, and finds those that are as good
/// as silent or that clip.
/// </summary>
public static class SoundsVerb
{
    /// <summary>Decibels below full scale, averaged over a whole clip.</summary>
    private const double Faintest = -48;

    private const string FightName = "Fight";
    private const double FightSeconds = 60;

    public static Command Create()
    {
        var folder = new Option<DirectoryInfo>("--out") { Description = "Where the files go.", Required = true };
        var only = new Option<string>("--only")
        {
            Description = $"Only clips whose name contains this; the fight's is {FightName}.",
        };
        var command = new Command("sounds", "Writes every sound, and a fight, to WAV files.") { folder, only };
        command.SetAction(parsed => Run(parsed.GetRequiredValue(folder), parsed.GetValue(only) ?? ""));
        return command;
    }

    private static int Run(DirectoryInfo folder, string only)
    {
        folder.Create();
        using var simulation = new Simulation();
        var client = simulation.AddClient();
        var clips = client.Engine.Content.All<SoundClip>().FindAll(clip => clip.Name.Contains(only));
        List<string> silent = [];
        List<string> clipped = [];
        foreach (var clip in clips)
            Write(clip.Name, clip.Samples());

        Levels? fight = FightName.Contains(only) ? Write(FightName, RecordFight(simulation, client)) : null;
        return Verdict.Print(
            new
            {
                clips = clips.Count,
                fight,
                silent,
                clipped,
            },
            isSound: silent.Count + clipped.Count == 0
        );

        Levels Write(string name, SampleBuffer samples)
        {
            samples.WriteWav(Path.Combine(folder.FullName, $"{name}.wav"));
            var levels = Levels.Of(samples);
            Console.WriteLine(
                $"{name, -24} {levels.Seconds, 7:0.00} s {levels.LoudnessDb, 6:0.0} dB, peak {levels.PeakDb, 5:0.0} dB"
            );
            if (levels.LoudnessDb < Faintest)
                silent.Add(name);
            if (levels.ClippedSamples > 0)
                clipped.Add(name);
            return levels;
        }
    }

    /// <summary>What one player of ten hears, music included, from the first exchange of fire on.</summary>
    private static SampleBuffer RecordFight(Simulation simulation, Client client)
    {
        Fight.Join(simulation, client);
        var recorder = client.Engine.Audio.Record();
        simulation.Run(FightSeconds);
        return recorder.Take();
    }
}
