namespace Quillmarch.Game.Vehicle;

/// <summary>A source of input that its readers skip while it is off.</summary>
public interface IEnabled
{
    bool IsEnabled { get; }
}
