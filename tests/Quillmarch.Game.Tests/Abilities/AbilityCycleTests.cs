/*
 * Checks rules that hold across abilities: charges and cooldown, who may send their remote calls,
 * what a respawn or a departing host leaves behind, and whether bots use what they are given. The
 * first tests play a Duel between two clients, while the bot tests fill a Match with bots and look
 * at them through a client's Get and Do. The long bot test hands items out through Equip and its
 * helpers and waits for an event handler to record the ability's name in a shared set.
 */
using System.Reflection;

namespace Quillmarch.Game.Tests;

/// <summary>What all abilities share.</summary>
public sealed class AbilityCycleTests
{
    /// <summary>The abilities whose bot logic has started a use, on the client that hosts the bots.</summary>
    private static readonly HashSet<string> UsedByBots = [];

    [Fact]
    public void AnEarlyEndShortensTheCooldownAndTheLastChargeTakesTheAbilityOutOfTheRoom()
    {
        using var duel = new Duel("ForceField");
        var ann = duel.Ann;
        duel.TakePlaces();
        ann.Do(() =>
        {
            // Two charges let the first press and its early end be followed by one more use, which
            // is then the last.
            var field = ann.Item<NetForceFieldAbility>()!;
            (field.IsInfinite, field.Count, field.canBeInterrupted) = (false, 2, true);
            (field.usingTime, field.cooldownTime) = (4, 16);
            PassiveSkillsManager
                .instance!.Skills.OfType<FasterAbilitiesCooldownPassiveSkill>()
                .Single()
                .SetEnabled(true);
        });

        // A quarter of the use costs a quarter of the cooldown, which the skill cuts from 4 seconds to 3.5.
        duel.Press();
        // Press holds the key for 0.05 seconds, so the second press comes about 1 second into the
        // 4 second use. That is a quarter, and a quarter of 16 is the 4 seconds of cooldown named
        // above.
        duel.Simulation.Run(0.95);
        duel.Press();
        duel.Simulation.Run(3);
        Assert.False(ann.Get(() => ann.Item<NetForceFieldAbility>()!.IsReady));
        // Now 3.75 seconds have passed, more than the 3.5 of the shortened cooldown but less than
        // the 4 it would be without the skill, so the next press works only if the skill counts.
        duel.Simulation.Run(0.75);

        duel.Press();
        Assert.True(ann.Get(() => ann.Character.Damagable.TakenDamageMultiplier.Value) < 1);
        // The last use runs its full 4 seconds here, after which the damage multiplier must be
        // back at 1 and the item gone.
        duel.Simulation.Run(4.5);
        Assert.Equal(1, ann.Get(() => ann.Character.Damagable.TakenDamageMultiplier.Value));
        Assert.Null(duel.Bob.Get(ann.Item<NetForceFieldAbility>));
        // A client that joins only now must not be given the spent ability either.
        Assert.Null(duel.Match.Join().Get(ann.Item<NetForceFieldAbility>));
    }

    [Fact]
    public void EveryCallOfEveryAbilityIsTakenFromItsOwnerOnly()
    {
        // Reflection covers private methods too, and a method without the attribute gives null and
        // drops out. What remains are remote calls open to some sender other than the authority,
        // listed by type and method so that a failure names them.
        var open =
            from type in typeof(NetPlayerAbility).Assembly.GetTypes()
            where type.IsAssignableTo(typeof(AbilityBehaviour))
            from method in type.GetMethods(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)
            where method.GetCustomAttribute<RemoteCallAttribute>() is { From: not Sender.Authority }
            select $"{type.Name}.{method.Name}";

        Assert.Empty(open);
    }

    [Fact]
    public void AnAbilityLeavesTheNextLifeAloneInTheFrameOfARespawn()
    {
        using var duel = new Duel("Retractor");
        var ann = duel.Ann;
        duel.TakePlaces();
        duel.Bob.Place(new Vector3(0, 0, 38), lookingAt: Vector3.Zero);
        ann.AimAt(new Vector3(0, 2.5f, 38));
        duel.Press();
        duel.Simulation.RunUntil(() => ann.Get(() => ann.Character.Movable.AllMovementDisabled));

        // The new life begins while the retractor still holds Ann's movement, so an ability that
        // ends late could lock or unlock the wrong life.
        ann.Do(() => ann.Character.Spawnable.Spawn());
        duel.Simulation.Step(2);

        Assert.False(ann.Get(() => ann.Character.Movable.AllMovementDisabled));
    }

