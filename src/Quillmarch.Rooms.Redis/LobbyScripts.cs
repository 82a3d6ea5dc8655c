namespace Quillmarch.Rooms.Redis;

/// <summary>
/// The shared lobby's operations, each one script so that it happens at once for every server. Names arrive already
/// encoded (see <see cref="RedisLobby.Encode"/>), and keys are only ever built here, from those encodings. Every key
/// shares one hash tag, so the scripts also run on a cluster. Times are Redis' own, so servers need not agree on theirs.
/// </summary>
internal static class LobbyScripts
{
    private const string Prelude = """
        local P = '{quillmarch}:'
        local SERVERS = P .. 'servers'
        local function now_ms()
          local t = redis.call('TIME')
          return tonumber(t[1]) * 1000 + math.floor(tonumber(t[2]) / 1000)
        end
        local function room_key(v, r) return P .. 'room:' .. v .. ':' .. r end
        local function held_key(v, r) return P .. 'held:' .. v .. ':' .. r end
        local function index_key(v, l) return P .. 'open:' .. v .. ':' .. l end
        local function user_key(v, u) return P .. 'user:' .. v .. ':' .. u end
        local function alive(id, now)
          local lapses = redis.call('ZSCORE', SERVERS, id)
          return lapses and tonumber(lapses) > now
        end
        local function split(member)
          local at = string.find(member, ':', 1, true)
          return string.sub(member, 1, at - 1), string.sub(member, at + 1)
        end
        local function occupancy(v, r, now)
          redis.call('ZREMRANGEBYSCORE', held_key(v, r), '-inf', now)
          return tonumber(redis.call('HGET', room_key(v, r), 'players') or '0') + redis.call('ZCARD', held_key(v, r))
        end
        -- Matchmaking sees a room while it is visible, open, has a seat and its server takes players.
        local function reindex(v, r, now)
          local f = redis.call('HMGET', room_key(v, r), 'lobby', 'visible', 'open', 'max', 'server')
          if not f[1] then return end
          local occupied = occupancy(v, r, now)
          local draining = redis.call('HGET', P .. 'server:' .. f[5], 'draining') == '1'
          if f[2] == '1' and f[3] == '1' and occupied < tonumber(f[4]) and not draining then
            redis.call('ZADD', index_key(v, f[1]), occupied, r)
          else
            redis.call('ZREM', index_key(v, f[1]), r)
          end
        end
        local function remove_room(v, r)
          local f = redis.call('HMGET', room_key(v, r), 'lobby', 'server')
          if not f[1] then return end
          redis.call('ZREM', index_key(v, f[1]), r)
          redis.call('SREM', P .. 'rooms:' .. f[2], v .. ':' .. r)
          redis.call('DEL', room_key(v, r), held_key(v, r))
        end
        -- An empty reservation is a seat taken at once; any other holds the seat for a ticket until it lapses.
        local function seat(v, r, reservation, ttl, now)
          if reservation == '' then
            redis.call('HINCRBY', room_key(v, r), 'players', 1)
            redis.call('HSET', room_key(v, r), 'seated', now)
          else
            redis.call('ZADD', held_key(v, r), now + ttl, reservation)
          end
        end
        local function reap(now)
          for _, id in ipairs(redis.call('ZRANGEBYSCORE', SERVERS, '-inf', now, 'LIMIT', 0, 16)) do
            for _, m in ipairs(redis.call('SMEMBERS', P .. 'rooms:' .. id)) do remove_room(split(m)) end
            for _, m in ipairs(redis.call('SMEMBERS', P .. 'users:' .. id)) do
              local v, u = split(m)
              for _, field in ipairs(redis.call('HKEYS', user_key(v, u))) do
                if string.sub(field, 1, #id + 1) == id .. ':' then redis.call('HDEL', user_key(v, u), field) end
              end
            end
            for _, v in ipairs(redis.call('SMEMBERS', P .. 'versions:' .. id)) do
              redis.call('HDEL', P .. 'online:' .. v, id)
            end
            redis.call('DEL', P .. 'rooms:' .. id, P .. 'users:' .. id, P .. 'versions:' .. id, P .. 'server:' .. id,
              P .. 'placed:' .. id)
            redis.call('ZREM', SERVERS, id)
          end
        end

        """;

