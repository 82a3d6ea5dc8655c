/*
 * On the client that owns the character, OnUpdate checks each frame whether it is alive and below
 * the lowest height. While it is, a timer runs and, for the local player, the camera turns black;
 * at the limit PutBack respawns it. A frame in which this no longer holds, or disabling, leads to
 * EndFall, which resets the timer and restores the camera.
 */
namespace Quillmarch.Game.Modes;

/// <summary>Brings back a character that has fallen out of the world, after a long fall in the dark.</summary>
public sealed class OutOfMap : NetBehaviour
{
    public const float SecondsToPutBack = 25;

    private const float LowestHeight = -1100;

    [Authored]
    private Template? _outOfMapFXPrefab = null;

    private NetDamagable _damagable = null!;
    private float secondsOut;
    /// <summary>
    /// Doubles as the flag that the screen is dark: the background saved in the next two fields
    /// counts only while this is set.
    /// </summary>
    private Camera? darkenedCamera;
    private CameraBackground _cameraClearFlags;
    private Color _backgroundColor;
    private SceneObject? _outOfMapFX;

    public bool IsOutOfMap => !_damagable.IsDead && Transform.Position.Y < LowestHeight;

    protected override void OnWake()
    {
        base.OnWake();
        _damagable = Require<NetDamagable>();
    }

    protected override void OnUpdate()
    {
        if (!IsMine || !IsOutOfMap)
        {
            EndFall();
            return;
        }

        // Without a camera Darken leaves the field null, so it is tried again on the next frame.
        if (darkenedCamera is null && this.IsLocalPlayerGameObject())
            Darken();
        secondsOut += Time.UnscaledDelta;
        if (secondsOut >= SecondsToPutBack)
            PutBack();
    }

    protected override void OnDisable() => EndFall();

    private void Darken()
    {
        if (CameraController.Instance?.Camera is not { } camera)
            return;

        darkenedCamera = camera;
        (_cameraClearFlags, _backgroundColor) = (camera.Background, camera.BackgroundColor);
        (camera.Background, camera.BackgroundColor) = (CameraBackground.Color, Color.Black);
        if (_outOfMapFXPrefab is not null)
            _outOfMapFX = Pool.Spawn(_outOfMapFXPrefab, Vector3.Zero);
    }

    private void EndFall()
    {
        // Zeroed before the early return, because characters without a darkened camera are timed
        // too.
        secondsOut = 0;
        if (darkenedCamera is not { } camera)
            return;

        (camera.Background, camera.BackgroundColor) = (_cameraClearFlags, _backgroundColor);
        Pool.Despawn(_outOfMapFX);
        (darkenedCamera, _outOfMapFX) = (null, null);
    }

    private void PutBack()
    {
        Require<NetPlayerRespawn>().ChangePositionOnSpawn = true;
        Require<NetActivator>().ActivateGameObject(false);
        Require<NetSpawnable>().Spawn();
    }
}
