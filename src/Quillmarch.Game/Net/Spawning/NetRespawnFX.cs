namespace Quillmarch.Game.Net;

/// <summary>Shows an effect in the team's colour where the object spawns.</summary>
public sealed class NetRespawnFX : Component, IOnSpawn
{
    private const int RedTeam = 1;

    public Template? _blueRespawnFX;
    public Template? _redRespawnFX;

    public int SpawnOrder => 10;

    // By the next frame the object has been moved and has its team.
    public void OnSpawn() => After(0, Show);

    private void Show()
    {
        if ((Get<NetDamagable>()?.AllyGroup == RedTeam ? _redRespawnFX : _blueRespawnFX) is { } effect)
            Pool.Spawn(effect, Transform.Position);
    }
}
