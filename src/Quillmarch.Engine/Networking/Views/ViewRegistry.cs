/*
 * Keeps the table of networked objects and runs their lives. Create checks the rights, sends the
 * creation and builds the object here from the same message; ReceiveCreation makes the like checks
 * on other clients before the shared Build. Build reaches Add, which binds the view, lists it and
 * starts its streaming before the object wakes. Every removal goes through Remove, whose IsGone
 * mark keeps a view from being withdrawn twice when its object's OnDestroy comes later. Limits on
 * what guests own are counted from guestsViews, which must stay in step with views.
 */
using Quillmarch.Rooms.Protocol;

namespace Quillmarch.Engine.Networking;

/// <summary>The room's views by id, and their creation and destruction on every client.</summary>
internal sealed class ViewRegistry(NetworkService network)
{
    /// <summary>The most objects that one guest may own at a time, of all templates together.</summary>
    public const int MostOwnedByGuest = 128;

    private readonly Dictionary<int, NetworkView> views = [];

    // The template and owner of each view created by a guest, for counting what each one has.
    private readonly Dictionary<int, (int Owner, Template Template)> guestsViews = [];
    /// <summary>
    /// This writer and the reader below are shared by all creations. Both are done with before
    /// Build wakes the copy, because a waking component may call Create itself and overwrite them.
    /// </summary>
    private readonly PacketWriter writer = new();
    private readonly PacketReader reader = new();
    private int lastSerial;

    public NetworkView? Find(int id) => views.GetValueOrDefault(id).OrNull();

    /// <summary>Every client builds a scene in the same order, so counting gives the same ids everywhere.</summary>
    public void AddPlaced(IReadOnlyList<SceneObject> roots)
    {
        // The first view gets serial 1, under creator 0, which no player's views use.
        int serial = 0;
        foreach (var view in roots.SelectMany(root => root.GetAllInChildren<NetworkView>(includeInactive: true)))
            Add(view, ViewIds.Of(0, ++serial), owner: null, NetworkValues.Empty);
    }

    public SceneObject Create(
        MessageKind kind,
        Template template,
        Vector3 position,
        Quaternion rotation,
        ReadOnlySpan<object?> data
    )
    {
        if (template.Get<NetworkView>() is null)
            throw new InvalidOperationException($"{template} has no {nameof(NetworkView)} on its root.");
        if (!MayCreate(template, network.IsMaster))
            throw new InvalidOperationException($"This client has no right to create {template}.");
        // Checks the limit before anything is sent. Room objects have no owner to count against,
        // and the master is exempt.
        if (
            kind == MessageKind.Create
            && !network.IsMaster
            && WhyRefused(network.LocalPlayer.ActorNumber, template) is { } why
        )
            throw new InvalidOperationException($"This client {why}.");

        writer.Clear();
        writer.WriteString(template.Name);
        WireType.Write(writer, position);
        WireType.Write(writer, rotation);
        NetworkValues.Write(writer, data);
        // The object is built here from the stamped message and not from the arguments, so this
        // client gets the same bounded position and rotation as the others.
        var message = network.Stamp(kind, NextId(), writer.Written);

        // The others hear of the object before it wakes here, and so before anything that it sends.
        var creation = ReadCreation(message);
        network.Client.Send(message);
        return Build(message, creation, network.IsMaster);
    }

    /// <summary>
    /// A refusal is thrown as a ProtocolException, which RoomListener.OnMessage catches, so just
    /// this message is dropped.
    /// </summary>
    public void ReceiveCreation(in RoomMessage message)
    {
        // An id already in use is skipped without a fault, so a creation that comes twice leaves
        // the first object alone.
        if (Find(message.View) is not null)
            return;

        var creation = ReadCreation(message);
        // Taken from the message and not from who is master now, since the master may have changed
        // while it was under way.
        bool isFromMaster = message.Rights.HasFlag(SenderRights.Master);
        if (!MayCreate(creation.Template, isFromMaster))
            throw new ProtocolException($"the sender has no right to create {creation.Template}");
        if (
            message.Kind == MessageKind.Create
            && !isFromMaster
            && WhyRefused(message.Sender, creation.Template) is { } why
        )
            throw new ProtocolException($"refused {creation.Template}: the sender {why}");
        Build(message, creation, isFromMaster);
    }