    /// <summary>The one key that every script names, so that a cluster sends them all to the node of that hash tag.</summary>
    public const string ServersKey = "{quillmarch}:servers";

    /// <summary>
    /// ARGV: server, lapse (ms), address, load, draining, grace (ms), deadline (Redis' time, ms), the number of
    /// versions, then pairs of version and players online, then pairs of room (as <c>version:room</c>) and its seats
    /// taken. Shows the server's rooms to matchmaking again as they have seats. Answers 1 if the server was listed and
    /// alive, then Redis' time.
    /// <para>
    /// The rooms and seats are what the server knew it held when it sent them. A call whose answer came too late for
    /// the server may still have taken a seat or listed a room; left so, the seat would be lost for good and the room
    /// would send its joiners to a server that does not hold it. So each room's seats are set to the server's count (only
    /// raised, though, in a room that took a seat within the grace before the server counted: that seat's answer or
    /// player may not have reached the count yet, and lowering it would give the seat twice), and a room that the server does not know of is taken out once it is older than any answer the server still waits
    /// for. A heartbeat that runs past its deadline, having waited somewhere on the way, says too little of now to do
    /// either.
    /// </para>
    /// </summary>
    public const string Heartbeat =
        Prelude
        + """
            local now = now_ms()
            local id = ARGV[1]
            reap(now)
            local known = alive(id, now) and 1 or 0
            redis.call('ZADD', SERVERS, now + tonumber(ARGV[2]), id)
            redis.call('HSET', P .. 'server:' .. id, 'address', ARGV[3], 'load', ARGV[4], 'draining', ARGV[5])
            local rooms_from = 9 + 2 * tonumber(ARGV[8])
            for i = 9, rooms_from - 1, 2 do
              redis.call('SADD', P .. 'versions:' .. id, ARGV[i])
              redis.call('HSET', P .. 'online:' .. ARGV[i], id, ARGV[i + 1])
            end
            local fresh = now <= tonumber(ARGV[7])
            local held = {}
            for i = rooms_from, #ARGV - 1, 2 do
              held[ARGV[i]] = ARGV[i + 1]
            end
            local grace = now - tonumber(ARGV[6])
            -- A seat taken this shortly before the server counted its rooms may not be in its count yet: its answer
            -- or its player may still have been on the way. Such a room's count is only ever raised.
            local counted = tonumber(ARGV[7]) - tonumber(ARGV[6])
            -- Seats held for tickets that were never handed in lapse, and a server may have begun to drain.
            for _, m in ipairs(redis.call('SMEMBERS', P .. 'rooms:' .. id)) do
              local v, r = split(m)
              if fresh and held[m] then
                local f = redis.call('HMGET', room_key(v, r), 'players', 'seated')
                if tonumber(held[m]) > tonumber(f[1] or '0') or tonumber(f[2] or '0') < counted then
                  redis.call('HSET', room_key(v, r), 'players', held[m])
                end
                reindex(v, r, now)
              elseif fresh and tonumber(redis.call('HGET', room_key(v, r), 'at') or '0') < grace then
                remove_room(v, r)
              else
                reindex(v, r, now)
              end
            end
            -- 0 tells a server that the region had lost it, as after a long outage or a Redis that started afresh.
            return { known, now }
            """;

    /// <summary>ARGV: server. Leaves the directory at once, as a lapsed heartbeat would.</summary>
    public const string Leave =
        Prelude
        + """
            redis.call('ZADD', SERVERS, 0, ARGV[1])
            reap(now_ms())
            return 1
            """;

