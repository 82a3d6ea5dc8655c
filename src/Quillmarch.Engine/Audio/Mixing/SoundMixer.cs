namespace Quillmarch.Engine.Audio;

/// <summary>Names the volume controls of the mix.</summary>
public sealed class SoundMixer : DataAsset
{
    /// <summary>For each parameter, the groups whose volume it sets.</summary>
    public Dictionary<string, List<MixerGroup>> Parameters = [];

    /// <summary>Sets a volume; -80 decibels and below is silence. An unknown name is ignored.</summary>
    public void SetParameter(string name, float decibels)
    {
        if (!Parameters.TryGetValue(name, out var groups))
            return;

        foreach (var group in groups)
            Engine.Audio.Desk.SetVolume(group, decibels);
    }
}
