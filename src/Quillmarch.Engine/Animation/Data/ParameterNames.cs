namespace Quillmarch.Engine.Animation;

/// <summary>Numbers the parameters of a set. A parameter exists by being mentioned.</summary>
internal sealed class ParameterNames
{
    private readonly Dictionary<int, int> indices = [];

    public int Count => indices.Count;

    public int Declare(string name)
    {
        indices.TryAdd(Animator.Hash(name), Count);
        return indices[Animator.Hash(name)];
    }

    /// <summary>-1 for a parameter that the set does not have.</summary>
    public int IndexOf(int hash) => indices.TryGetValue(hash, out int index) ? index : -1;
}
