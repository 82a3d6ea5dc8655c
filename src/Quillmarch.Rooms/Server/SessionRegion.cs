using Microsoft.Extensions.Logging;

namespace Quillmarch.Rooms.Server;

/// <summary>
/// How a session of a region's server hands its client to the server that holds its room, and takes in the clients that
/// the others send here.
/// </summary>
internal sealed partial class Session
{
    private TicketOffice? Tickets => server.Options.Tickets;

    /// <summary>A new room goes to the region's server that holds the fewest; false if that is this one.</summary>
    private bool PlaceElsewhere(string version, string nickName, string name, RoomOptions options)
    {
        if (Tickets is not { } tickets)
            return false;
        Await(
            Directory.PlaceRoomAsync(version, name),
            placement =>
            {
                if (placement.IsNameTaken)
                    Refuse(Notice.JoinFailed, JoinFailure.NameTaken);
                else if (placement.Server is not { } chosen || chosen.ServerId == server.Options.ServerId)
                    CreateHere(version, nickName, name, options);
                else
                    Redirect(chosen.Address, tickets.Issue(TicketKind.Create, version, name, chosen.ServerId, ""));
            },
            () => Refuse(Notice.JoinFailed, JoinFailure.Unavailable)
        );
        return true;
    }

    /// <summary>Sends the client on to the server that holds the room whose seat the directory reserved for it.</summary>
    private bool SendOn(RoomListing listing, RoomRedirect? elsewhere, Notice answered)
    {
        if (Tickets is not { } tickets || elsewhere is not var (address, reservation))
            return false;
        var kind = answered == Notice.RandomJoinFailed ? TicketKind.Match : TicketKind.Join;
        Redirect(address, tickets.Issue(kind, version!, listing.Name, listing.ServerId, reservation));
        return true;
    }

    private void Redirect(string address, string ticket)
    {
        var notice = Outbox.Begin(Notice.Redirect);
        notice.WriteName(address);
        notice.WriteString(ticket);
    }

    /// <summary>A client that another server of the region sent here, with the ticket that it gave.</summary>
    private void Redeem(string version, string nickName)
    {
        var text = reader.ReadString(Limits.TicketLength);
        (string Name, RoomOptions Options)? creating = reader.ReadBool()
            ? (reader.ReadName(), RoomOptions.Read(reader))
            : null;
        var ticket = Tickets?.Redeem(text, version);
        if (ticket is null)
        {
            server.Log.LogInformation(
                "{Address} handed in a ticket that is forged, lapsed, used or not for this server",
                peer.Address
            );
            Refuse(Notice.JoinFailed, JoinFailure.NoSuchRoom);
            return;
        }
        var failed = ticket.Kind == TicketKind.Match ? Notice.RandomJoinFailed : Notice.JoinFailed;
        if (ticket.Kind == TicketKind.Create)
        {
            // The server that chose this one named the room, if its creator left that to the server.
            if (creating is var (name, options) && (name == ticket.Room || name.Length == 0))
                CreateHere(version, nickName, ticket.Room, options);
            else
                throw new ProtocolException("a ticket to create another room");
            return;
        }
        Await(
            Directory.ClaimSeatAsync(version, ticket.Room, ticket.Reservation),
            claimed =>
            {
                if (claimed && server.Find(version, ticket.Room) is { } room)
                    MoveTo(room.Worker, () => Join(room, nickName, failed));
                else
                {
                    if (claimed)
                        Directory.ReleaseSeatAsync(version, ticket.Room).Watch(server.Log);
                    Refuse(failed, ticket.Kind == TicketKind.Match ? JoinFailure.NoMatch : JoinFailure.NoSuchRoom);
                }
            },
            () => Refuse(failed, JoinFailure.Unavailable)
        );
    }
}