    /// <summary>
    /// Withdrawing first tells the room and marks the view gone. When the object's OnDestroy then
    /// reaches OnDestroyedLocally, Remove returns false and no second message goes out.
    /// </summary>
    public void Destroy(NetworkView view)
    {
        Withdraw(view);
        Discard(view);
    }

    /// <summary>
    /// Removes without sending, as the room already knows. An id that is not listed is ignored,
    /// since the object may have gone here first.
    /// </summary>
    public void ReceiveDestruction(int id)
    {
        if (Find(id) is not { } view)
            return;
        Remove(view);
        Discard(view);
    }

    public void DestroyCreated()
    {
        // Copied to a list, because Destroy takes entries out of views during the loop.
        foreach (var view in views.Values.Where(view => !ViewIds.IsPlaced(view.Id)).ToList())
            Destroy(view);
    }

    public void DestroyOwnedBy(NetworkPlayer player)
    {
        // Each view is looked up again by its id, so one that an earlier destruction has already
        // taken along is passed over. Nothing is sent, and room objects stay, having no owner.
        foreach (var view in views.Values.Where(view => view.Owner == player).ToList())
            ReceiveDestruction(view.Id);
    }

    /// <summary>An object of ours that went down with its parent must not be left for later joiners to create.</summary>
    public void OnDestroyedLocally(NetworkView view)
    {
        if (view.IsMine && !ViewIds.IsPlaced(view.Id))
            Withdraw(view);
        else
            Remove(view);
    }

    /// <summary>
    /// Forgets the views without destroying their objects or telling the room. With IsGone set, the
    /// streams drop them, and a later OnDestroy sends nothing.
    /// </summary>
    public void Clear()
    {
        foreach (var view in views.Values)
            view.IsGone = true;
        views.Clear();
        guestsViews.Clear();
    }

    private static bool MayCreate(Template template, bool isMaster) =>
        template.Get<NetworkView>()!.CreatedBy switch
        {
            ViewCreator.Anyone => true,
            ViewCreator.Master => isMaster,
            _ => false,
        };

    /// <summary>Why a guest may not own one more of a template, or null if it may.</summary>
    private string? WhyRefused(int owner, Template template)
    {
        int ofAll = 0,
            ofTemplate = 0;
        // Counts afresh on each request, so there is no separate tally to keep in step.
        foreach (var (each, kind) in guestsViews.Values)
        {
            if (each != owner)
                continue;
            ofAll++;
            if (kind == template)
                ofTemplate++;
        }

        int bound = template.Get<NetworkView>()!.MostPerOwner;
        // The counts leave out the object being asked for, so with a bound of 32 an owner of 31
        // may have one more and an owner of 32 may not.
        if (ofTemplate >= bound)
            return $"already owns {bound} of them, as many as one player may";
        if (ofAll >= MostOwnedByGuest)
            return $"already owns {MostOwnedByGuest} objects, as many as one player may";
        return null;
    }

    private static void Discard(NetworkView view)
    {
        // Only a copy with a Renewal and no parent is marked for retiring; any other is simply
        // destroyed.
        if (view is { Renewable: true, Object.Renewal: not null } && view.Object.Transform.Parent is null)
            view.Object.IsRetiring = true;
        view.Object.Destroy();
        // The object is already on its way out when the receivers hear of it. Those that never
        // woke, or are already destroyed, are left out.
        foreach (var receiver in view.Receivers)
        {
            if (receiver is { HasWoken: true, IsDestroyed: false })
                receiver.OnViewGone();
        }
    }

    /// <summary>
    /// Reads name, position, rotation and data in the order in which Create writes them; a change
    /// to one needs the same change in the other. The data must come last, because
    /// NetworkValues.Read expects the packet to end after it.
    /// </summary>
    private (Template Template, Vector3 Position, Quaternion Rotation, NetworkValues Data) ReadCreation(
        in RoomMessage message
    )
    {
        var template = network.Engine.Content.FindTemplate(
            reader.Open(message.Payload).ReadString(Limits.NameLength, network.ReceivedTexts)
        );
        if (template?.Get<NetworkView>() is null)
            throw new ProtocolException("not a networked template");
        return (
            template,
            WireType.Read<Vector3>(reader, network),
            WireType.Read<Quaternion>(reader, network),
            NetworkValues.Read(reader, network)
        );
    }

