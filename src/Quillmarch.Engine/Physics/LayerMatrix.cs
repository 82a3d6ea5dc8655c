/*
 * Holds a table of layer pairs that pass through each other, filled from the settings' rules on
 * construction and changed afterwards through SetIgnored.
 */
namespace Quillmarch.Engine.Physics;

/// <summary>Which layers collide with and trigger which.</summary>
internal sealed class LayerMatrix
{
    private const int LayerCount = 32;

    private readonly bool[,] apart = new bool[LayerCount, LayerCount];

    public LayerMatrix(PhysicsSettings settings)
    {
        foreach (var rule in settings.PassThroughs)
        {
            for (var a = 0; a < LayerCount; a++)
            {
                for (var b = 0; b < LayerCount; b++)
                {
                    if (rule.Layers.Contains(a) && rule.Others.Contains(b))
                        SetIgnored(a, b, true);
                }
            }
        }
    }

    public bool Meet(int a, int b) => !apart[a, b];

    /// <summary>
    /// Both orders are written, so Meet answers alike for (2, 5) and (5, 2). Layers outside 0 to 31
    /// throw.
    /// </summary>
    public void SetIgnored(int a, int b, bool ignored) => apart[a, b] = apart[b, a] = ignored;
}
