/*
 * Shows a message with up to three buttons and reports the one pressed through a callback. The
 * shorter Show overloads all end in the full one, which fills the texts, stores the callbacks,
 * chooses the button for the back key and only then activates the object. A press goes through
 * Close, which hides the dialog and runs the callback stored for that button. One instance stays
 * alive across scenes and is reached through Instance, while OnUpdate holds its buttons and its
 * focus against other panels.
 */
namespace Quillmarch.Game.UI;

/// <summary>The one dialog of the whole game. Its texts are markup: escape whatever a player typed.</summary>
public sealed class ModalDialog : Component
{
    public delegate void DialogBtnPressed();

    public Label headerText = null!;
    public Label descriptionText = null!;
    public Label btn1Text = null!;
    public Label btn2Text = null!;
    public Label btn3Text = null!;
    public Picture iconImage = null!;
    public Button btn1 = null!;
    public Button btn2 = null!;
    public Button btn3 = null!;
    public SoundClip? clickSound;

    /// <summary>A fixed block that callers may ask for.</summary>
    public Widget defaultContextLayout = null!;

    /// <summary>Holds a copy of the caller's own block.</summary>
    public Widget optionalContextLayout = null!;
    public Sprite iconLeaveGame = null!;

    private DialogBtnPressed? btn1Pressed;
    private DialogBtnPressed? btn2Pressed;
    private DialogBtnPressed? btn3Pressed;

    /// <summary>
    /// Reads as null once the object has been destroyed, so callers need only a single null test.
    /// </summary>
    public static ModalDialog? Instance
    {
        get => field.OrNull();
        private set;
    }

    /// <summary>Replaces any dialog still shown. An empty header or caption hides its part.</summary>
    public void Show(
        string header,
        string description,
        string btn1,
        string btn2,
        string btn3,
        Sprite? icon,
        DialogBtnPressed? btn1Pressed,
        DialogBtnPressed? btn2Pressed,
        DialogBtnPressed? btn3Pressed,
        Widget? optionalContext = null,
        bool showDefaultContext = false
    )
    {
        // Unlike the header and the captions, an empty description leaves its parent as it is.
        descriptionText.Text = description;
        ShowWithParent(headerText, header);
        ShowWithParent(btn1Text, btn1);
        ShowWithParent(btn2Text, btn2);
        ShowWithParent(btn3Text, btn3);
        iconImage.Object.SetActive(icon is not null);
        iconImage.Sprite = icon;
        (this.btn1Pressed, this.btn2Pressed, this.btn3Pressed) = (btn1Pressed, btn2Pressed, btn3Pressed);

        // The block is copied, so the caller keeps its own, and earlier copies are cleared first.
        // With no block the old copy stays, but its layout is hidden below.
        if (optionalContext.Exists())
        {
            optionalContextLayout.Transform.DestroyChildren();
            Engine.Instantiate(optionalContext, optionalContextLayout.Transform).Object.SetActive(true);
        }
        optionalContextLayout.Object.SetActive(optionalContext.Exists());
        defaultContextLayout.Object.SetActive(showDefaultContext);

        // Has to follow the captions and callbacks, since it reads which buttons are active and
        // which have an action.
        BindBackKey();
        Object.SetActive(true);
    }

    public void Show(
        string header,
        string description,
        string btn1,
        string btn2,
        Sprite? icon,
        DialogBtnPressed? btn1Pressed,
        DialogBtnPressed? btn2Pressed,
        Widget? optionalContext = null,
        bool showDefaultContext = false
    ) =>
        Show(
            header,
            description,
            btn1,
            btn2,
            "",
            icon,
            btn1Pressed,
            btn2Pressed,
            null,
            optionalContext,
            showDefaultContext
        );

    public void Show(
        string header,
        string description,
        string btn1,
        DialogBtnPressed? btn1Pressed,
        Sprite? icon = null,
        Widget? optionalContext = null,
        bool showDefaultContext = false
    ) => Show(header, description, btn1, "", icon, btn1Pressed, null, optionalContext, showDefaultContext);

    public void Show(
        string description,
        string btn1,
        DialogBtnPressed? btn1Pressed,
        Sprite? icon = null,
        Widget? optionalContext = null,
        bool showDefaultContext = false
    ) => Show("", description, btn1, btn1Pressed, icon, optionalContext, showDefaultContext);

    public void Show(
        string header,
        string btn1,
        Widget optionalContext,
        DialogBtnPressed? btn1Pressed,
        Sprite? icon = null
    ) => Show(header, "", btn1, btn1Pressed, icon, optionalContext);

    public void Button1Pressed() => Close(btn1Pressed);

    public void Button2Pressed() => Close(btn2Pressed);

    public void Button3Pressed() => Close(btn3Pressed);

    protected override void OnWake()
    {
        // The first dialog to wake stays; a later one, such as another scene's copy, destroys
        // itself and leaves Instance alone.
        if (Instance is not null)
        {
            Object.DestroyNow();
            return;
        }

        Instance = this;
        Object.KeepAcrossScenes();
        Object.SetActive(false);
    }

    /// <summary>
    /// Moves the dialog to the last place among its siblings; without a parent the index is 0.
    /// </summary>
    protected override void OnEnable() => Transform.SiblingIndex = (Transform.Parent?.Children.Count ?? 1) - 1;

    /// <summary>A screen that opens behind the dialog takes the focus, which would leave no way to answer.</summary>
    protected override void OnUpdate()
    {
        btn1.Interactable = btn2.Interactable = btn3.Interactable = true;
        GUIFocusManager.KeepOnTop(Get<FocusOnUIControl>()?.UIControl);
    }

    private static void ShowWithParent(Label label, string text)
    {
        label.Text = text;
        label.Transform.Parent!.Object.SetActive(text.Length > 0);
    }

    /// <summary>The back key presses the button that does nothing, or else the last one.</summary>
    private void BindBackKey()
    {
        Button? back = null;
        bool isHarmless = false;
        foreach (var (button, action) in new[] { (btn1, btn1Pressed), (btn2, btn2Pressed), (btn3, btn3Pressed) })
        {
            button.Shortcut = "";
            // The choice stops changing at the first active button without an action. With
            // "Disable" bound to an action and "Cancel" to none, the second button gets the key;
            // if all the active buttons have actions, the last of them gets it.
            if (button.Object.ActiveSelf && !isHarmless)
                (back, isHarmless) = (button, action is null);
        }
        back?.Shortcut = "Cancel";
    }

    private void Close(DialogBtnPressed? action)
    {
        // Hidden before the callback runs, so that a callback can show the next dialog without it
        // being closed again.
        Object.SetActive(false);
        AudioManager.Play2D(clickSound);
        action?.Invoke();
    }
}
