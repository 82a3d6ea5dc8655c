namespace Quillmarch.Engine.Content;

/// <summary>A component, asset or record that can tell when it loads but would not work. Playtest asks them all.</summary>
public interface ICheckedContent
{
    /// <summary>What is wrong with the authored values. Components are asked on their prototype, which never wakes.</summary>
    IEnumerable<string> FindProblems();
}
