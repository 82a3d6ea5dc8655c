namespace Quillmarch.Game.Core;

/// <summary>Fills its object's label with a localised text, once.</summary>
public sealed class UITextLocalizer : Component
{
    [TextKey, Shorthand]
    public string localizedKey = "";

    protected override void OnStart()
    {
        if (localizedKey != "")
            Get<Label>()?.Text = localizedKey.Localize();
    }
}
