namespace Quillmarch.Game.Tests;

/// <summary>Ann, with an ability, at the origin, and her enemy Bob in front of her along +z.</summary>
public sealed class Duel : IDisposable
{
    /// <summary>The proving ground with a tall wall whose face is at x = 40.</summary>
    private const string Yard = """
        DuelYard:
          scene: true
          inherits: ProvingGround
          children:
            Wall: { layer: obstacles, position: [42, 20, 0], components: { BoxCollider: { size: [4, 40, 60] } } }
        """;

    public static readonly Vector3 BobsPlace = new(0, 0, 6);

    private readonly string item;

    public Duel(string item)
    {
        this.item = item;
        Match = new Match(Simulation, "DuelYard");
        Ann = Match.Start();

        // A pilot's board and a mule's platform work by themselves, so plainer things take their place.
        // The item may replace those in turn.
        string carrier = Ann.Get(() => CarrierOf(item));
        string[] plain = carrier switch
        {
            "Pilot" => ["JumpJets"],
            "Mule" => ["ForceField"],
            _ => [],
        };
        Ann.Equip(carrier, [.. plain, item]);
        Match.Enter(Ann);
        Ann.TakeTheField(Teams.Blue);
        Bob = Match.Join(team: Teams.Red);
    }

    public Simulation Simulation { get; } = new(Yard);
    public Match Match { get; }
    public Player Ann { get; }
    public Player Bob { get; }

    /// <summary>Where Bob's client has Ann.</summary>
    public Vector3 AnnAsSeen => Bob.Get(() => Ann.Character.Transform.Position);

    public bool IsBobHurt => Bob.Get(() => Bob.Character.Damagable.HealthFactor < 1);

    /// <summary>The key of the ability's button.</summary>
    public Key Button =>
        Ann.Get(() =>
            App
                .Engine.Content.Asset<CustomizationItemPreset>(item)
                .itemBehaviour!.Get<NetPlayerAbility>()!
                .parameters.inputButton?.GetCurrentBinding()
        ) switch
        {
            "Ability1" => Key.Q,
            "Ability2" => Key.E,
            _ => Key.Space,
        };

    public void TakePlaces()
    {
        Bob.Place(BobsPlace, lookingAt: Vector3.Zero);
        Ann.Place(Vector3.Zero, lookingAt: BobsPlace);
    }

    public void Press(bool isLong = false) => Ann.Hold(Button, isLong ? 0.5 : 0.05);

    public void Dispose() => Simulation.Dispose();

    private static string CarrierOf(string item)
    {
        var slots = App.Engine.Content.Asset<CustomizationItemPreset>(item).applicableSlots;
        return PresetsManager
            .Characters.List.OrderBy(character => character.level)
            .First(character => slots.Exists(slot => character.meshPrefab!.Root.Transform.FindDeep(slot.Name).Exists()))
            .ID;
    }
}
