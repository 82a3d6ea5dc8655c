global using Standing = (int Frags, int Deaths, double Minutes);

namespace Playtest;

/// <summary>
/// How well each of a kind of thing did, such as each gun, for the minutes that its carriers were alive. The rows are
/// tuples because clients share no types with the harness but the runtime's own.
/// </summary>
public static class Standings
{
    public static void Tally(this Dictionary<string, Standing> table, string name, Standing more)
    {
        var row = table.GetValueOrDefault(name);
        table[name] = (row.Frags + more.Frags, row.Deaths + more.Deaths, row.Minutes + more.Minutes);
    }

    public static void Print(this Dictionary<string, Standing> table, string title)
    {
        Console.WriteLine($"{title, -20} frags/min  deaths/min  frags  deaths  minutes");
        foreach (var (name, row) in table.OrderByDescending(entry => entry.Value.Frags / entry.Value.Minutes))
        {
            Console.WriteLine(
                $"  {name, -18} {row.Frags / row.Minutes, 9:0.00} {row.Deaths / row.Minutes, 11:0.00} "
                    + $"{row.Frags, 6} {row.Deaths, 7} {row.Minutes, 8:0.00}"
            );
        }
    }
}
