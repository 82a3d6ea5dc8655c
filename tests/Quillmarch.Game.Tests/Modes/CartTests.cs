/*
 * Plays the cart mode in the rail yard, where blue pushes a cart along a path and red holds it up.
 * StandByCart puts a player beside the cart once, and Escort keeps one behind it until a condition
 * holds. Cart and Mode are looked up per client, so the tests read them through a player.
 */
using Quillmarch.Game.Tests.Net;

namespace Quillmarch.Game.Tests;

public sealed class CartTests : IDisposable
{
    private readonly Simulation simulation = new();
    private readonly Match match;

    public CartTests() => match = new Match(simulation, "Railyard");

    private static NetBDCart Cart => NetBDCart.instance!;
    private static NetBDManager Mode => NetBDManager.instance!;

    public void Dispose() => simulation.Dispose();

    [Fact]
    public void ItRollsByTheShareOfAttackersUnlessHeldAndTheDefendersWinOnTime()
    {
        var ann = match.Join(team: Teams.Blue);
        var bob = match.Join(team: Teams.Red);
        var cat = match.Join(team: Teams.Blue);
        float fullSpeed = ann.Get(() => (float)Cart.maxSpeed);

        StandByCart(cat, side: 1);
        // One of the two attackers is at the cart, hence half speed. When Ann quits below, Cat is
        // the only attacker and the same place gives full speed.
        Assert.Equal(fullSpeed / 2, bob.Get(() => Cart.currentSpeed), 0.2f);
        StandByCart(bob, side: -1);
        Assert.False(cat.Get(() => Cart.IsRolling));

        // A dead defender holds nothing, under a new master either.
        bob.Do(() => bob.Character.Damagable.InstaKill());
        simulation.Run(0.3);
        ann.Quit();
        simulation.Run(0.4);
        Assert.Equal(fullSpeed, cat.Get(() => Cart.currentSpeed), 0.5f);

        var follower = bob.Engine.Network.IsMaster ? cat : bob;
        // A client that is not the master forges progress along the path; blue must still have no
        // point at the end.
        follower.Do(() => Lobby.Forge(Cart, "RPC_SuncCurrentPathPointID", 19));
        simulation.Run(0.3);
        (follower == bob ? cat : bob).Do(() =>
            NetMatchManager.Instance!.matchStartTime -= Mode.matchTime - 0.5 - NetMatchManager.Instance.GetMatchTime()
        );
        // The start was moved back to leave half a second: if 20 of 300 seconds had passed, it
        // moves by 279.5 and the match stands at 299.5.
        simulation.Run(1);
        Assert.Equal((0, 1, false), follower.Get(() => (Mode.BlueScore, Mode.RedScore, NetGameModeManager.IsPlaying)));
    }

    [Fact]
    public void TheBarricadeHoldsItUntilDestroyedAndJoinersSeeHowFarItCame()
    {
        var ann = match.Join(team: Teams.Blue);
        ann.Do(() => Cart.maxSpeed = new(15));
        // Past the halfway mark and no longer rolling although escorted, the cart must have met
        // the barricade.
        Escort(ann, () => Mode.DeliveredProgressFactor > 0.5f && !Cart.IsRolling);
        float heldAt = ann.Get(() => Mode.DeliveredProgressFactor);
        Assert.InRange(heldAt, 0.6f, 0.7f);

        var bob = match.Start();
        match.Enter(bob);
        simulation.Run(2);
        Assert.Equal(heldAt, bob.Get(() => Mode.DeliveredProgressFactor), 0.005f);

        ann.Do(() =>
        {
            ann.Character.Damagable.AllyGroup = Teams.Blue;
            App.Engine.Scenes.FindAll<BDCartObstacle>()[0].Require<NetDamagable>().InstaKill();
        });
        // Cat is started early but enters only after the cart has arrived, so it has to learn of
        // the delivery, and see a single blast, as a newcomer.
        var cat = match.Start();
        Escort(ann, () => Cart.reachedDestination);
        match.Enter(cat);
        simulation.Run(1);
        Assert.Equal("Flyer", ann.Engine.Graphics.MainCamera?.Name);
        simulation.Run(1.6);
        int blasts = cat.Get(() =>
            App.Engine.Scenes.FindAll<destroyWithDelay>().Count(effect => effect.Object.Source?.Name == "CartBlast")
        );
        Assert.Equal(1, blasts);
        Assert.Equal(
            (true, 1f, 1),
            cat.Get(() => (Mode.IsBombDelivered, Mode.DeliveredProgressFactor, Mode.BlueScore))
        );
    }

    private void StandByCart(Player player, int side)
    {
        var cart = player.Get(() => Cart.Transform.Position);
        // Opposite sides keep an attacker and a defender 12 units apart, both near the cart.
        player.Place(cart + new Vector3(side * 6, 0, 5), cart);
    }

    private void Escort(Player player, Func<bool> until) =>
        simulation.RunUntil(
            () =>
            {
                // The cart moves on, so the player is put back 7 units behind it, in the cart's
                // own space, at each check.
                player.Do(() =>
                    player.Character.Movable.Teleport(Cart.Transform.TransformPoint(new(0, 0, -7)), Quaternion.Identity)
                );
                return player.Get(until);
            },
            seconds: 60
        );
}
