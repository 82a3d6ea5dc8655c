/*
 * Draws a gun's beam and runs its brightness through a cycle: Shot starts a fade-in, then come a
 * wait and a fade-out, after which the beam is inactive until the next Shot. CreateNew takes it
 * from the pool and ties it to an owner. Each late update advances the fade first, then UpdateBeam
 * aims, measures and draws with the new alpha, and the sound follows the same value. Subclasses
 * replace UpdateBeam to draw differently and read hitPoint, shotDirection and alpha, which only
 * this class sets.
 */
namespace Quillmarch.Game.Weapons;

/// <summary>
/// A gun's beam, from the shot slot to the first thing in its way. It deals no damage: the gun's projectiles do. Each
/// shot fades it in again, and it fades out by itself.
/// </summary>
public class Laser : Component
{
    private const float SecondsBetweenRays = 0.015f;
    private const float HitFXSetBack = 0.5f;

    public float fadeInTime = 1;
    public float timeBeforeFadeOut = 1;
    public float fadeOutTime = 1;
    public float maxLength = 100;
    public LayerMask collideWith;
    public Color laserColor = Color.Green;

    /// <summary>Texture repeats per second.</summary>
    public float uvScrollSpeed = 1;
    public float widthTilingMultiplier = 1;
    public float lengthTilingMultiplier = 1;

    /// <summary>A factor on the opacity over one pulse.</summary>
    public Curve alphaPulseCurve = Curve.Constant(1);
    public float alphaPulseSpeed = 1;
    public ParticleEmitter? hitFX;

    /// <summary>The sound's pitch when the beam is invisible, and at its brightest.</summary>
    public float minPitch = 1;
    public float maxPitch = 1;

    /// <summary>Wobbles the beam like lightning, by up to <see cref="maxWidth"/> at its full length.</summary>
    public bool isLighting;
    public float maxWidth = 10;
    public int knotsCount = 5;
    public float lightingDelayBetweenUpdates = 0.2f;
    public float lightingLerpSpeed = 5;

    /// <summary>
    /// Offsets from the straight line, not positions, so the shape travels with the beam. An empty
    /// list marks a beam that has no shape yet.
    /// </summary>
    private readonly List<Vector3> lightingKnots = [];
    private Vector2 textureTilingAtStart = Vector2.One;
    private SoundSource? _audioSource;
    private State state;
    private float timeInState;
    private float timeSinceLastLengthUpdate;
    private float alphaPulseFactor;
    private float uvOffset;
    private float nextKnotsTime;

    private enum State
    {
        FadingIn,
        Waiting,
        FadingOut,
    }

    /// <summary>The beam returns to the pool when this is gone.</summary>
    public SceneObject? ownerObject { get; private set; }
    public bool isActive { get; private set; }

    /// <summary>After turrets have turned, or the beam would trail its muzzle by a frame.</summary>
    protected override int LateOrder => 100;

    protected NetAimer? NetAimer { get; private set; }
    protected Line? lineRenderer { get; private set; }
    protected Transform? ShotSlot { get; private set; }
    protected Vector3 shotDirection { get; private set; } = Vector3.Forward;
    protected Vector3 hitPoint { get; private set; }
    protected float alpha { get; private set; }

    public static Laser CreateNew(Template laserPrefab, SceneObject owner)
    {
        var laser = owner.Engine.Pool.Spawn(laserPrefab, owner.Transform.Position).Require<Laser>();
        // The owner must be set first, since InitializeAfterSpawn looks up the aimer on it.
        laser.ownerObject = owner;
        laser.InitializeAfterSpawn();
        return laser;
    }

    /// <summary>
    /// The direction should have length 1, as a ray that hits nothing ends at direction times
    /// maxLength. Alpha is kept: a shot at alpha 0.4 with a fadeInTime of 1 needs only 0.6 seconds
    /// more to reach full strength.
    /// </summary>
    public void Shot(Transform? shotSlot, Vector3 direction)
    {
        (ShotSlot, shotDirection) = (shotSlot, direction);
        isActive = true;
        Enter(State.FadingIn);
    }

    protected virtual void InitializeAfterSpawn()
    {
        NetAimer = ownerObject?.Get<NetAimer>();
        Extinguish();
        (alphaPulseFactor, uvOffset) = (0, 0);
        // Extinguish has cleared this, and setting it again lets a new beam fade in even before
        // its first Shot.
        isActive = true;
    }

    protected override void OnWake()
    {
        lineRenderer = Get<Line>();
        textureTilingAtStart = lineRenderer?.Material.TextureScale ?? Vector2.One;
        _audioSource = Get<SoundSource>();
    }

    protected override void OnDespawned()
    {
        Extinguish();
        ownerObject = null;
    }

