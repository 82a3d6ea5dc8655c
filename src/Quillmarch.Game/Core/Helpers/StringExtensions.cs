namespace Quillmarch.Game.Core;

public static class StringExtensions
{
    /// <summary>The key's text in the current language. An empty key gives an empty text.</summary>
    public static string Localize(this string? key) => string.IsNullOrEmpty(key) ? "" : App.Engine.Texts.Get(key);
}
