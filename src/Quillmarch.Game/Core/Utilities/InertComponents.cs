namespace Quillmarch.Game.Core;

// These have no behaviour. Content may name them, and nothing happens.

public sealed class SlowMoController : Component;

public sealed class ObExporter : Component;

public sealed class AssignInGameCameraToCanvas : Component;

public sealed class AttConsent : Component;
