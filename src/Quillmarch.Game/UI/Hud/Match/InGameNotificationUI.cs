namespace Quillmarch.Game.UI;

/// <summary>One line in the HUD's list of notices. It fades and destroys itself.</summary>
public sealed class InGameNotificationUI : Component
{
    public const int maxNotificationsCount = 3;

    public Label textComponent = null!;
    public Picture? icon;
    public float fadeOutTime = 1;

    /// <summary>How far the colour is drawn towards white, since a pure blue or red is hard to read.</summary>
    public float whitening;

    private CanvasGroup group = null!;
    private float showTime = 5;
    private float timeSinceShowed;

    /// <summary>The hidden template is one of the list's children.</summary>
    public bool IsListFull => Transform.Parent?.Children.Count > maxNotificationsCount;

    public void Show(string text, Color color, float showTime, Sprite? iconSprite)
    {
        this.showTime = showTime;
        color = Mix.Lerp(color, Color.White with { A = color.A }, whitening);
        (textComponent.Literal, textComponent.Text, textComponent.Color) = (true, text, color);
        icon?.Object.SetActive(iconSprite is not null);
        icon?.Sprite = iconSprite;
        icon?.Color = color;
        Transform.SiblingIndex = 0;
    }

    protected override void OnWake() => group = Require<CanvasGroup>();

    protected override void OnUpdate()
    {
        // The newest line of a full list waits, about to fade, until an older one has gone.
        if (IsListFull && Transform.SiblingIndex == 0)
            timeSinceShowed = showTime;

        float faded = (timeSinceShowed - showTime) / fadeOutTime;
        group.Alpha = Mix.Clamp01(1 - faded);
        if (faded >= 1)
            Object.Destroy();
        timeSinceShowed += Time.Delta;
    }
}
