namespace Quillmarch.Game.UI;

/// <summary>
/// The root of the in-match HUD. It shows and hides the HUD, opens its panels and windows from the player's keys, and
/// puts up notices. The timer, chat log, crosshair and other widgets are scripts of their own.
/// </summary>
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

    private const float SnapshotSeconds = 0.5f;

    public static readonly Signal<bool> OnUIVisibilityChangedEvent = new();

    /// <summary>What <see cref="ShowUI"/> shows and hides.</summary>
    public SceneObject? hideableUI;
    public SceneObject? alivePlayerUI;
    public SceneObject? touchControls;
    public SceneObject? manualShootingArea;
    public MixerSnapshot? gameAudioSnapshot;
    public BreathUI? breathUI;

    /// <summary>The hidden line that notices are copied from.</summary>
    public InGameNotificationUI? defaultNotificationUI;
    public SceneObject? chatPanel;
    public InputField? chatInputField;
    public SceneObject? criesPanel;

    /// <summary>By <see cref="NotificationColorID"/>.</summary>
    public Color[] notificationColors =
    [
        Color.Black,
        Color.Blue,
        Color.Clear,
        Color.Cyan,
        Color.Gray,
        Color.Green,
        Color.Gray,
        Color.Magenta,
        Color.Red,
        Color.White,
        Color.Yellow,
    ];

    private bool neededPointer;
    private int lastSwitchFrame = -1;

    public static NetInGameUI? Instance
    {
        get => field.OrNull();
        private set;
    }

    public NetGunSelector? LocalPlayerNetWeaponSelector
    {
        get => field.OrNull();
        private set;
    }

    public NetTargeting? LocalPlayerTargeting
    {
        get => field.OrNull();
        private set;
    }

    public bool IsUIVisible => hideableUI is { ActiveSelf: true };
    public bool IsChatPanelShown => chatPanel is { ActiveSelf: true };
    public bool IsCriesPanelShown => criesPanel is { ActiveSelf: true };

    /// <summary>Whether this frame's keys belong to a window or a panel, one that has just closed included.</summary>
    public bool IsTakingInput => IsWindowOpen || lastSwitchFrame == Time.Frame;

    private static bool IsKicked => NetKickedPlayerUI.instance is { isKicked: true };

    private bool IsWindowOpen => !IsUIVisible || IsChatPanelShown || IsCriesPanelShown || IsKicked;

    /// <summary>A dead player gets the pointer for the respawn window, unless they are driving a companion.</summary>
    private bool NeedsPointer =>
        IsWindowOpen || (NetPlayerRespawnUI.Instance is { ShowUI: true } && !NetBuddy.ActiveBuddy.Exists());

    /// <summary>Shows a line for a while, unless the list is full. The text is drawn literally.</summary>
    /// <param name="playSound">Notices are silent either way.</param>
    public static void ShowNotification(
        string text,
        Color color,
        float showTime,
        bool playSound,
        Sprite? iconSprite = null
    )
    {
        if (Instance?.defaultNotificationUI is { IsListFull: false } template)
            template.Next().Show(text, color, showTime, iconSprite);
    }

    /// <param name="targetPlayer">Null for everybody.</param>
    public static void ShowNetNotification(
        string text,
        NotificationColorID colorID,
        float showTime,
        bool playSound,
        NetworkPlayer? targetPlayer
    ) => NetEvents.Raise(new Notification(text, colorID, showTime, playSound, targetPlayer));

    public void ShowUI(bool state)
    {
        if (!state)
        {
            chatPanel?.SetActive(false);
            criesPanel?.SetActive(false);
        }
        hideableUI?.SetActive(state);
        if (state)
            gameAudioSnapshot?.TransitionTo(SnapshotSeconds);
        OnPanelSwitched();
        OnUIVisibilityChangedEvent.Raise(state);
    }

    public void ShowChatPanel(bool state)
    {
        if (state)
        {
            criesPanel?.SetActive(false);
            chatInputField?.Text = "";
        }
        chatPanel?.SetActive(state);
        OnPanelSwitched();
    }

    public void SendChatMessage(bool team)
    {
        if (chatInputField is null)
            return;

        if (chatInputField.Text != "")
            NetChatManager.instance?.SendChatMessage((team ? NetChatManager.TeamPrefix : "") + chatInputField.Text);
        chatInputField.Text = "";
        ShowChatPanel(false);
    }

    public void ShowCriesPanel(bool isShown)
    {
        criesPanel?.SetActive(isShown);
        OnPanelSwitched();
    }

    public void OnMenuBtnPressed()
    {
        if (NetPauseMenuUI.instance is not { } menu)
            return;

        menu.Object.SetActive(true);
        ShowUI(false);
    }

    public void ToggleStats() => NetMatchStatsUI.instance?.ToggleShowUI();

    protected override void OnWake()
    {
        base.OnWake();
        if (Instance is null)
        {
            Instance = this;
            return;
        }

        Log.Info("Multiple instances of NetInGameUI");
        Object.Destroy();
    }

    protected override void OnEnable()
    {
        WhileEnabled(NetEvents.OnNotification, OnNetNotification);
        WhileEnabled(InputUtility.OnInputTypeChangedEvent, OnInputTypeChanged);
        WhileEnabled(NetPlayer.OnLocalPlayerAddedToSceneEvent, OnLocalPlayerAdded);
    }

    protected override void OnStart()
    {
        // Shown even with auto-shooting, which does not fire at everything a player may want to.
        manualShootingArea?.SetActive(true);
        OnInputTypeChanged(InputUtility.currentInputType);
        ShowUI(false);
    }

    protected override void OnUpdate()
    {
        alivePlayerUI?.SetActive(NetPlayer.LocalPlayer is { Damagable.IsDead: false });
        if (NeedsPointer != neededPointer)
            ApplyMenuState();

        // The key that has just closed a window must not open the next.
        if (IsUIVisible && !IsKicked && lastSwitchFrame != Time.Frame)
            ReadKeys();
    }

    private void ReadKeys()
    {
        if (IsChatPanelShown)
        {
            if (Input.Pressed("Chat"))
                SendChatMessage(team: false);
        }
        else if (IsCriesPanelShown)
        {
            // On a gamepad the button that opens the panel also moves about in it.
            if (Input.Pressed("CriesPanel") && !Input.UsingGamepad)
                ShowCriesPanel(false);
        }
        else if (Input.Pressed("Menu"))
            OnMenuBtnPressed();
        else if (Input.Pressed("Stats"))
            ToggleStats();
        else if (Input.Pressed("Chat"))
            ShowChatPanel(true);
        else if (Input.Pressed("CriesPanel"))
            ShowCriesPanel(true);
    }

    private void OnPanelSwitched()
    {
        lastSwitchFrame = Time.Frame;
        ApplyMenuState();
    }

    private void ApplyMenuState()
    {
        neededPointer = NeedsPointer;
        InputUtility.CurrentMenuState = neededPointer ? InputUtility.MenuState.menu : InputUtility.MenuState.game;
    }

    private void OnNetNotification(Notification notice)
    {
        if (notice.TargetPlayer is null or { IsLocal: true } && (int)notice.ColorID < notificationColors.Length)
            ShowNotification(notice.Text, notificationColors[(int)notice.ColorID], notice.ShowTime, notice.PlaySound);
    }

    private void OnInputTypeChanged(InputUtility.InputType type) =>
        touchControls?.SetActive(type == InputUtility.InputType.touch);

    private void OnLocalPlayerAdded(NetPlayer player)
    {
        LocalPlayerNetWeaponSelector = player.Get<NetGunSelector>();
        LocalPlayerTargeting = player.Get<NetTargeting>();
        breathUI?.breath = player.Get<Breath>();
    }
}
