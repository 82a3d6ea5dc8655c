namespace Quillmarch.Game.Vehicle;

/// <summary>Something that may ask its object's gun to fire.</summary>
public interface IShootInput : IEnabled
{
    bool IsShotDemanded { get; }
}
