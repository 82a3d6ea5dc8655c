/*
 * Keeps music going by polling: an update that finds the source idle starts the next track.
 * Polling and both skip methods go through PlayTrack, which wraps the index and stores it.
 */
namespace Quillmarch.Game.UI;

/// <summary>Plays a playlist, track after track. The newest player replaces any other.</summary>
public sealed class MusicPlayer : Component
{
    private SoundSource? _audioSource;

    public bool shufflePlaylistAtStart;
    public List<SoundClip> playlist = [];

    /// <summary>Playing begins with the track after this one.</summary>
    public int currentTrackID;

    public static MusicPlayer? instance { get; private set; }

    public void PlayNextTrack() => PlayTrack(currentTrackID + 1);

    public void PlayPreviousTrack() => PlayTrack(currentTrackID - 1);

    protected override void OnWake()
    {
        if (instance.Exists())
        {
            Log.Info("Multiple instances of music");
            instance.Object.Destroy();
        }
        instance = this;
    }

    protected override void OnStart()
    {
        _audioSource = Get<SoundSource>();
        if (shufflePlaylistAtStart)
            Random.Shuffle(playlist);
        // Stops whatever the source may already be playing, so that the first update finds it idle
        // and turns to the playlist.
        _audioSource?.Stop();
    }

    protected override void OnUpdate()
    {
        if (_audioSource.Exists() && !_audioSource.IsPlaying)
            PlayNextTrack();
    }

    private void PlayTrack(int index)
    {
        if (playlist.Count == 0)
            return;

        // The second modulo handles stepping back from the first track: with 5 tracks, -1 % 5 is
        // -1, and (-1 + 5) % 5 is 4, the last.
        currentTrackID = (index % playlist.Count + playlist.Count) % playlist.Count;
        AudioManager.PlayClip(playlist[currentTrackID], _audioSource);
    }
}
