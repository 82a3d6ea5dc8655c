namespace Quillmarch.Game.Core;

/// <summary>Saves a picture of the window, under the first free number, when the screenshot button is pressed.</summary>
public sealed class Screenshoter : Component
{
    protected override void OnUpdate()
    {
        if (!Input.Pressed("Screenshot"))
            return;

        string folder = Path.Combine(Engine.Options.DataDirectory, "Screenshots");
        int number = 1;
        string path;
        while (File.Exists(path = Path.Combine(folder, $"Screenshot_{number}.png")))
            number++;

        Graphics.CaptureScreenshot(path);
        Log.Info("Screenshot saved to " + path);
    }
}
