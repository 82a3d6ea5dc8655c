namespace Quillmarch.Engine.Scenes;

/// <summary>The lifecycle callbacks of a component, as flags so that a type can list those it overrides.</summary>
[Flags]
internal enum Callback
{
    None = 0,
    Wake = 1 << 0,
    Enable = 1 << 1,
    Start = 1 << 2,
    FixedUpdate = 1 << 3,
    Update = 1 << 4,
    LateUpdate = 1 << 5,
    Disable = 1 << 6,
    Destroy = 1 << 7,
    Spawned = 1 << 8,
    Despawned = 1 << 9,
    TriggerEnter = 1 << 10,
    TriggerStay = 1 << 11,
    TriggerExit = 1 << 12,
    CollisionEnter = 1 << 13,
    ControllerHit = 1 << 14,
}