    protected override void OnLateUpdate()
    {
        if (isActive)
        {
            UpdateFade();
            UpdateBeam();
            _audioSource?.Volume = alpha;
            _audioSource?.Pitch = Mix.Lerp(minPitch, maxPitch, alpha);
        }

        // Checked outside the active branch, so a dark beam goes back to the pool as well.
        if (!ownerObject.Exists())
            Pool.Despawn(Object);
    }

    /// <summary>Places and draws the beam; it also runs in the frame in which the beam goes out.</summary>
    protected virtual void UpdateBeam()
    {
        // A live aimer overrides the direction given to Shot, so the beam follows the aim between
        // shots.
        if (ShotSlot.Exists() && NetAimer.Exists())
            shotDirection = (NetAimer.AimPoint - ShotSlot.Position).Normalized;
        UpdateLength();
        if (lineRenderer is not null)
            UpdateView(lineRenderer);
    }

    protected void UpdateLength()
    {
        if (!ShotSlot.Exists())
            return;

        // The start moves every frame, but a ray is cast only once more than 0.015 seconds have
        // gathered. At 0.007 seconds a frame that is every third frame, and hitPoint keeps its
        // value in between.
        var start = Transform.Position = ShotSlot.Position;
        timeSinceLastLengthUpdate += Time.Delta;
        if (timeSinceLastLengthUpdate <= SecondsBetweenRays)
            return;

        timeSinceLastLengthUpdate = 0;
        hitPoint = Physics.Raycast(start, shotDirection, maxLength, collideWith, out var hit)
            ? hit.Point
            : start + shotDirection * maxLength;
    }

    private void Enter(State newState) => (state, timeInState) = (newState, 0);

    /// <summary>
    /// MaxValue makes the next UpdateLength cast a ray at once, and the emptied knots make the next
    /// wobble start afresh instead of easing over from the old shape.
    /// </summary>
    private void Extinguish()
    {
        (isActive, alpha, timeSinceLastLengthUpdate) = (false, 0, float.MaxValue);
        lightingKnots.Clear();
        Enter(State.FadingIn);
    }

    private void UpdateFade()
    {
        timeInState += Time.Delta;
        switch (state)
        {
            case State.FadingIn:
                alpha = Mix.Clamp01(alpha + Time.Delta / fadeInTime);
                if (alpha >= 1)
                    Enter(State.Waiting);
                break;
            case State.Waiting when timeInState >= timeBeforeFadeOut:
                Enter(State.FadingOut);
                break;
            case State.FadingOut:
                alpha = Mix.Clamp01(alpha - Time.Delta / fadeOutTime);
                if (alpha <= 0)
                    Extinguish();
                break;
        }
    }

    private void UpdateView(Line line)
    {
        // The check on isActive keeps the frame in which the beam goes out from refilling the
        // knots that Extinguish has just cleared.
        if (isLighting && isActive && knotsCount > 2)
            Wobble(line);
        // Pinned after Wobble, which displaces the end points too.
        line.Points[0] = Transform.Position;
        line.Points[^1] = hitPoint;

        alphaPulseFactor = (alphaPulseFactor + alphaPulseSpeed * Time.Delta) % 1;
        float opacity = Mix.Clamp01(alpha * alphaPulseCurve.Evaluate(alphaPulseFactor));
        line.StartColor = line.EndColor = laserColor with { A = opacity };

        uvOffset += uvScrollSpeed * Time.Delta;
        line.OwnMaterial.TextureOffset = new Vector2(uvOffset, 0);
        line.OwnMaterial.TextureScale = new(lengthTilingMultiplier, textureTilingAtStart.Y * widthTilingMultiplier);

        hitFX?.Transform.Position = hitPoint - (hitPoint - Transform.Position).Normalized * HitFXSetBack;
        hitFX?.Emitting = isActive && alpha > 0;
    }

    private void Wobble(Line line)
    {
        var span = hitPoint - Transform.Position;
        bool isFresh = lightingKnots.Count == 0;
        if (isFresh || Time.Now >= nextKnotsTime)
        {
            nextKnotsTime = Time.Now + lightingDelayBetweenUpdates;
            // Scales with the length: a beam of 50 with a maxLength of 100 and a maxWidth of 10
            // allows offsets up to 5.
            float amplitude = span.Length() / maxLength * maxWidth;
            line.PointCount = knotsCount;
            lightingKnots.Clear();
            for (int i = 0; i < knotsCount; i++)
                lightingKnots.Add(Random.InsideUnitSphere * Random.Range(-amplitude, amplitude));
        }

        for (int i = 0; i < knotsCount; i++)
        {
            var target = Transform.Position + span * i / knotsCount + lightingKnots[i];
            // A fresh shape is set outright, with no earlier one to ease from. Later ones close
            // part of the gap each frame, a tenth of it at a 0.02 second frame and a lerp speed of
            // 5.
            line.Points[i] = isFresh ? target : Mix.Lerp(line.Points[i], target, Time.Delta * lightingLerpSpeed);
        }
    }
}
