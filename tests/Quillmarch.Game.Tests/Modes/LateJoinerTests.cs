/*
 * Checks that an object at rest does not jump about on the screen of a client that has just
 * joined. The master puts the object at Spot, or the map already holds it there; the joiner then
 * enters while every simulation step records how far its own copy strays.
 */
namespace Quillmarch.Game.Tests;

public sealed class LateJoinerTests
{
    /// <summary>
    /// The crown's position must equal Spot. The coin gets no push and a lifetime of 1000, so it
    /// neither rolls away nor expires during the test.
    /// </summary>
    private const string Field = """
        Field:
          scene: true
          inherits: ProvingGround
          children:
            Crown: { inherits: Crown, position: [60, 0, 40] }
        StillCoin:
          inherits: Loot
          components: { NetCurrencyCollectible: { lifeTime: 1000, minPushForce: 0, maxPushForce: 0 } }
        """;

    private static readonly Vector3 Spot = new(60, 0, 40);

    /// <summary>Until the first update from the master, a joiner's copy has only the place that it was built at.</summary>
    [Theory]
    [InlineData("Crown")]
    [InlineData("Cart")]
    [InlineData("StillCoin")]
    public void ItStaysWhereItLiesUntilTheFirstUpdateComes(string thing)
    {
        using var simulation = new Simulation(Field);
        simulation.Network.Latency = 0.05;
        var match = new Match(simulation, "Field");
        var master = match.Join();

        // The master makes the cart and the coins in a match; the crown is part of its map.
        if (thing != "Crown")
            master.Do(() =>
                App.Engine.Network.InstantiateRoomObject(
                    App.Engine.Content.Template(thing),
                    Spot,
                    Quaternion.Identity,
                    "Credits",
                    NetDamagable.NoGroup
                )
            );
        simulation.Run(2);
        // Makes sure that the object really lies still for the master before anybody else is
        // measured.
        Assert.InRange(master.Get(() => Stray(thing)), 0, 0.5);

        var joiner = match.Start();
        float farthest = 0;
        // Hooked up between Start and Enter, so the first step in which the object exists is
        // measured too.
        simulation.Stepped += () => farthest = Math.Max(farthest, joiner.Get(() => Stray(thing)));
        match.Enter(joiner);
        simulation.Run(2);
        Assert.InRange(farthest, 0, 0.5);
        // An object that never appeared counts as 0 astray, so without this check its absence
        // would pass.
        Assert.True(joiner.Get(() => Find(thing) is not null));
    }

    private static Transform? Find(string thing) =>
        thing switch
        {
            "Crown" => NetHTKCrown.Instance?.Transform,
            "Cart" => NetBDCart.instance?.Transform,
            _ => App.Engine.Scenes.Find<NetCurrencyCollectible>()?.Transform,
        };

    private static float Stray(string thing) => Find(thing) is { } found ? Vector3.Distance(found.Position, Spot) : 0;
}
