namespace Quillmarch.Game.UI;

/// <summary>Clips that serve one purpose, of which one is picked at random.</summary>
[Shared]
public sealed class SoundsGroup
{
    public string NameID = "PhraseNameID";
    public List<SoundClip> audioClips = [];

    /// <summary>The first group of exactly that name.</summary>
    internal static SoundsGroup? Find(List<SoundsGroup> groups, string? nameID)
    {
        if (string.IsNullOrEmpty(nameID))
            return null;

        foreach (var group in groups)
            if (group.NameID == nameID)
                return group;
        return null;
    }

    internal SoundClip? Pick(RandomSource random) => random.Pick(audioClips);
}
