namespace Quillmarch.Game.Weapons;

/// <summary>Something with a firing gate, which others close by adding a modifier.</summary>
public interface ICanShoot
{
    ModificableBool CanShoot { get; }
}
