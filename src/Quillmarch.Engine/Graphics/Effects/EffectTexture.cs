namespace Quillmarch.Engine.Graphics;

/// <summary>The built-in pictures for effects. Those from <see cref="Beam"/> on repeat along a line.</summary>
public enum EffectTexture : byte
{
    Soft,
    Disc,
    Ring,
    Shockwave,
    Puff,
    Smoke,
    Star,
    Flash,
    Square,
    Shard,
    Plus,
    Beam,
    Band,
    Energy,
    Dashes,
    Chain,
}
