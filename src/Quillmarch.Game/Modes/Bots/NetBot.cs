namespace Quillmarch.Game.Modes;

/// <summary>The seeded choices of a bot: its character, its temperament and, through its items loader, its equipment.</summary>
public sealed class NetBot : NetBehaviour, IOnSpawn
{
    /// <summary>How many levels a bot's character may be above that of the room's creator.</summary>
    private const int LevelLead = 2;

    private const int SharedAreas =
        1 << NavMeshAreas.walkable | 1 << NavMeshAreas.jump | 1 << NavMeshAreas.water | 1 << NavMeshAreas.bossZone;

    private NPCBrainController brainController = null!;
    private NetNPCTargeting targeting = null!;
    private NetDamagable damagable = null!;
    private NPCMover mover = null!;

    public int SpawnOrder => 0;
    public int RandomSeed { get; private set; }
    public string CharacterIDChosenAtStart { get; private set; } = "";

    /// <summary>The navigation areas that a member of a group may walk.</summary>
    public static int WalkableAreasOf(int allyGroup) =>
        SharedAreas | 1 << (allyGroup == Teams.Blue ? NavMeshAreas.walkableForBlue : NavMeshAreas.walkableForRed);

    /// <summary>
    /// The same draws in every life, but others for each choice: from one sequence, a character would always come with
    /// the same temperament and the same gun.
    /// </summary>
    public RandomSource DrawsFor(string choice) => new(RandomSeed ^ StableHash.Of(choice));

    public void OnSpawn()
    {
        if (IsMine)
            UpdateAgentWalkableAreas();
    }

    public void ChooseRandomCharacterID()
    {
        int maxLevel =
            Network.Room is { } room && room.Properties.TryGetInt(NetConnectionManager.LevelProperty, out int level)
                ? level + LevelLead
                : int.MaxValue;
        var candidates = GameManager.Instance?.playerCharactersCollection.playableCharacters.FindAll(character =>
            character.availableForBots && character.level <= maxLevel
        );
        CharacterIDChosenAtStart = DrawsFor("character").Pick(candidates ?? [])?.ID ?? "";
    }

    public void AddBrain()
    {
        if (NetGameModeManager.baseInstance?.defaultBotBrain is { } modeBrain)
            brainController.ChangeBrain(modeBrain);
        else
            brainController.ResetToDefaultBrain();
    }

    public void UpdateAgentWalkableAreas() => mover.Agent.AreaMask = WalkableAreasOf(damagable.AllyGroup);

    protected override void OnWake()
    {
        base.OnWake();
        RandomSeed = StableHash.Of(Network.Room?.Name) + NetPlayer.botsInScene.Count;
        brainController = Require<NPCBrainController>();
        targeting = Require<NetNPCTargeting>();
        damagable = Require<NetDamagable>();
        mover = Require<NPCMover>();
        ChooseRandomCharacterID();
    }

    protected override void OnEnable() => WhileEnabled(NetCharacterChanger.OnCharacterChangedEvent, OnCharacterChanged);

    private void OnCharacterChanged(NetCharacterChanger changer)
    {
        if (!this.IsMyComponent(changer) || changer.CurrentCharacterPreset is not { } preset)
            return;

        if (preset.npcTargetingParametersOverride is { } parameters)
            targeting.targetingParameters = parameters;
        AddBrain();

        var random = DrawsFor("temperament");
        var anyType = random.Pick(Enum.GetValues<NPCBrain.BehaviourType>());
        brainController
            .CurrentBrain
            ?.behaviourType = preset.possibleBehaviours is [] ? anyType : random.Pick(preset.possibleBehaviours);
    }
}
