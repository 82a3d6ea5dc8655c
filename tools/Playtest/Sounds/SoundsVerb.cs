using System.CommandLine;

namespace Playtest;

/// <summary>Writes every sound and piece of music to a WAV file, and finds those that are as good as silent.</summary>
public static class SoundsVerb
{
    /// <summary>Decibels below full scale, averaged over a whole clip.</summary>
    private const double Faintest = -48;

    public static Command Create()
    {
        var folder = new Option<DirectoryInfo>("--out") { Description = "Where the files go.", Required = true };
        var only = new Option<string>("--only") { Description = "Only clips whose name contains this." };
        var command = new Command("sounds", "Writes every sound to a WAV file.") { folder, only };
        command.SetAction(parsed => Run(parsed.GetRequiredValue(folder), parsed.GetValue(only) ?? ""));
        return command;
    }

    private static int Run(DirectoryInfo folder, string only)
    {
        folder.Create();
        using var simulation = new Simulation("Silence: { scene: true }");
        var content = simulation.AddClient(scene: "Silence").Engine.Content;
        var clips = content.All<SoundClip>().FindAll(clip => clip.Name.Contains(only));
        List<string> silent = [];
        foreach (var clip in clips)
        {
            var samples = clip.Samples();
            samples.WriteWav(Path.Combine(folder.FullName, $"{clip.Name}.wav"));
            double power = samples.Data.DefaultIfEmpty().Average(sample => Math.Pow(sample / 32768.0, 2));
            double loudness = 10 * Math.Log10(power);
            Console.WriteLine($"{clip.Name, -24} {clip.Length, 7:0.00} s {loudness, 6:0.0} dB");
            if (loudness < Faintest)
                silent.Add(clip.Name);
        }
        return Verdict.Print(new { clips = clips.Count, silent }, isSound: silent.Count == 0);
    }
}
