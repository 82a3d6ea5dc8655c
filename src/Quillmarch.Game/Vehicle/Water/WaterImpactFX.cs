/*
 * Listens to the water signals for the object it sits on, spawning a splash on entry and a pooled
 * underwater effect that OnUpdate moves along with it. Leaving the water, being disabled and being
 * spawned anew all lead to RemoveUnderWaterFX, so a reused object starts without an effect.
 */
namespace Quillmarch.Game.Vehicle;

/// <summary>Splashes when the character enters water, and keeps an effect on it for as long as it stays in.</summary>
public sealed class WaterImpactFX : Component, IOnSpawn
{
    public Template? underWaterFXPrefab;
    public Template? smallSplashFX;
    public Template? bigSplashFX;

    /// <summary>Falling in faster than this makes the big splash.</summary>
    public float bigSplashSpeed = -20;

    private SceneObject? _underWaterFX;
    private NetSubmergable _submergable = null!;

    public int SpawnOrder => 0;

    public void OnSpawn() => RemoveUnderWaterFX();

    protected override void OnWake() => _submergable = Require<NetSubmergable>();

    protected override void OnEnable()
    {
        WhileEnabled(NetSubmergable.OnEnteredWater, OnEnteredWater);
        WhileEnabled(NetSubmergable.OnExitedWater, OnExitedWater);
    }

    protected override void OnDisable() => RemoveUnderWaterFX();

    protected override void OnUpdate() => _underWaterFX.OrNull()?.Transform.Position = Transform.Position;

    private void OnEnteredWater(NetSubmergable entered)
    {
        if (entered != _submergable)
            return;

        // Falling speed is negative, so -25 gives the big splash and exactly -20 the small one. A
        // missing prefab means no splash, with no fallback to the other.
        if ((entered.Movable.velocity.Y < bigSplashSpeed ? bigSplashFX : smallSplashFX) is { } splash)
            Pool.Spawn(splash, Transform.Position);
        if (!_underWaterFX.Exists() && underWaterFXPrefab is not null)
            _underWaterFX = Pool.Spawn(underWaterFXPrefab, Transform.Position);
    }

    private void OnExitedWater(NetSubmergable exited)
    {
        if (exited == _submergable)
            RemoveUnderWaterFX();
    }

    private void RemoveUnderWaterFX()
    {
        Pool.Despawn(_underWaterFX);
        // Dropping the reference keeps OnUpdate from moving an effect that the pool may since have
        // handed out elsewhere.
        _underWaterFX = null;
    }
}
