namespace Quillmarch.Game.UI;

/// <summary>Lists whose entries are copies of a hidden template that sits among them.</summary>
public static class ListTemplates
{
    /// <summary>Adds a shown copy at the end of the template's list.</summary>
    public static T AddCopy<T>(this T template)
        where T : Component
    {
        var copy = template.Engine.Instantiate(template, template.Transform.Parent);
        copy.Object.SetActive(true);
        return copy;
    }
}
