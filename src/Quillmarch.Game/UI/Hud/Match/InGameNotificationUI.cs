namespace Quillmarch.Game.UI;

/// <summary>One line in the HUD's list of notices. It fades and hides itself, to be shown again by a later notice.</summary>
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

    /// <summary>The hidden template is one of the list's children, and so are the lines that have faded.</summary>
    public bool IsListFull => ShownCount() >= maxNotificationsCount;

    /// <summary>Called on the hidden template: a faded line of its list, or a new copy, shown at the top.</summary>
    public InGameNotificationUI Next()
    {
        var lines = Transform.Parent!.Children;
        for (int i = 0; i < lines.Count; i++)
        {
            if (
                lines[i].Object is { ActiveSelf: false, IsDoomed: false } line
                && line != Object
                && line.Get<InGameNotificationUI>() is { } spare
            )
            {
                (spare.timeSinceShowed, spare.group.Alpha) = (0, 1);
                line.SetActive(true);
                return spare;
            }
        }
        return this.AddCopy();
    }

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
        timeSinceShowed += Time.Delta;
        if (faded >= 1)
            Object.SetActive(false);
    }

    private int ShownCount()
    {
        int shown = 0;
        var lines = Transform.Parent?.Children ?? [];
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].Object is { ActiveSelf: true, IsDoomed: false })
                shown++;
        return shown;
    }
}
