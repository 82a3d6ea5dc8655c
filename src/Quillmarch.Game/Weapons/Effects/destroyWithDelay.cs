namespace Quillmarch.Game.Weapons;

/// <summary>Returns a pooled object to the pool some seconds after its spawn.</summary>
public sealed class destroyWithDelay : Component
{
    [Shorthand]
    public float delay = 5;

    private bool hasBeenDespawned = true;

    /// <summary>An effect that hung on a character when it died must not play again at the respawn.</summary>
    protected override void OnEnable()
    {
        if (!hasBeenDespawned)
            Pool.Despawn(Object);
    }

    protected override void OnSpawned()
    {
        hasBeenDespawned = false;
        Pool.Despawn(Object, delay);
    }

    protected override void OnDespawned() => hasBeenDespawned = true;
}
