/*
 * Lets a dead local player pay to respawn at once, with a minimum time between uses. OnWake caches
 * whether the price is affordable and renews that on every currency change. Use checks this and
 * the cooldown before it charges and respawns, and OnLateUpdate draws the button and timer from
 * the same state.
 */
namespace Quillmarch.Game.UI;

/// <summary>The button that skips the wait for a respawn, at a price. It belongs inside the respawn window.</summary>
public sealed class InstantRespawnUI : Component
{
    [Authored]
    private ScriptablePrice _price = null!;

    [Authored]
    private PriceRequirementsUI _priceRequirementsUI = null!;

    [Authored]
    private Button _button = null!;

    [Authored]
    private SceneObject _timerBack = null!;

    [Authored]
    private Picture _timer = null!;

    [Authored]
    private FloatReference _minTimeBetweenUsing = new(30);

    [Authored]
    private SoundClip? _useSound = null;

    private bool _isPriceAffordable;
    /// <summary>
    /// The lowest float makes the elapsed time huge, so the first use needs no wait.
    /// </summary>
    private float _lastUseTime = float.MinValue;

    private bool IsReady => Time.Now - _lastUseTime > _minTimeBetweenUsing;

    public void OnClick() => Use();

    public void Use()
    {
        // Every condition is tested before the payment, since nothing after it gives the money
        // back.
        if (NetPlayer.LocalPlayer is not { Damagable.IsDead: true } player || !_isPriceAffordable || !IsReady)
            return;

        _price.Value.Pay(Price.PaymentType.AllCurrencies);
        _lastUseTime = Time.Now;

        // Left on, spectator mode would say that it holds the next respawn, and not hold it.
        NetPlayerRespawnUI.Instance?.IsSpectatorModeActive = false;
        player.Spawnable.IsReadyToSpawn = true;
        player.Spawnable.Respawn(false);
        AudioManager.Play2D(_useSound);
    }

    protected override void OnWake()
    {
        _priceRequirementsUI.price = _price.Value;
        _isPriceAffordable = _price.Value.IsAffordable();
        WhileAlive(SaveUtility.OnCurrencyAmountChanged, (_, _) => _isPriceAffordable = _price.Value.IsAffordable());
    }

    protected override void OnLateUpdate()
    {
        // An unaffordable price hides the button, while a running cooldown only disables it and
        // shows the timer.
        _button.Object.SetActive(_isPriceAffordable);
        _button.Interactable = IsReady;
        _timerBack.SetActive(!IsReady);
        // Runs from full to empty: with the default 30 seconds, 12 seconds after a use it is 1 -
        // 12 / 30 = 0.6.
        _timer.Fill = Mix.Clamp01(1 - (Time.Now - _lastUseTime) / _minTimeBetweenUsing);
    }
}
