/*
 * Hashes each parameter name once, when the class is initialized, so callers can pass ints to the
 * animator instead of strings. The name comes from the field itself through nameof, so field and
 * animator parameter must be spelled alike. Renaming a field therefore changes its hash, and the
 * parameter in the animator assets has to be renamed with it.
 */
namespace Quillmarch.Game.Core;

/// <summary>The animator parameters that characters, abilities and buildings share.</summary>
public static class AnimatorHash
{
    /// <summary>
    /// nameof(speed) is the plain string "speed", without the class name in front.
    /// </summary>
    public static readonly int speed = Animator.Hash(nameof(speed));
    public static readonly int verticalSpeed = Animator.Hash(nameof(verticalSpeed));
    public static readonly int isGrounded = Animator.Hash(nameof(isGrounded));
    public static readonly int shoot = Animator.Hash(nameof(shoot));
    public static readonly int isDead = Animator.Hash(nameof(isDead));
    public static readonly int landing = Animator.Hash(nameof(landing));
    public static readonly int isStrafing = Animator.Hash(nameof(isStrafing));
    public static readonly int strafeSpeed = Animator.Hash(nameof(strafeSpeed));
    public static readonly int jump = Animator.Hash(nameof(jump));
    public static readonly int ram = Animator.Hash(nameof(ram));
    public static readonly int ramHitObstacle = Animator.Hash(nameof(ramHitObstacle));
    public static readonly int verticalAimingFactor = Animator.Hash(nameof(verticalAimingFactor));
    public static readonly int specialMoveID = Animator.Hash(nameof(specialMoveID));
    public static readonly int isStunned = Animator.Hash(nameof(isStunned));
    public static readonly int isOpened = Animator.Hash(nameof(isOpened));
    public static readonly int charge = Animator.Hash(nameof(charge));
    public static readonly int spawnBuilding = Animator.Hash(nameof(spawnBuilding));
    public static readonly int isReloading = Animator.Hash(nameof(isReloading));
}
