/*
 * Runs the trials declared by the ITrials classes and checks that shipped abilities are covered by
 * them. For a trial, the state of Ann after a fresh start is written down as text before the first
 * press. The trial then plays three times, once until its effect shows and twice cut short by a
 * death or a respawn, and after each the same text must come back on both clients. A new ability
 * needs a trial in some ITrials class, which is found by reflection.
 */
namespace Quillmarch.Game.Tests;

public sealed class AbilityTests
{
    /// <summary>
    /// Implementations need a public parameterless constructor. Two trials with the same name make
    /// ToDictionary throw, which fails the whole class, so an item may have one trial per kind of
    /// press.
    /// </summary>
    private static readonly Dictionary<string, Trial> Trials = typeof(ITrials)
        .Assembly.GetTypes()
        .Where(type => type.IsClass && type.IsAssignableTo(typeof(ITrials)))
        .SelectMany(type => ((ITrials)Activator.CreateInstance(type)!).All)
        .ToDictionary(trial => trial.Name);

    public static TheoryData<string> TrialNames => [.. Trials.Keys];

    [Fact]
    public void EveryUseOfEveryShippedAbilityHasATrial()
    {
        using var simulation = new Simulation();
        // Names are built by making a throwaway Trial, so they follow the same rule as the real
        // ones. An ability with a long press action yields two names, any other yields one.
        var uses = new Match(simulation)
            .Start()
            .Get(() =>
                (
                    from item in PresetsManager.Items.List
                    let ability = item.itemBehaviour?.Get<NetPlayerAbility>()
                    where ability is not null
                    from isLongPress in ability.hasLongPressAction ? new[] { false, true } : [false]
                    select new Trial(item.ID, _ => true) { IsLongPress = isLongPress }.Name
                ).ToList()
            );

        Assert.Empty(uses.Except(Trials.Keys));
    }

    [Theory, MemberData(nameof(TrialNames))]
    public void ItHasItsEffectAndADeathOrRespawnInMidUseLeavesNothingBehind(string name)
    {
        var trial = Trials[name];
        using var duel = new Duel(trial.Item);
        // The baseline is taken before anything is pressed, but after the same respawn and wait as
        // the later descriptions, so only the ability can make a difference.
        var untouched = AfterAFreshStart(duel, trial);
        duel.TakePlaces();
        trial.Arrange?.Invoke(duel);
        // A trial with a follow-up step is exempt from this check.
        Assert.False(
            trial.Then is null && trial.Effect(duel),
            "The effect holds before the press, so it proves nothing."
        );

        duel.Press(trial.IsLongPress);
        // The follow-up, such as a second press or a held trigger, comes before the wait because
        // the effect may depend on it.
        trial.Then?.Invoke(duel);
        duel.Simulation.RunUntil(() => trial.Effect(duel));

        Assert.Equal(untouched, AfterAFreshStart(duel, trial));

        // A death, and a respawn that comes with none, such as a mode's new round.
        foreach (bool dies in new[] { true, false })
        {
            duel.TakePlaces();
            trial.Arrange?.Invoke(duel);
            duel.Press(trial.IsLongPress);
            // The interruption comes 0.2 seconds after the press is let go. The follow-up is not
            // run in these rounds.
            duel.Simulation.Run(0.2);
            duel.Ann.Do(() =>
            {
                if (dies)
                    duel.Ann.Character.Damagable.InstaKill();
                else
                    duel.Ann.Character.Spawnable.Respawn(false);
            });
            duel.Simulation.Run(0.5);

            Assert.Equal(untouched, AfterAFreshStart(duel, trial));
        }
    }

    /// <summary>Gives both players a new life, lets what was launched run out, and describes Ann on both clients.</summary>
    private static string[] AfterAFreshStart(Duel duel, Trial trial)
    {
        duel.Ann.Respawn();
        duel.Bob.Respawn();
        // Twenty seconds let projectiles, status effects and cooldowns expire, so that what is
        // still there afterwards counts as left behind.
        duel.Simulation.Run(20);
        var (ann, outliving) = (duel.Ann, trial.Outliving);
        return
        [
            ann.Get(() => Describe(ann.Character, outliving)),
            duel.Bob.Get(() => Describe(ann.Character, outliving)),
        ];
    }

    private static string Describe(NetPlayer character, string[] outliving)
    {
        var (movable, damagable) = (character.Movable, character.Damagable);
        var body = character.Require<NetCharacterChanger>().CurrentSkinnedMeshRenderer!;
        var scene = App.Engine.Scenes;
        // Networked objects count unless they belong to the room, are players, are equipped items
        // or are named by the trial as allowed to outlive the use. Only names are compared, and
        // Except also drops repeats.
        var leftovers = scene
            .FindAll<NetworkView>(includeInactive: true)
            .Where(view => !view.IsRoomObject && !view.Get<NetPlayer>().Exists() && !IsEquipped(view))
            .Select(view => view.Name)
            .Except(outliving);
        // The values are joined to one string, so a failed comparison shows at a glance which of
        // them an ability forgot to restore. A value that a new ability changes has to be added
        // here to be watched.
        object[] state =
        [
            (
                movable.maxMoveSpeed.Value,
                movable.Drag.Value,
                movable.ReceivedPushMultiplier.Value,
                movable.CurrentGravity
            ),
            (movable.applyGravity, movable.updateRotation, movable.IgnoreInput, movable.AllMovementDisabled),
            (movable.acceleration, movable.stoppingForce, character.Require<FallDamage>().ignoreFallDamage),
            (
                damagable.TakenDamageMultiplier.Value,
                damagable.IsVulnerable,
                character.Require<NetGunSelector>().CanShoot.Value
            ),
            (body.Enabled, body.Material.Blend, character.Require<NetInvisibilityHandler>().IsInvisible),
            $"loops: {scene.FindAll<SoundSource>().Count(source => source is { Loop: true, IsPlaying: true })}",
            $"leftovers: {string.Join(' ', leftovers)}",
        ];
        return string.Join(' ', state);

        // An item is equipped when its owner's loader still lists it, so one that was dropped from
        // the list but not destroyed is reported.
        static bool IsEquipped(NetworkView view) =>
            view.Get<ItemBehaviour>() is { Owner: { } owner, InstantiatedItem: { } item }
            && owner.ItemsLoader.instantiatedItems.ContainsValue(item);
    }
}
