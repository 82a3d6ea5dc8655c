namespace Quillmarch.Game.UI;

/// <summary>The health of a damagable, as a bar and in numbers. Each of the three is optional.</summary>
public class NetDamagableHealthbarUI : Component
{
    public Picture? healthBar;
    public Color lowHealthColor = Color.Red;
    public Color middleHealthColor = Color.Yellow;
    public Color highHealthColor = Color.Green;

    /// <summary>By default the nearest one on or above this object, unless a script binds another first.</summary>
    [Authored]
    private NetDamagable? _netDamagableReference = null;

    [Authored]
    private Label? _currentHealthText = null;

    [Authored]
    private Label? _totalHealthText = null;

    private int shownMaxHealth = -1;
    private Action<NetDamagable, float>? onHealthChanged;

    public NetDamagable? Damagable
    {
        get => field.OrNull();
        set
        {
            if (field == value)
                return;

            field = value;
            Draw();
        }
    }

    protected override void OnWake() => healthBar ??= Get<Picture>();

    protected override void OnEnable()
    {
        // A bar is enabled at every spawn of its character: one handler serves all three, and every life.
        var handler = onHealthChanged ??= OnHealthChanged;
        WhileEnabled(NetDamagable.OnHealthChangedEvent, handler);
        WhileEnabled(NetDamagable.OnMaxHealthChangedEvent, handler);
        WhileEnabled(NetDamagable.OnHealthFactorChangedEvent, handler);
        Draw();
    }

    protected override void OnStart() => Damagable ??= _netDamagableReference ?? GetInParent<NetDamagable>();

    private void OnHealthChanged(NetDamagable changed, float value)
    {
        if (changed == Damagable)
            Draw();
    }

    private void Draw()
    {
        if (Damagable is not { } shown)
            return;

        var color = shown.HealthFactor switch
        {
            < 0.3f => lowHealthColor,
            < 0.7f => middleHealthColor,
            _ => highHealthColor,
        };
        healthBar?.Fill = shown.HealthFactor;
        healthBar?.Color = color;
        _currentHealthText?.Color = color;
        _currentHealthText?.SetNumber((int)shown.Health);
        if (_totalHealthText is not null && (int)shown.MaxHealth != shownMaxHealth)
            _totalHealthText.Text = $"/{shownMaxHealth = (int)shown.MaxHealth}";
    }
}
