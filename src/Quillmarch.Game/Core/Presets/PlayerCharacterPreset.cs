namespace Quillmarch.Game.Core;

/// <summary>One playable machine or creature.</summary>
public sealed class PlayerCharacterPreset : PresetWithID
{
    /// <summary>From 0. Quick games bring characters of like level together.</summary>
    public int level;

    /// <summary>The body. Its descendants whose names contain "ItemSlot" are the item slots.</summary>
    public Template? meshPrefab;
    public Template? customDeathFXPrefab;
    public Sprite? icon;

    [TextKey]
    public string localizedNameKey = "";

    [TextKey]
    public string localizedDescriptionKey = "";
    public int cost;
    public float scale = 1;
    public List<PlayerStatModifier> statMultipliers = [];
    public List<ScriptableTag> tags = [];
    public Vector3Reference fpvMeshOffset = new(0, 5, 0);
    public CameraParameters? fpvCameraParameters;

    /// <summary>Whether the body tilts with the ground.</summary>
    public bool updateGroundNormal;
    public bool alwaysStrafing;
    public bool canStrafe;
    public bool ignoreFallDamage;
    public bool updateTurretRotation = true;
    public bool createsDust = true;

    /// <summary>The depth of water that covers the character.</summary>
    public float characterHeight = 5;
    public bool availableForBots = true;
    public NetNPCTargetingParameters? npcTargetingParametersOverride;
    public List<NPCBrain.BehaviourType> possibleBehaviours = [];
    public AutoAimParameters? autoAimParameters;
    public int minRankToUnlock;
    public List<CurrencyLootItem> currencyLootItems = [];
    public bool updateAnimator;
    public PluggableSoundsContainer? voicePhrases;
    public bool isBluePrint;
    public bool isBluePrintMustBeFound;
    public Sprite? bluePrintSprite;
    public List<Material> materials = [];
    public NetMountable.MountType mountType;

    /// <summary>Whether the character can ride others.</summary>
    public bool canBeHorseman;
    public float wheelDiameter = 1;
    public SoundClip? EngineSound;
}
