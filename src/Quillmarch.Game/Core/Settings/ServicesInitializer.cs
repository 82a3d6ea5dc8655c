namespace Quillmarch.Game.Core;

/// <summary>Selects the environment that the online services work in.</summary>
public sealed class ServicesInitializer : Component
{
    /// <summary>A section of this name in the remote configuration holds over the values beside it.</summary>
    public string environment = "production";

    protected override void OnStart() => Engine.RemoteConfig.Environment = environment;
}
