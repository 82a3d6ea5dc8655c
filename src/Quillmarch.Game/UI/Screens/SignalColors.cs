namespace Quillmarch.Game.UI;

/// <summary>The colours that scripts give to good and bad news.</summary>
public static class SignalColors
{
    public static Color Good => new(0, 1, 0, 1);
    public static Color Bad => new(1, 0, 0, 1);
}
