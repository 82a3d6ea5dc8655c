namespace Quillmarch.Game.UI;

/// <summary>Quits on Escape, which is also a phone's back key.</summary>
public sealed class QuitOnEscapeOrBack : Component
{
    protected override void OnUpdate()
    {
        if (Input.Pressed(Key.Escape))
            Engine.Quit();
    }
}
