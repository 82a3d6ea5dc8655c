namespace Quillmarch.Game.UI;

/// <summary>Stands where a buy button would, when the player cannot pay.</summary>
public sealed class NotEnoughtCoinsButton : Component
{
    public Label? coinsCountText;
    public string _text = "";

    /// <summary>Setting it shows the value, and does not change what is read back.</summary>
    public string text
    {
        get => _text;
        set => coinsCountText?.Text = value;
    }
}
