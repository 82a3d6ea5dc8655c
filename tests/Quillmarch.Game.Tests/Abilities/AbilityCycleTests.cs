using System.Reflection;

namespace Quillmarch.Game.Tests;

/// <summary>What all abilities share.</summary>
public sealed class AbilityCycleTests
{
    [Fact]
    public void AnEarlyEndShortensTheCooldownAndTheLastChargeTakesTheAbilityOutOfTheRoom()
    {
        using var duel = new Duel("ForceField");
        var ann = duel.Ann;
        duel.TakePlaces();
        ann.Do(() =>
        {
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
        duel.Simulation.Run(0.95);
        duel.Press();
        duel.Simulation.Run(3);
        Assert.False(ann.Get(() => ann.Item<NetForceFieldAbility>()!.IsReady));
        duel.Simulation.Run(0.75);

        duel.Press();
        Assert.True(ann.Get(() => ann.Character.Damagable.TakenDamageMultiplier.Value) < 1);
        duel.Simulation.Run(4.5);
        Assert.Equal(1, ann.Get(() => ann.Character.Damagable.TakenDamageMultiplier.Value));
        Assert.Null(duel.Bob.Get(ann.Item<NetForceFieldAbility>));
        Assert.Null(duel.Match.Join().Get(ann.Item<NetForceFieldAbility>));
    }

    [Fact]
    public void EveryCallOfEveryAbilityIsTakenFromItsOwnerOnly()
    {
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
        var inherited = other.Get(BotAbilityIDs);

        host.Quit();
        simulation.Run(2);

        Assert.Empty(heir.Get(BotAbilityIDs).Intersect(inherited));
        Assert.Empty(other.Get(BotAbilityIDs).Intersect(inherited));
    }

    private static List<int> BotAbilityIDs() =>
        [
            .. from ability in App.Engine.Scenes.FindAll<NetPlayerAbility>(includeInactive: true)
            where ability.IsControlledByBot
            select ability.ViewID,
        ];
}
