namespace Quillmarch.Game.Weapons;

// These kinds cost points and are saved like any other, but change nothing in play, so no shipped skill uses them.

public sealed class IncreaseAlliesDamagePassiveSkill : PassiveSkill;

public sealed class IncreaseAlliesHealthPassiveSkill : PassiveSkill;

public sealed class IncreaseHealthGivenByCollectiblePassiveSkill : PassiveSkill;

public sealed class WeaponCoolerPassiveSkill : PassiveSkill;
