namespace Quillmarch.Game.UI;

/// <summary>The in-match HUD.</summary>
public sealed class NetInGameUI : NetBehaviour
{
    public enum NotificationColorID
    {
        black,
        blue,
        clear,
        cyan,
        gray,
        green,
        grey,
        magenta,
        red,
        white,
        yellow,
    }

    public SceneObject? hideableUI;

    /// <summary>The hidden line that notices are copied from.</summary>
    public Label? defaultNotification;

    public static NetInGameUI? Instance
    {
        get => field.OrNull();
        private set;
    }

    public bool IsUIVisible => hideableUI is { ActiveSelf: true };

    /// <summary>Shows a line for a while. The text may hold a player's name, so it is drawn literally.</summary>
    public static void ShowNotification(string text, Color color, float showTime, bool playSound, Sprite? icon = null)
    {
        if (Instance.OrNull()?.defaultNotification is not { } template)
            return;

        var line = App.Engine.Instantiate(template, template.Transform.Parent);
        (line.Literal, line.Text, line.Color) = (true, text, color);
        line.Object.SetActive(true);
        line.Object.DestroyAfter(showTime);
    }

    public void ShowUI(bool show) => hideableUI?.SetActive(show);

    protected override void OnWake()
    {
        base.OnWake();
        Instance = this;
    }
}