    /// <summary>
    /// ARGV: version, room, lapse (ms). The live server that takes players and holds the fewest rooms, then has the
    /// fewest clients, for a new room of that name; 'taken' if the region lists one. Rooms placed and not yet listed, as
    /// their creators may not have reached their server, count until listed or lapsed, each once: every creator of the
    /// same name in that time is sent to the same server, which lets the first in and tells the others it is taken.
    /// </summary>
    public const string Place =
        Prelude
        + """
            local now = now_ms()
            local v, r, lapse = ARGV[1], ARGV[2], tonumber(ARGV[3])
            if redis.call('EXISTS', room_key(v, r)) == 1 then return 'taken' end
            local pending = P .. 'placing:' .. v .. ':' .. r
            local function usable(id)
              if not alive(id, now) then return nil end
              local f = redis.call('HMGET', P .. 'server:' .. id, 'address', 'draining')
              if f[1] and f[2] ~= '1' then return f[1] end
            end
            local earlier = redis.call('GET', pending)
            if earlier and usable(earlier) then return { earlier, usable(earlier) } end
            local best, bestAddress, bestRooms, bestLoad
            for _, id in ipairs(redis.call('ZRANGEBYSCORE', SERVERS, '(' .. now, '+inf')) do
              local address = usable(id)
              if address then
                redis.call('ZREMRANGEBYSCORE', P .. 'placed:' .. id, '-inf', now - lapse)
                local rooms = redis.call('SCARD', P .. 'rooms:' .. id) + redis.call('ZCARD', P .. 'placed:' .. id)
                local load = tonumber(redis.call('HGET', P .. 'server:' .. id, 'load'))
                if not best or rooms < bestRooms or rooms == bestRooms and load < bestLoad then
                  best, bestAddress, bestRooms, bestLoad = id, address, rooms, load
                end
              end
            end
            if not best then return false end
            if earlier then redis.call('ZREM', P .. 'placed:' .. earlier, v .. ':' .. r) end
            redis.call('SET', pending, best, 'PX', lapse)
            redis.call('ZADD', P .. 'placed:' .. best, now, v .. ':' .. r)
            redis.call('PEXPIRE', P .. 'placed:' .. best, lapse)
            return { best, bestAddress }
            """;

    /// <summary>ARGV: version, room, holder, lobby, visible, max, players, name, properties.</summary>
    public const string Create =
        Prelude
        + """
            local now = now_ms()
            local v, r, id = ARGV[1], ARGV[2], ARGV[3]
            if not alive(id, now) then return 'gone' end
            if redis.call('EXISTS', room_key(v, r)) == 1 then return 'taken' end
            redis.call('HSET', room_key(v, r), 'server', id, 'lobby', ARGV[4], 'visible', ARGV[5], 'open', '1',
              'max', ARGV[6], 'players', ARGV[7], 'name', ARGV[8], 'props', ARGV[9], 'at', now)
            redis.call('SADD', P .. 'rooms:' .. id, v .. ':' .. r)
            -- A room placed here now counts as one of the server's rooms.
            redis.call('ZREM', P .. 'placed:' .. id, v .. ':' .. r)
            redis.call('DEL', P .. 'placing:' .. v .. ':' .. r)
            reindex(v, r, now)
            return 'ok'
            """;

    /// <summary>
    /// ARGV: version, room, reservation, ttl, the asking server. In a room of the asking server the seat is taken at
    /// once; in another's it is held for the reservation until that lapses. Answers the state, then the room's name,
    /// visibility, size, seats taken, shown properties, holder, the holder's address, and 1 if the seat is taken.
    /// </summary>
    public const string Reserve =
        Prelude
        + """
            local now = now_ms()
            local v, r = ARGV[1], ARGV[2]
            local f = redis.call('HMGET', room_key(v, r), 'open', 'max', 'server', 'name', 'visible', 'props')
            if not f[1] or not alive(f[3], now) then return { 'missing' } end
            if f[1] ~= '1' then return { 'closed' } end
            if occupancy(v, r, now) >= tonumber(f[2]) then return { 'full' } end
            local here = f[3] == ARGV[5]
            seat(v, r, here and '' or ARGV[3], tonumber(ARGV[4]), now)
            reindex(v, r, now)
            local address = redis.call('HGET', P .. 'server:' .. f[3], 'address') or ''
            return { 'ok', f[4], f[5], f[2], tostring(occupancy(v, r, now)), f[6], f[3], address, here and '1' or '0' }
            """;

    /// <summary>
    /// ARGV: version, room, reservation, server. Turns a held seat into a player, once: a reservation that lapsed, was
    /// used already or is for another server's room answers 0.
    /// </summary>
    public const string Claim =
        Prelude
        + """
            local now = now_ms()
            local v, r = ARGV[1], ARGV[2]
            if redis.call('HGET', room_key(v, r), 'server') ~= ARGV[4] then return 0 end
            redis.call('ZREMRANGEBYSCORE', held_key(v, r), '-inf', now)
            if redis.call('ZREM', held_key(v, r), ARGV[3]) == 0 then return 0 end
            redis.call('HINCRBY', room_key(v, r), 'players', 1)
            redis.call('HSET', room_key(v, r), 'seated', now)
            reindex(v, r, now)
            return 1
            """;

