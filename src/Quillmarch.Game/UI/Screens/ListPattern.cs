namespace Quillmarch.Game.UI;

/// <summary>Fills a list with copies of its hidden pattern entry, which is the list's only other child.</summary>
public static class ListPattern
{
    /// <summary>Hides the pattern and takes away all its siblings.</summary>
    public static void ClearCopies(this Component pattern)
    {
        // Hidden at once, since destruction waits for the end of the frame and the focus is given before that.
        foreach (var entry in pattern.Transform.Parent!.GetChildren())
            entry.Object.SetActive(false);
        pattern.Transform.DestroySiblings();
    }

    /// <summary>Shows a copy of the hidden pattern at the end of its list.</summary>
    public static T AddCopy<T>(this T pattern, string? name = null)
        where T : Component
    {
        var copy = pattern.Engine.Instantiate(pattern, pattern.Transform.Parent);
        copy.Object.Name = name ?? pattern.Name;
        copy.Object.SetActive(true);
        return copy;
    }
}
