/*
 * Keeps the team colour in step with whatever can change it: a new model, a new ally group, or a
 * new value in either colour variable. Each of these ends in SetCharacterTeamColor, which repaints
 * the body and the other renderers from the group that Damagable holds at that moment. The body's
 * renderer is known only after this character's NetCharacterChanger has raised its event, so until
 * then only the other renderers are painted.
 */
namespace Quillmarch.Game.Vehicle;

/// <summary>Paints a character's body in its team's colour. In a free-for-all every group has a colour of its own.</summary>
public sealed class NetCharacterMaterialManager : Component
{
    [Authored]
    private ColorReference _redTeamColor = new(Color.Red);

    [Authored]
    private ColorReference _blueTeamColor = new(Color.Blue);

    /// <summary>What to paint on something that has no character's body, such as a building.</summary>
    [Authored]
    private List<Renderer> _otherRenderers = [];

    private Renderer? _characterMeshRenderer;

    public NetDamagable Damagable { get; private set; } = null!;

    public void SetCharacterTeamColor()
    {
        Paint(_characterMeshRenderer);
        _otherRenderers.ForEach(Paint);
    }

    protected override void OnWake()
    {
        Damagable = Require<NetDamagable>();
        WhileAlive(NetCharacterChanger.OnCharacterChangedEvent, OnCharacterChanged);
        WhileAlive(NetDamagable.OnAllyGroupChangedEvent, OnAllyGroupChanged);
        // A colour without a variable behind it has no change to listen for.
        foreach (var color in (ReadOnlySpan<ColorReference>)[_redTeamColor, _blueTeamColor])
        {
            if (color.Variable is { } variable)
                WhileAlive(variable.OnValueChanged, _ => SetCharacterTeamColor());
        }
    }

    protected override void OnStart() => SetCharacterTeamColor();

    private void Paint(Renderer? renderer)
    {
        if (renderer.Exists() && renderer.Material.Has(Material.TeamColor))
            renderer.OwnMaterial.SetColor(Material.TeamColor, ColorOf(Damagable.AllyGroup));
    }

    private Color ColorOf(int allyGroup)
    {
        if (allyGroup <= Teams.Red)
            return allyGroup == Teams.Blue ? _blueTeamColor : _redTeamColor;

        // The group is the seed, so a group gets the same colour on every repaint without its
        // being stored or sent. The order of the draws matters, since each takes the next value
        // from the source.
        var random = new RandomSource(allyGroup);
        return Color.FromHsv(random.Value, random.Range(0.5f, 0.7f), random.Range(0.5f, 0.8f));
    }

    private void OnCharacterChanged(NetCharacterChanger changer)
    {
        if (!this.IsMyComponent(changer))
            return;

        _characterMeshRenderer = changer.CurrentSkinnedMeshRenderer;
        SetCharacterTeamColor();
    }

    private void OnAllyGroupChanged(NetDamagable changed, int newAllyGroup)
    {
        if (changed == Damagable)
            SetCharacterTeamColor();
    }
}
