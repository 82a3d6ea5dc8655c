namespace Quillmarch.Game.Net;

/// <summary>The player behind this character has been promoted. The sender's actor number is 0 offline.</summary>
public readonly record struct NewRankAchieved(int PlayerViewID, int SenderID = 0);

/// <summary>A character was killed within a second of being hit by the killer.</summary>
public readonly record struct PlayerFragged(
    int VictimViewID,
    int KillerViewID,
    int RankID,
    Vector3 VictimPosition,
    int VictimAllyGroup
);

/// <summary>The flag of this ally group was brought to the other base; the carrier may be <see cref="NetBehaviour.NoView"/>.</summary>
public readonly record struct FlagCaptured(int FlagAllyGroup, int CarrierViewID);

/// <summary>The control point at this index of the mode's list has a new owner.</summary>
public readonly record struct PointCaptured(int PointID, int AllyGroup);

/// <summary>A notice for the HUD of one player, or of everybody when there is no target.</summary>
public readonly record struct Notification(
    string Text,
    NetInGameUI.NotificationColorID ColorID,
    float ShowTime,
    bool PlaySound,
    NetworkPlayer? TargetPlayer
);
