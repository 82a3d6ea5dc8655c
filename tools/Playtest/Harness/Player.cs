namespace Playtest;

/// <summary>
/// A client in a <see cref="Match"/>. Captured by a lambda, it stands for its character on whichever client runs that
/// lambda: <c>ann.Get(() => bob.Character.Damagable.Health)</c> is Bob's health as Ann sees it.
/// </summary>
public sealed class Player(Simulation simulation, Client client)
{
    public Client Client => client;
    public GameEngine Engine => client.Engine;

    /// <summary>Its keyboard, mouse and gamepad.</summary>
    public InputDevices Devices => Engine.Input.Devices;

    /// <summary>The view of the character with which it last took the field.</summary>
    public int ViewID { get; private set; }

    /// <summary>For use inside <see cref="Do"/> and <see cref="Get"/> only.</summary>
    public NetPlayer Character => NetPlayer.FindByViewID(ViewID)!;

    /// <summary>As its own client has it.</summary>
    public Vector3 Position => Get(() => Character.Transform.Position);

    /// <summary>As its own client has it.</summary>
    public float Health => Get(() => Character.Damagable.Health);

    public void Do(Action action) => client.Do(action);

    public T Get<T>(Func<T> query) => client.Get(query);

    /// <summary>For use inside <see cref="Do"/> and <see cref="Get"/> only: the character's gun or ability of a class.</summary>
    public T? Item<T>()
        where T : class =>
        Character
            .ItemsLoader.instantiatedItems.Values.Select(item => item.itemBehaviour.OrNull()?.Get<T>())
            .FirstOrDefault(found => found is not null);

    /// <summary>Writes a character and items into the profile; they take effect at the next spawn.</summary>
    public void Equip(string? character, params string[] items) =>
        Do(() =>
        {
            if (character is not null)
            {
                SaveUtility.SetCharacterIsBought(character, true);
                SaveUtility.SetCurrentCharacterID(character);
            }

            string characterID = SaveUtility.GetCurrentCharacterID();
            foreach (string itemID in items)
            {
                var model = PresetsManager.Characters.GetByID(characterID)!.meshPrefab!.Root.Transform;
                var item = App.Engine.Content.Asset<CustomizationItemPreset>(itemID);
                var slot =
                    item.applicableSlots.Find(slot => model.FindDeep(slot.Name).Exists())
                    ?? throw new ArgumentException($"{characterID} has no slot for {itemID}");
                SaveUtility.SetItemsCount(characterID, itemID, 1);
                SaveUtility.SetItemInSlot(characterID, slot.Name, itemID);
            }
        });

    /// <summary>Waits out the banner, leaves the garage, and waits until the character can be hurt.</summary>
    public void TakeTheField(int? team = null)
    {
        simulation.RunUntil(() => Get(() => NetPlayer.LocalPlayer.Exists()));
        ViewID = Get(() => NetPlayer.LocalPlayer!.ViewID);
        Do(() =>
        {
            if (team is { } group && NetGameModeManager.baseInstance!.teamsCount == 2)
                Character.Damagable.AllyGroup = group;
            LeaveGarage();
        });
        WaitUntilVulnerable();
    }

    /// <summary>Starts a new life at once, with what the profile now says.</summary>
    public void Respawn()
    {
        Do(() => Character.Spawnable.Respawn(false));
        WaitUntilVulnerable();
    }

    /// <summary>Puts the character somewhere, facing and looking at a point, and lets the others catch up.</summary>
    public void Place(Vector3 position, Vector3 lookingAt)
    {
        Teleport(position, lookingAt);
        simulation.Run(1);
    }

    /// <summary>
    /// Puts the character somewhere, facing and looking at a point, and runs no time: the other clients see it there
    /// once its next state has reached them.
    /// </summary>
    public void Teleport(Vector3 position, Vector3 lookingAt) =>
        Do(() =>
        {
            Character.Movable.Teleport(position, Quaternion.LookRotation((lookingAt - position).Flat));
            CameraController.Instance?.SetLookDirection((lookingAt - position).Flat);
        });

    /// <summary>Turns the camera until the crosshair is on a point.</summary>
    public void AimAt(Vector3 point)
    {
        // The camera moves as it turns, so each correction leaves a smaller error.
        for (int i = 0; i < 6; i++)
        {
            Do(() =>
            {
                var camera = CameraController.Instance!;
                var (aim, wanted) = (camera.AimVector, point - camera.Transform.Position);
                float yaw = camera.HorizontalRotationSmoothed + Vector3.SignedAngle(aim.Flat, wanted.Flat, Vector3.Up);
                float pitch = camera.VerticalRotationSmoothed + aim.Elevation() - wanted.Elevation();
                camera.SetLookDirection(Quaternion.Euler(Math.Clamp(pitch, -89, 89), yaw, 0) * Vector3.Forward);
            });
            simulation.Step();
        }

        simulation.Step();
    }

    /// <summary>Holds a key, mouse button or gamepad button down for a while.</summary>
    public void Hold(Key key, double seconds)
    {
        Devices.Press(key);
        simulation.Run(seconds);
        Devices.Release(key);
        simulation.Step();
    }

    /// <summary>From now on it plays by itself, from the garage on, through its keyboard and mouse.</summary>
    public void StartAutopilot() => Do(() => Resident.Add<Autopilot>());

    public void Quit() => simulation.Quit(client);

    /// <summary>As the garage's own button does, but with the character that the profile names now.</summary>
    private static void LeaveGarage()
    {
        if (GarageManager.Instance is { Object.ActiveSelf: true } garage)
        {
            garage.SelectCar(SaveUtility.GetCurrentCharacterID());
            garage.ToMainMenuPressed();
        }
        else
        {
            NetGameModeManager.baseInstance!.ActivateLocalPlayer();
        }
    }

    private void WaitUntilVulnerable()
    {
        simulation.Step(2);
        simulation.RunUntil(() => Get(() => Character.Damagable is { IsDead: false, IsVulnerable: true, Health: > 0 }));
    }
}
