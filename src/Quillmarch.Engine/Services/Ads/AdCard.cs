namespace Quillmarch.Engine.Services;

/// <summary>One ad on the screen. It closes when its time is up, when it is skipped, or with its scene.</summary>
public sealed class AdCard : Component
{
    /// <summary>In real seconds.</summary>
    public float Duration = 5;
    public Picture? TimeBar;
    public Label? SecondsLeft;

    private float elapsed;

    internal Signal Clicked { get; } = new();

    internal AdCompletion Completion => elapsed >= Duration ? AdCompletion.Completed : AdCompletion.Skipped;

    public void Click() => Clicked.Raise();

    public void Skip() => Object.Destroy();

    protected override void OnUpdate()
    {
        elapsed += Time.UnscaledDelta;
        TimeBar?.Fill = elapsed / Duration;
        SecondsLeft?.SetNumber((int)MathF.Ceiling(Duration - elapsed));
        if (elapsed >= Duration)
            Object.Destroy();
    }
}