    [Fact]
    public void NoAbilityOfABotOutlivesItsMaster()
    {
        using var simulation = new Simulation();
        var match = new Match(simulation) { HasBots = true };
        var (host, heir, other) = (match.Join(), match.Join(), match.Join());
        simulation.RunUntil(() => other.Get(BotAbilityIDs).Count > 0, 30);
        // The IDs are noted on a client that stays. The wait above guarantees at least one,
        // otherwise the empty intersections below would prove nothing.
        var inherited = other.Get(BotAbilityIDs);

        host.Quit();
        simulation.Run(2);

        // Only the old IDs count, so abilities of bots that the new host creates do not fail the
        // test.
        Assert.Empty(heir.Get(BotAbilityIDs).Intersect(inherited));
        Assert.Empty(other.Get(BotAbilityIDs).Intersect(inherited));
    }

    [Fact]
    public void BotsUseEveryAbilityThatHasBotLogic()
    {
        using var simulation = new Simulation();
        var host = new Match(simulation, "Stadium") { HasBots = true }.Join("Tusker");
        // More than six living bots raise the chance that one of them gets into a situation where
        // its logic uses the ability.
        simulation.RunUntil(() => host.Get(() => NetPlayer.botsInScene.Count(bot => !bot.Damagable.IsDead) > 6), 30);
        var abilities = host.Get(() =>
        {
            // The handler stays subscribed for the whole test, so a use is also recorded while
            // another ability is being waited for.
            NetPlayerAbility.OnAnyAbilityUsingStartedEvent.Add(ability =>
            {
                if (ability.IsControlledByBot)
                    UsedByBots.Add(ability.Name);
            });
            return (
                from item in PresetsManager.Items.List
                let template = item.itemBehaviour
                where item.availableForBots && template?.Get<NetPlayerAbility>() is { canBeUsedByBots: true }
                select (Item: item.ID, Ability: template.Name)
            ).ToList();
        });

        // A bot loses what it was given when it dies, so it is given again now and then.
        var unused = abilities
            .Where(pair =>
                !Enumerable
                    .Range(0, 8)
                    .Any(_ =>
                    {
                        // Up to eight rounds of 20 seconds are allowed for an item, and Any stops
                        // at the first round in which its ability has been used.
                        Equip(simulation, host, pair.Item);
                        return simulation.TryRunUntil(() => host.Get(() => UsedByBots.Contains(pair.Ability)), 20);
                    })
            )
            .Select(pair => pair.Item)
            .ToList();

        Assert.Empty(unused);
    }

    private static void Equip(Simulation simulation, Player host, string item)
    {
        // One carrier is enough. Only when no living bot has a fitting slot is a bot's character
        // changed.
        if (host.Get(() => GiveToEveryBotThatCanCarryIt(item)) > 0)
            return;

        host.Do(() => MakeABotACarrierOf(item));
        // The new character's mesh needs time to appear, since the slots are looked up on the
        // current mesh.
        simulation.Run(1);
        Assert.NotEqual(0, host.Get(() => GiveToEveryBotThatCanCarryIt(item)));
    }

    private static void MakeABotACarrierOf(string itemID)
    {
        var slots = PresetsManager.Items.GetByID(itemID)!.applicableSlots;
        // First throws if no character open to bots has a fitting slot, which points at the
        // content and not at the bots.
        var carrier = PresetsManager.Characters.List.First(character =>
            character.availableForBots
            && slots.Exists(slot => character.meshPrefab!.Root.Transform.FindDeep(slot.Name).Exists())
        );
        NetPlayer
            .botsInScene.First(bot => !bot.Damagable.IsDead)
            .Require<NetCharacterChanger>()
            .ChangeCharacter(carrier.ID);
    }

    private static int GiveToEveryBotThatCanCarryIt(string itemID)
    {
        var item = PresetsManager.Items.GetByID(itemID)!;
        // The method is not public and is found by its name, so renaming it or changing its
        // parameters fails here at run time and not at compile time.
        var createItem = typeof(NetItemsLoader).GetMethod(
            "CreateItem",
            BindingFlags.Instance | BindingFlags.NonPublic
        )!;
        int carriers = 0;
        foreach (var bot in NetPlayer.botsInScene.Where(bot => !bot.Damagable.IsDead))
        {
            var mesh = bot.Require<NetCharacterChanger>().CurrentCharacterMesh;
            // A bot whose mesh has no slot for the item is passed over and not counted, so the
            // result is zero when nobody can carry it.
            if (ItemSlots.In(mesh).FirstOrDefault(slot => item.IsSlotNameApplicable(slot.Name)) is not { } slot)
                continue;
            createItem.Invoke(bot.Require<NetItemsLoader>(), [slot.Name, itemID]);
            carriers++;
        }
        return carriers;
    }

    /// <summary>
    /// Inactive objects are included so that an ability which is merely switched off still counts
    /// as having outlived its bot.
    /// </summary>
    private static List<int> BotAbilityIDs() =>
        [
            .. from ability in App.Engine.Scenes.FindAll<NetPlayerAbility>(includeInactive: true)
            where ability.IsControlledByBot
            select ability.ViewID,
        ];
}
