/*
 * Listens for frags while enabled, unless the network is offline at the moment of enabling, and
 * reacts only when the killer's view ID is that of the player found in its parents.
 */
namespace Quillmarch.Game.UI;

/// <summary>A mask that laughs and sparkles when its wearer kills someone in an online match.</summary>
public sealed class SantaMask : NetBehaviour
{
    private SoundsContainer? _soundsContainer;
    private NetPlayer? ownerNetPlayer;

    [Authored]
    private ParticleEmitter? _particles = null;

    protected override void OnStart()
    {
        _soundsContainer = Get<SoundsContainer>();
        ownerNetPlayer = GetInParent<NetPlayer>();
    }

    protected override void OnEnable()
    {
        if (!Network.IsOffline)
            WhileEnabled(NetEvents.OnPlayerFragged, OnPlayerFragged);
    }

    private void OnPlayerFragged(PlayerFragged frag)
    {
        if (!ownerNetPlayer.Exists() || frag.KillerViewID != ownerNetPlayer.ViewID)
            return;

        _soundsContainer.OrNull()?.PlayRandomClip("Hohoho", 1);
        if (_particles.Exists())
        {
            // The object may still be active from an earlier kill, when activating it alone would
            // change nothing, so it is switched off first.
            _particles.Object.SetActive(false);
            _particles.Object.SetActive(true);
        }
    }
}
