namespace Quillmarch.Game.Abilities;

/// <summary>An ability that does nothing beyond the cycle that all share.</summary>
public sealed class NetSnorkelAbility : NetPlayerAbility;
