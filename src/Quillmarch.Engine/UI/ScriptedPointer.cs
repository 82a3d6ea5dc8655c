namespace Quillmarch.Engine.UI;

/// <summary>Lets tests and tools work the screens by name, through the same device reports as the window's.</summary>
public static class ScriptedPointer
{
    extension(UISystem ui)
    {
        /// <summary>The topmost shown widget of a name, or null. "Window/Ok" is an Ok somewhere under a Window.</summary>
        public Widget? Find(string path)
        {
            ui.PlaceScreens();
            var names = path.Split('/');
            return ui
                .Screens.SelectMany(screen => screen.Widgets.ToArray())
                .LastOrDefault(widget => IsAt(widget, names));
        }

        /// <summary>Scrolls to a widget and clicks its middle, which takes the next two frames.</summary>
        /// <exception cref="InvalidOperationException">It is not shown.</exception>
        public void Click(string path)
        {
            var widget = ui.Find(path) ?? throw new InvalidOperationException($"No widget '{path}' is shown.");
            widget.ScrollIntoView();
            ui.Engine.Input.Devices.MovePointer(widget.ScreenBounds.Center);
            ui.Engine.Input.Devices.Tap(Key.MouseLeft);
        }
    }

    private static bool IsAt(Widget widget, string[] names)
    {
        if (widget.Name != names[^1])
            return false;

        var next = names.Length - 2;
        for (var above = widget.Transform.Parent; above is not null && next >= 0; above = above.Parent)
            next -= above.Name == names[next] ? 1 : 0;
        return next < 0;
    }
}
