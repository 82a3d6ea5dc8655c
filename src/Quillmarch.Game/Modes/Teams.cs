namespace Quillmarch.Game.Modes;

/// <summary>The two teams, and the rules that keep them fair. Bots never count.</summary>
public static class Teams
{
    public const int Blue = 0;
    public const int Red = 1;

    /// <summary>Whether the map's mode is played by blue against red.</summary>
    public static bool AreTwo => NetGameModeManager.baseInstance?.teamsCount == 2;

    public static T Choose<T>(int allyGroup, T forBlue, T forRed, T forOthers) =>
        allyGroup switch
        {
            Blue => forBlue,
            Red => forRed,
            _ => forOthers,
        };

    public static Color ColorOf(int allyGroup) => allyGroup == Blue ? Color.Blue : Color.Red;

    public static int Opposite(int allyGroup) => allyGroup == Blue ? Red : Blue;

    /// <summary>A group that, in all likelihood, nobody else in a free-for-all has.</summary>
    public static int GroupOfOne(RandomSource random) => random.Range(3, short.MaxValue);

    /// <summary>In the order of <see cref="NetPlayer.realPlayersInScene"/>.</summary>
    public static List<Member> RealPlayers() =>
        NetPlayer.realPlayersInScene.ConvertAll(player => new Member(
            player.Damagable.AllyGroup == Blue,
            player.Require<PlayerInfo>().KillsToDeathRating
        ));

    public static int BlueSurplus(List<Member> members) => members.Sum(member => member.IsBlue ? 1 : -1);

    /// <summary>With two teams: the smaller one, or else the weaker one, or else either.</summary>
    public static int GroupForNewcomer(int teamsCount, List<Member> members, RandomSource random) =>
        teamsCount switch
        {
            0 => GroupOfOne(random),
            1 => Blue,
            2 => (BlueSurplus(members), RatingLead(members, ofBlue: true)) switch
            {
                (> 0, _) or (0, > 0) => Red,
                (< 0, _) or (0, < 0) => Blue,
                _ => random.Range(Blue, Red + 1),
            },
            _ => NetDamagable.NoGroup,
        };

    /// <summary>
    /// With two teams, for players who arrive together and cannot yet see each other: each takes the group that the
    /// rule for newcomers gives it after those before it in <paramref name="place"/> order, ties going to blue. Every
    /// client that sees the same members therefore gives each arrival the same group.
    /// </summary>
    public static int GroupAmongArrivals(List<Member> members, int place)
    {
        List<Member> arrived = [.. members];
        int group = Blue;
        for (int i = 0; i <= place; i++)
        {
            group = (BlueSurplus(arrived), RatingLead(arrived, ofBlue: true)) switch
            {
                (> 0, _) or (0, > 0) => Red,
                _ => Blue,
            };
            arrived.Add(new Member(group == Blue, 0));
        }
        return group;
    }

    /// <summary>
    /// The index of the bigger team's player whose move best evens the ratings. Null when the bigger team is not also
    /// the stronger one, unless the other is empty.
    /// </summary>
    public static int? PickToMove(List<Member> members)
    {
        bool isBlueBigger = BlueSurplus(members) > 0;
        var bigger = members.Index().Where(entry => entry.Item.IsBlue == isBlueBigger).ToList();
        float gap = RatingLead(members, isBlueBigger);
        if (bigger.Count < 2 || gap < 1 && bigger.Count < members.Count)
            return null;

        var best = bigger.MinBy(entry => GapWithout(entry.Item));
        return GapWithout(best.Item) < MathF.Abs(gap) ? best.Index : bigger[0].Index;

        float GapWithout(Member member) => MathF.Abs(gap - 2 * member.Rating);
    }

    private static float RatingLead(List<Member> members, bool ofBlue) =>
        members.Sum(member => member.IsBlue == ofBlue ? member.Rating : -member.Rating);

    public readonly record struct Member(bool IsBlue, float Rating);
}
