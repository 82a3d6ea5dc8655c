/*
 * Starts a fetch of the remote configuration on waking and logs where the values came from.
 */
namespace Quillmarch.Game.Core;

/// <summary>Fetches the remote tuning values. Each reader asks for its own key, with its own default.</summary>
public sealed class RemoteConfigManager : Component
{
    public void Initialize()
    {
        // Subscribed before the fetch starts, so that a quick completion is not missed.
        WhileAlive(Engine.RemoteConfig.FetchCompleted, ApplyRemoteSettings);
        Engine.RemoteConfig.Fetch(Engine.Network.FetchConfiguration);
    }

    protected override void OnWake() => Initialize();

    /// <summary>
    /// Only logs the origin; no value is applied here.
    /// </summary>
    private void ApplyRemoteSettings(ConfigOrigin origin) =>
        Engine.Log.Info(
            origin switch
            {
                ConfigOrigin.Remote => "New settings loaded this session; update values accordingly.",
                ConfigOrigin.Cached => "No settings loaded this session; using cached values from a previous session.",
                _ => "No settings loaded this session; using default values.",
            }
        );
}
