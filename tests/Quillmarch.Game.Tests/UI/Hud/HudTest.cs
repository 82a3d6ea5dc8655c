/*
 * Gives the HUD tests a simulation of their own, input helpers that let time pass after each
 * action, and readers for widgets and their text. A test joins players to a match in that
 * simulation, acts through Press, Click or Kill, and then compares what Shows, Find or Texts
 * returns. Simulated time advances only when something runs it, so a check made straight after a
 * direct change may still see the old HUD.
 */
namespace Quillmarch.Game.Tests;

/// <summary>Plays through the real HUD, and reads what it draws.</summary>
public abstract class HudTest : IDisposable
{
    protected Simulation Simulation { get; } = new();

    public void Dispose()
    {
        Simulation.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static bool Shows(Player player, string path) => player.Engine.UI.Find(path) is not null;

    /// <summary>
    /// For widgets that have to be there: a missing one fails with its path in the message, where
    /// Shows would return false.
    /// </summary>
    protected static Widget Find(Player player, string path) =>
        player.Engine.UI.Find(path) ?? throw new InvalidOperationException($"{path} is not shown");

    /// <summary>The labels shown under a widget, in drawing order.</summary>
    protected static List<Label> Labels(Player player, string path) =>
        Find(player, path).GetAllInChildren<Label>().FindAll(label => label.Text != "");

    protected static List<string> Texts(Player player, string path) =>
        Labels(player, path).ConvertAll(label => label.Text);

    /// <summary>Whether a part of the tag over a character is shown to a player.</summary>
    protected static bool Sees(Player viewer, Player seen, string part) =>
        viewer.Get(() => seen.Character.Transform.Find("Tag")!.FindDeep(part)!.Object.ActiveInHierarchy);

    protected static int Credits(Player player) =>
        player.Get(() => SaveUtility.GetCurrencyAmount(App.Engine.Content.Asset<Currency>("Credits")));

    /// <summary>
    /// Advances this class's Simulation, so the player must belong to it. The pause after each key
    /// makes a repeated key count as separate presses.
    /// </summary>
    protected void Press(Player player, params Key[] keys)
    {
        foreach (var key in keys)
        {
            player.Devices.Tap(key);
            Simulation.Run(0.2);
        }
    }

    protected void Click(Player player, params string[] paths)
    {
        foreach (string path in paths)
        {
            player.Engine.UI.Click(path);
            Simulation.Run(0.2);
        }
    }

    protected void Kill(Player killer, Player victim)
    {
        // A victim that is dead or still invulnerable would not take the damage, so this waits
        // first. That lets a test kill the same player several times in a row.
        Simulation.RunUntil(() =>
            victim.Get(() => victim.Character.Damagable is { IsDead: false, IsVulnerable: true })
        );
        killer.Do(() => victim.Character.Damagable.TakeDamage(1e9f, killer.Character.Damagable));
        Simulation.RunUntilAll(() => victim.Character.Damagable.IsDead);
        Simulation.Run(0.2);
    }
}
