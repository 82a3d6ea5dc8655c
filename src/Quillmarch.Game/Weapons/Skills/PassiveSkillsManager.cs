namespace Quillmarch.Game.Weapons;

/// <summary>The passive skills: their list and toggles, the budget of points, and the multipliers that they set.</summary>
public sealed class PassiveSkillsManager : Component
{
    public static float abilitiesCooldownSpeedMultiplier = 1;
    public static float alliesRespawnTimeMultiplier = 1;
    public static float fameIncreaseMultiplier = 1;

    /// <summary>The share that is added to a victory's reward.</summary>
    public static float additionalCoinsMultiplier;

    /// <summary>Snapshots store the skills by their place here, so new ones go at the end.</summary>
    public List<PassiveSkill?> skills = [];
    public PassiveSkillToggleUI? defaultToggleUI;
    public Label? passiveSkillsCountText;

    private int _totalSkillPointsCount = -1;

    public static PassiveSkillsManager? instance
    {
        get => field.OrNull();
        private set;
    }

    /// <summary>The list without its empty entries.</summary>
    public IEnumerable<PassiveSkill> Skills => skills.OfType<PassiveSkill>();

    public int TotalSkillPointsCount
    {
        get
        {
            if (_totalSkillPointsCount < 0)
                RecalculateTotalSkillPointsCount(SaveUtility.GetCurrentRankID());
            return _totalSkillPointsCount;
        }
    }

    public int AssignedSkillPointsCount =>
        Skills.Where(skill => skill.IsEnabled).Sum(skill => skill.pointsCountRequired);

    public int AvailableSkillPointsCount => Math.Max(TotalSkillPointsCount - AssignedSkillPointsCount, 0);

    public void RecalculateTotalSkillPointsCount(int currentRankID) =>
        _totalSkillPointsCount =
            GameManager
                .Instance?.settings.ranking.ranks.Where((_, id) => id <= currentRankID)
                .Sum(rank => rank.skillPointsCount)
            ?? 0;

    public void UpdateAvailableSkillPointsText() => passiveSkillsCountText?.SetNumber(AvailableSkillPointsCount);

    protected override void OnWake()
    {
        instance = this;
        WhileAlive(SaveUtility.OnCurrentRankIDChangedEvent, RecalculateTotalSkillPointsCount);
    }

    protected override void OnStart()
    {
        defaultToggleUI?.ClearCopies();
        foreach (var skill in Skills)
        {
            defaultToggleUI?.AddCopy(skill.Name).skill = skill;
            if (SaveUtility.GetSkillEnabled(skill))
                skill.SetEnabled(true);
        }
        UpdateAvailableSkillPointsText();
    }
}
