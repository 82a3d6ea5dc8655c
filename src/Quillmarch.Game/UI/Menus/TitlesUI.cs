namespace Quillmarch.Game.UI;

/// <summary>Scrolls the credits up by their own height, and then offers the way back.</summary>
public sealed class TitlesUI : Component
{
    public Widget contentRectTransform = null!;

    /// <summary>Layout units a second.</summary>
    public float titlesSpeed = 5;
    public SceneObject toMainMenuButton = null!;

    public void ToMainMenuPressed() => Engine.Scenes.Load(GameManager.MainMenuScene);

    protected override void OnStart()
    {
        GameManager.InitLevel();
        Time.Scale = 1;
        toMainMenuButton.SetActive(false);
        contentRectTransform.Offset = Vector2.Zero;
    }

    protected override void OnUpdate()
    {
        if (contentRectTransform.Offset.Y <= contentRectTransform.LaidOutSize.Y)
            contentRectTransform.Offset += new Vector2(0, titlesSpeed * Time.Delta);
        else
            toMainMenuButton.SetActive(true);
    }
}
