namespace Quillmarch.Game.Net;

/// <summary>A component with a step to run on every client each time its object spawns or respawns.</summary>
public interface IOnSpawn
{
    /// <summary>Steps run in ascending order of this; equals in the order of the components.</summary>
    int SpawnOrder { get; }

    void OnSpawn();
}

/// <summary>A component with a step to run once all the spawn steps of its object have.</summary>
public interface IOnAfterSpawn
{
    int SpawnOrder { get; }

    void OnAfterSpawn();
}
