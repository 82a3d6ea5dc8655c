namespace Quillmarch.Game.UI;

/// <summary>The one dialog of the whole game.</summary>
public sealed class ModalDialog : Component
{
    public delegate void DialogBtnPressed();

    public Label headerText = null!;
    public Label descriptionText = null!;
    public Label btn1Text = null!;

    private DialogBtnPressed? btn1Pressed;

    public static ModalDialog? Instance { get; private set; }

    public void Show(string header, string description, string btn1, DialogBtnPressed? btn1Pressed)
    {
        (headerText.Text, descriptionText.Text, btn1Text.Text) = (header, description, btn1);
        this.btn1Pressed = btn1Pressed;
        Object.SetActive(true);
    }

    public void Button1Pressed()
    {
        Object.SetActive(false);
        btn1Pressed?.Invoke();
    }

    protected override void OnWake()
    {
        Instance = this;
        Object.KeepAcrossScenes();
        Object.SetActive(false);
    }
}
