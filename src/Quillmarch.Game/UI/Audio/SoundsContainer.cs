namespace Quillmarch.Game.UI;

/// <summary>Named groups of clips on an object, played by scripts, by animation events, or when the object appears.</summary>
public sealed class SoundsContainer : Component
{
    public bool playOnStart;
    public bool playOnEnable;
    public bool playOnSpawn;

    /// <summary>The group played on start, on enabling or on spawning.</summary>
    public string playOnStartNameID = "";

    public List<SoundsGroup> groups = [];

    /// <summary>By default the object's own.</summary>
    public SoundSource? defaultSource;

    /// <summary>The width of the band around 1 from which the pitch is drawn; 0 or less leaves the pitch alone.</summary>
    public float pitchVariation = -1;

    public SoundsGroup? GetGroup(string? nameID) => SoundsGroup.Find(groups, nameID);

    public SoundClip? GetRandomAudioClip(string? nameID) => GetGroup(nameID)?.Pick(Random);

    public void PlayRandomClip(string nameID, SoundSource? source, float volume)
    {
        if (!source.Exists())
            return;

        source.Volume = volume;
        if (GetRandomAudioClip(nameID) is not { } clip || !source.IsActiveAndEnabled)
            return;

        source.Clip = clip;
        if (pitchVariation > 0)
            source.Pitch = 1 + Random.Range(0, pitchVariation) - pitchVariation / 2;
        source.Play();
    }

    public void PlayRandomClip(string nameID, float volume) => PlayRandomClip(nameID, defaultSource, volume);

    public void PlayRandomClipAnimationEvent(string nameID) => PlayRandomClip(nameID, 1);

    // On waking, since the pool's first spawn notice comes before the start.
    protected override void OnWake() => defaultSource = defaultSource.OrNull() ?? Get<SoundSource>();

    protected override void OnEnable()
    {
        if (playOnEnable)
            StartRoutine(PlayAtEndOfFrame());
    }

    protected override void OnStart()
    {
        if (playOnStart)
            PlayOpeningGroup();
    }

    protected override void OnSpawned()
    {
        if (playOnSpawn)
            PlayOpeningGroup();
    }

    private IEnumerator<Wait> PlayAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        PlayOpeningGroup();
    }

    private void PlayOpeningGroup()
    {
        if (playOnStartNameID != "")
            PlayRandomClip(playOnStartNameID, 1);
    }
}
