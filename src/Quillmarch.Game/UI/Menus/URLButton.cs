namespace Quillmarch.Game.UI;

/// <summary>Makes the button beside it open a web address.</summary>
public sealed class URLButton : Component
{
    [Shorthand]
    public string URL = "";

    public void OnButtonClick()
    {
        if (URL != "")
            Engine.Platform.OpenWebAddress(URL);
    }

    protected override void OnStart() => Get<Button>()?.OnClick.Add(OnButtonClick);
}