    private SceneObject Build(
        RoomMessage message,
        (Template Template, Vector3 Position, Quaternion Rotation, NetworkValues Data) creation,
        bool isFromMaster
    )
    {
        var owner = message.Kind == MessageKind.Create ? network.PlayerOf(message.Sender) : null;
        // Entered before the copy is made, so that whatever the copy creates as it wakes is
        // counted on top of it. What the master creates is not entered.
        if (owner is not null && !isFromMaster)
            guestsViews[message.View] = (owner.ActorNumber, creation.Template);
        var template = creation.Template;
        if (!template.Get<NetworkView>()!.Renewable)
            return MakeCopy(template, message.View, owner, creation, renewable: false);

        // A renewed copy wakes exactly as a new one would, after its view has the new id, owner and creation data.
        if (network.Engine.Pool.TakeRetired(template, creation.Position, creation.Rotation) is { } renewed)
        {
            Add(renewed.Require<NetworkView>(), message.View, owner, creation.Data);
            // Follows the template, so a copy whose template root is inactive stays inactive, as a
            // new one would.
            renewed.SetActive(template.Root.ActiveSelf);
            return renewed;
        }
        return MakeCopy(template, message.View, owner, creation, renewable: true);
    }

    // Apart from the method above, so that a renewal does not pay for the closure.
    private SceneObject MakeCopy(
        Template template,
        int id,
        NetworkPlayer? owner,
        (Template Template, Vector3 Position, Quaternion Rotation, NetworkValues Data) creation,
        bool renewable
    )
    {
        // Add runs in the prepare step, so that components find their id, owner and creation data
        // when they wake.
        if (!renewable)
            return network.Engine.Instantiate(
                template,
                creation.Position,
                creation.Rotation,
                prepare: copy => Add(copy.Require<NetworkView>(), id, owner, creation.Data)
            );

        // Links the template's parts to the copy's; Renewal.Attach needs these pairs to make the
        // copy reusable.
        List<(ScenePart Original, ScenePart Copy)> pairs = [];
        return network.Engine.Instantiate(
            template.Root,
            parent: null,
            pairs,
            copy =>
            {
                // This overload of Instantiate is given no pose, so it is set here, before the
                // copy wakes.
                copy.Transform.SetPose(creation.Position, creation.Rotation);
                Add(copy.Require<NetworkView>(), id, owner, creation.Data);
                Renewal.Attach(template, copy, pairs);
            }
        );
    }

    /// <summary>
    /// Serials run from 1 to MaxSerial and then begin again at 1, since MaxSerial % MaxSerial + 1
    /// is 1. After such a turn an old id may still be in use, so the loop goes on to the next free
    /// one.
    /// </summary>
    private int NextId()
    {
        int id;
        do
        {
            lastSerial = lastSerial % ViewIds.MaxSerial + 1;
            id = ViewIds.Of(network.LocalPlayer.ActorNumber, lastSerial);
        } while (Find(id) is not null);
        return id;
    }

    private void Add(NetworkView view, int id, NetworkPlayer? owner, NetworkValues data)
    {
        // Must come before Streams.Add, which ignores a view whose Streamed list is empty; Bind is
        // what fills that list.
        view.Bind(id, owner, data);
        views[id] = view;
        network.Streams.Add(view);
    }

    private void Withdraw(NetworkView view)
    {
        // Sends only if the view was still listed, so the room hears of a destruction once, and
        // never of a copy that it does not know.
        if (Remove(view))
            network.Client.Send(network.Stamp(MessageKind.Destroy, view.Id, default));
    }

    private bool Remove(NetworkView view)
    {
        // A gone view keeps its old id, which may by now belong to another: after Clear, a new
        // scene's placed views count from 1 again. Without the IsGone test, the late OnDestroy of
        // an old view would take the new one out of the table.
        bool wasListed = !view.IsGone && views.Remove(view.Id);
        if (wasListed)
            guestsViews.Remove(view.Id);
        view.IsGone = true;
        return wasListed;
    }
}
