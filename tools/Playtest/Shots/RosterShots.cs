/*
 * Builds the line-up from the presets' meshes on the bare stage, without a match. LineUp names
 * each body after its character, and both SeatRiders and the blast find the bodies again by that
 * name, so LineUp has to run first. The blast destroys them and therefore comes last. Look moves
 * the one camera around the group between the pictures.
 */
namespace Playtest;

/// <summary>All the characters side by side, with their starting items and a hat each, then ridden, then destroyed.</summary>
public static class RosterShots
{
    private const int Columns = 5;
    private const float Spacing = 9;

    public static void Take(Shoot shoot)
    {
        var client = shoot.Open("ViewStage");
        client.Do(LineUp);
        shoot.Simulation.Run(0.5);
        Look(shoot, "roster-front", yaw: 188, pitch: 27);
        Look(shoot, "roster-back", yaw: 8, pitch: 32);

        client.Do(SeatRiders);
        shoot.Simulation.Run(0.5);
        Look(shoot, "roster-riders", yaw: 345, pitch: 22);

        client.Do(() =>
        {
            foreach (var character in App.Engine.Content.All<PlayerCharacterPreset>())
            {
                var body = App.Engine.Scenes.FindObject(character.Name)!;
                // The effect is spawned first, because it needs the position of the body that is
                // then destroyed.
                App.Engine.Pool.Spawn(character.customDeathFXPrefab!, body.Transform.Position);
                body.Destroy();
            }
        });
        shoot.Simulation.Run(0.6);
        Look(shoot, "roster-blast", yaw: 188, pitch: 27);
        shoot.Simulation.Run(2);
        Look(shoot, "roster-wrecks", yaw: 188, pitch: 27);
    }

    private static void LineUp()
    {
        var engine = App.Engine;
        var hats = engine.Content.All<CustomizationItemPreset>().Where(IsHat).ToList();
        // Cheapest first. The index decides place, team colour and hat, so a change of cost can
        // move everyone after it.
        foreach (var (i, character) in engine.Content.All<PlayerCharacterPreset>().OrderBy(c => c.cost).Index())
        {
            var (row, column) = Math.DivRem(i, Columns);
            // The division of Columns is a whole one, so column 2 stands in the middle. Index 0
            // lands at x 18, z 8.1; index 7, in row 1 and column 2, at x 0, z -9.
            var position = new Vector3(Columns / 2 - column, 0, 0.9f - 1.9f * row) * Spacing;
            var body = engine.Instantiate(character.meshPrefab!, position, Quaternion.Identity);
            body.Name = character.Name;
            body.Transform.LocalScale = new Vector3(character.scale);
            // With an odd number of columns, neighbours differ in colour both along a row and
            // between rows.
            var team = engine.Content.Asset<ScriptableColor>(i % 2 == 0 ? "BlueTeamColor" : "RedTeamColor");
            body.GetInChildren<BodyRenderer>()!.OwnMaterial.SetColor(Material.TeamColor, team.Value);

            // The slots are listed before any item is added beneath them, so the additions don't
            // disturb the search.
            foreach (var slot in body.Transform.FindChildrenWithName("ItemSlot", equal: false).ToList())
            {
                // Hats start again from the first when there are more characters than hats. Any
                // other slot shares its name with the asset that holds its default item.
                var item = slot.Name.EndsWith("Hat")
                    ? hats[i % hats.Count]
                    : engine.Content.Asset<ItemSlotPreset>(slot.Name).defaultItem;
                // A slot without a default item, or whose item has no mesh, stays bare.
                if (item?.mesh is { } mesh)
                    engine.Instantiate(mesh, slot);
            }
        }
    }

    private static void SeatRiders()
    {
        var characters = App.Engine.Content.All<PlayerCharacterPreset>();
        var rider = characters.First(character => character.canBeHorseman);
        foreach (var carrier in characters.Where(character => character.mountType != NetMountable.MountType.none))
        {
            var seat = App.Engine.Scenes.FindObject(carrier.Name)!.Transform.FindDeep("MountSlot")!;
            var body = App.Engine.Instantiate(rider.meshPrefab!, seat);
            // The rider hangs below a body that is already scaled, so the carrier's scale is
            // divided out: a rider of 1.2 on a carrier of 2 gets 0.6, which shows as 1.2.
            body.Transform.LocalScale = new Vector3(rider.scale / carrier.scale);
            body.Require<Animator>().SetInteger("mountType", (int)carrier.mountType);
        }
    }

    /// <summary>
    /// Fitting the Strider's hat slot is the test for a hat, and those found are used for every
    /// character.
    /// </summary>
    private static bool IsHat(CustomizationItemPreset item) => item.IsSlotNameApplicable("StriderItemSlotHat");

    private static void Look(Shoot shoot, string name, float yaw, float pitch)
    {
        var camera = shoot.Window.Engine.Scenes.Find<Camera>()!;
        var facing = Quaternion.Euler(pitch, yaw, 0);
        camera.FieldOfView = 24;
        // Backs the camera 68 units away from a point 2 above the origin, so changing yaw or pitch
        // circles the group at a constant distance.
        camera.Transform.SetPose(Vector3.Up * 2 - facing * Vector3.Forward * 68, facing);
        shoot.Take(name);
    }
}
