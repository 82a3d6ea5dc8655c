/*
 * Goes through all the characters in one match, placing each at the same spot for two pictures,
 * first from behind and then from inside.
 */
namespace Playtest;

/// <summary>Each character as its player sees it on a real map: from behind at a run, and in first person.</summary>
public static class SeatShots
{
    public static void Take(Shoot shoot)
    {
        var match = new Match(shoot.Simulation, "Refinery");
        var player = match.Start(shoot.Open());
        match.Enter(player);
        player.TakeTheField(0);

        foreach (string character in player.Get(() => PresetsManager.Characters.DictionaryByID.Keys.ToList()))
        {
            player.Equip(character);
            player.Respawn();
            player.Place(new Vector3(0, 0.5f, -56), new Vector3(-10, 0, 0));
            // Held until after the first picture, so that the character is caught running and
            // turning, then released for the view from inside.
            player.Devices.Press(Key.W);
            shoot.Simulation.Run(0.4);
            player.Hold(Key.D, 0.2);
            shoot.Take($"seat-behind-{character}");
            player.Devices.Release(Key.W);

            player.Do(() => player.Character.Require<FPVController>().IsInFPVMode = true);
            shoot.Simulation.Run(0.6);
            shoot.Take($"seat-inside-{character}");
            // Switched back so that the next character is again seen from behind first.
            player.Do(() => player.Character.Require<FPVController>().IsInFPVMode = false);
        }
    }
}
