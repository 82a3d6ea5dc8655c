namespace Quillmarch.Game.Weapons;

/// <summary>A sentry gun as a companion: its player may aim and fire it by hand.</summary>
public sealed class NetSentryBuddy : NetBuddy;
