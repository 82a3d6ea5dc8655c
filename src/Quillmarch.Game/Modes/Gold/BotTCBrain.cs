namespace Quillmarch.Game.Modes;

/// <summary>Bots leave the gold to the players: they patrol and fight.</summary>
public sealed class BotTCBrain : BotBrain;