    /// <summary>ARGV: version, room.</summary>
    public const string Release =
        Prelude
        + """
            local now = now_ms()
            local v, r = ARGV[1], ARGV[2]
            if redis.call('EXISTS', room_key(v, r)) == 0 then return 0 end
            if redis.call('HINCRBY', room_key(v, r), 'players', -1) < 0 then
              redis.call('HSET', room_key(v, r), 'players', 0)
            end
            reindex(v, r, now)
            return 1
            """;

    /// <summary>ARGV: version, room, holder, players, visible, open, properties. An empty value, or NUL for the
    /// properties, leaves that part as it was.</summary>
    public const string Update =
        Prelude
        + """
            local now = now_ms()
            local v, r = ARGV[1], ARGV[2]
            if redis.call('HGET', room_key(v, r), 'server') ~= ARGV[3] then return 0 end
            local fields = { 'players', 'visible', 'open' }
            for i = 1, 3 do
              if ARGV[3 + i] ~= '' then redis.call('HSET', room_key(v, r), fields[i], ARGV[3 + i]) end
            end
            if ARGV[7] ~= '\0' then redis.call('HSET', room_key(v, r), 'props', ARGV[7]) end
            reindex(v, r, now)
            return 1
            """;

    /// <summary>ARGV: version, room, holder.</summary>
    public const string Unlist =
        Prelude
        + """
            local v, r = ARGV[1], ARGV[2]
            if redis.call('HGET', room_key(v, r), 'server') ~= ARGV[3] then return 0 end
            remove_room(v, r)
            return 1
            """;

    /// <summary>
    /// ARGV: version, lobby, order (fill, spread or random), from where, how many. Answers pairs of room and shown
    /// properties; a random batch is drawn afresh each time.
    /// </summary>
    public const string Candidates =
        Prelude
        + """
            local v, l, from, n = ARGV[1], ARGV[2], tonumber(ARGV[4]), tonumber(ARGV[5])
            local rooms
            if ARGV[3] == 'fill' then rooms = redis.call('ZREVRANGE', index_key(v, l), from, from + n - 1)
            elseif ARGV[3] == 'spread' then rooms = redis.call('ZRANGE', index_key(v, l), from, from + n - 1)
            else rooms = redis.call('ZRANDMEMBER', index_key(v, l), n) end
            local answer = {}
            for _, r in ipairs(rooms) do
              table.insert(answer, r)
              table.insert(answer, redis.call('HGET', room_key(v, r), 'props') or '')
            end
            return answer
            """;

    /// <summary>ARGV: version, user, server, session, room (empty for none).</summary>
    public const string SetPresence =
        Prelude
        + """
            local v, u, id = ARGV[1], ARGV[2], ARGV[3]
            redis.call('HSET', user_key(v, u), id .. ':' .. ARGV[4], ARGV[5])
            redis.call('SADD', P .. 'users:' .. id, v .. ':' .. u)
            return 1
            """;

    /// <summary>ARGV: version, user, server, session.</summary>
    public const string ClearPresence =
        Prelude
        + """
            local v, u, id = ARGV[1], ARGV[2], ARGV[3]
            redis.call('HDEL', user_key(v, u), id .. ':' .. ARGV[4])
            for _, field in ipairs(redis.call('HKEYS', user_key(v, u))) do
              if string.sub(field, 1, #id + 1) == id .. ':' then return 1 end
            end
            redis.call('SREM', P .. 'users:' .. id, v .. ':' .. u)
            return 1
            """;

    /// <summary>ARGV: version, then users. Answers, for each, whether it is online and the name of a room it is in.</summary>
    public const string Friends =
        Prelude
        + """
            local answer = {}
            for i = 2, #ARGV do
              local places = redis.call('HVALS', user_key(ARGV[1], ARGV[i]))
              local room = ''
              for _, place in ipairs(places) do if place ~= '' then room = place end end
              table.insert(answer, #places > 0 and 1 or 0)
              table.insert(answer, room)
            end
            return answer
            """;

    /// <summary>ARGV: version.</summary>
    public const string CountOnline =
        Prelude
        + """
            local total = 0
            for _, count in ipairs(redis.call('HVALS', P .. 'online:' .. ARGV[1])) do total = total + tonumber(count) end
            return total
            """;
}
