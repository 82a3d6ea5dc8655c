namespace Quillmarch.Game.UI;

/// <summary>One button of the cries panel.</summary>
public sealed class NetCryBtnUI : Component
{
    public Button button = null!;
    public Picture cryImage = null!;
    public Label? caption;

    /// <summary>Shown on a cry that only the team hears.</summary>
    public SceneObject? teamOnlyMark;

    public void Show(NetCryUI.Cry cry, Action clicked)
    {
        cryImage.Sprite = cry.sprite;
        caption?.Text = cry.chatMessages.FirstOrDefault("");
        teamOnlyMark?.SetActive(cry.IsTeamOnly);
        button.OnClick.Add(clicked);
    }
}
