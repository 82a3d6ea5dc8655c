namespace Quillmarch.Game.UI;

/// <summary>Makes a node appear the later the further it lies from its parent.</summary>
public sealed class UpgradeTreeNodeUIAnimator : Component
{
    private const float UnitsPerSecond = 100;

    public FloatReference _appearDelayMultiplier = new(1);

    /// <summary>On a part of the node that does not hold the nodes below it.</summary>
    public Animator _animator = null!;

    protected override void OnEnable()
    {
        if (Get<UpgradeTreeNodeUI>()?.node is { } node)
            After(
                node.position.Length() / UnitsPerSecond * _appearDelayMultiplier,
                () => _animator.SetTrigger("appear")
            );
    }
}
