namespace Quillmarch.Engine.Navigation;

/// <summary>The kinds of ground, by number. A mask has the bit of each area that may be entered.</summary>
public sealed class NavigationAreas : DataAsset
{
    public const int Walkable = 0;

    /// <summary>Ground of this area is cut out of the mesh.</summary>
    public const int NotWalkable = 1;

    /// <summary>The area of the drops off ledges.</summary>
    public const int Jump = 2;

    /// <summary>The mask of every area.</summary>
    public const int All = -1;

    /// <summary>Up to 32, beginning with the three above.</summary>
    public List<string> Names = [nameof(Walkable), nameof(NotWalkable), nameof(Jump)];

    /// <summary>By name, how many times its length a walk through an area counts; at least 1, and 1 if not listed.</summary>
    public Dictionary<string, float> Costs = [];

    public string NameOf(int area) => Names[area];

    public int NumberOf(string name) =>
        Names.IndexOf(name) is var area and >= 0 ? area : throw new ArgumentException(Unknown(name));

    public int MaskOf(string name) => 1 << NumberOf(name);

    internal float[] CostsByNumber() => [.. Names.Select(name => Math.Max(1, Costs.GetValueOrDefault(name)))];

    internal IEnumerable<string> FindProblemsWith(string name) => Names.Contains(name) ? [] : [Unknown(name)];

    private static string Unknown(string name) => $"there is no navigation area '{name}'";
}
