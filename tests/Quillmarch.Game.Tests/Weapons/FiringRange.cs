namespace Quillmarch.Game.Tests;

/// <summary>Ann shoots and Bob is shot at, a tenth of a second apart on the network.</summary>
public sealed class FiringRange : IDisposable
{
    public FiringRange()
    {
        Simulation.Network.Latency = 0.05;
        Match = new Match(Simulation);
        Ann = Match.Join();
        Bob = Match.Join();

        var (bob, blows) = (Bob, Blows);
        Bob.Do(() =>
            NetDamagable.OnDamageRecievedEvent.Add(
                (victim, _, amount) =>
                {
                    if (victim.ViewID == bob.ViewID)
                        blows.Add(amount);
                }
            )
        );
    }

    public Simulation Simulation { get; } = new();
    public Match Match { get; }
    public Player Ann { get; }
    public Player Bob { get; }

    /// <summary>Each damage that Bob's client has applied to him since <see cref="Arm"/>.</summary>
    public List<float> Blows { get; } = [];

    /// <summary>Gives both a new life and Ann a gun, aimed at Bob's chest.</summary>
    public void Arm(string gun, float distance = 14, bool isBobFacingAway = false)
    {
        Ann.Equip(null, gun);
        Ann.Respawn();
        Bob.Respawn();
        var spot = Vector3.Forward * distance;
        Bob.Place(spot, lookingAt: isBobFacingAway ? spot * 2 : Vector3.Zero);
        Ann.Place(Vector3.Zero, lookingAt: spot);
        Ann.AimAt(spot + Vector3.Up * 2.5f);
        Blows.Clear();
    }

    /// <summary>Pulls the trigger once, and waits for what comes of it.</summary>
    public void Fire(double seconds = 1)
    {
        Ann.Devices.Tap(Key.MouseLeft);
        Simulation.Run(seconds);
    }

    /// <summary>The whole damage of one of the projectiles of Ann's gun.</summary>
    public float ProjectileDamage()
    {
        var ann = Ann;
        return MathF.Floor(Ann.Get(() => ann.Item<Gun>()!.WeaponPreset!.damagePerSingleProjectile));
    }

    public void Dispose() => Simulation.Dispose();
}
