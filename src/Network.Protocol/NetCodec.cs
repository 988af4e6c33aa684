/*
 * Turns the protocol's message objects into packets and back, and lets a stream packet be
 * re-addressed without being decoded. Encode picks a case by the message's type and writes head
 * and fields through a WireWriter; TryDecode reads the head, has Read build the message, and hands
 * it out only if the reader has not failed and stands at the packet's end. The format is written
 * down nowhere but in the order of calls, so the write side, the read side and, for streams, the
 * skip side must change together. TryReadStream finds the offsets that StampStream then uses to
 * replace the sender. Encode, SizeOf and StampStream share one scratch writer per thread, and each
 * resets it before use.
 */
using System.Numerics;

namespace Wobblepot.Network.Protocol;

/// <summary>
/// The binary form of every message: one kind byte, the room id, then the message's fields in
/// declaration order. View ids travel in their own short form (<see cref="WireWriter.ViewId"/>),
/// and an int value from 0 to 127 rides in its kind byte. Decoding never throws and never builds a
/// null where a message expects a value; texts, counts and arrays are checked against
/// <see cref="NetLimits"/> before they are kept.
/// </summary>
public static class NetCodec
{
    /// <summary>
    /// These numbers are the wire: a name put in the middle of a group shifts the ones after it,
    /// and two builds would read each other's packets wrongly. A new kind goes at the end of its
    /// group (LeftRoom is 32, so the next there is 33) and needs a case in both Encode and Read. 0
    /// is no kind, so a packet that starts with it is refused as unknown.
    /// </summary>
    private enum Kind : byte
    {
        JoinLobby = 1, CreateRoom, JoinRoom, JoinRandom, LeaveRoom, SetPlayerProperties,
        Connected = 20, ConnectFailed, ConnectionLost, JoinedLobby, RoomList, JoinedRoom, CreateFailed, JoinFailed,
        PlayerEntered, PlayerLeft, MasterSwitched, PlayerProperties, LeftRoom,
        Spawn = 40, Destroy, RemoteCall, Stream,
        Redirect = 60, RedeemTicket, RedirectFailed,
    }

    // Kinds stay below SmallInt: a kind byte with its top bit set is a small int.
    private enum ValueKind : byte
    {
        /// <summary>
        /// Numbered from 0 (Null) to 15 (Texts) by position, so a new kind is appended. It needs a
        /// case in Value, ReadValue and SkipValue alike; without the last, a stream carrying it
        /// would decode but be refused by TryReadStream.
        /// </summary>
        Null, Bool, Byte, Short, Int, Long, Float, Double, Text, Vector2, Vector3, Quaternion, Bytes, Ints, Floats, Texts,
    }

    // A value's kind byte with this bit set is itself the value: an int from 0 to 127 (flags, small counts, angles).
    private const byte SmallInt = 0x80;

    /// <summary>
    /// One writer per thread, so encoding needs no lock. A field initializer would run for one
    /// thread only, which is why each user creates it with ??= instead. Its content lasts until the
    /// next Reset on the same thread, so Encode(message), SizeOf and StampStream must not be called
    /// in the middle of one another.
    /// </summary>
    [ThreadStatic] private static WireWriter? _scratch;

    // Send times travel as whole tenths of a millisecond: a few bytes instead of eight.
    private const double TimeUnitsPerSecond = 10_000;

    /// <summary>
    /// Rounds to the nearest unit, so a time comes back within about 0.05 ms: 12.34567 s is written
    /// as 123457 and read as 12.3457. A negative time becomes 0, and so does NaN or an infinity,
    /// which has no whole number to be cast to.
    /// </summary>
    private static void Time(WireWriter w, double seconds) =>
        w.Long64(double.IsFinite(seconds) ? (long)Math.Round(Math.Clamp(seconds, 0, long.MaxValue / TimeUnitsPerSecond) * TimeUnitsPerSecond) : 0);

    /// <summary>
    /// The divisor is a double, so the fraction survives: 123457 gives 12.3457, not 12.
    /// </summary>
    private static double ReadTime(ref WireReader r) => r.Long64() / TimeUnitsPerSecond;

    /// <summary>The message as a new packet.</summary>
    public static byte[] Encode(NetMessage message)
    {
        var w = _scratch ??= new WireWriter(1024);
        // Clears whatever the last use left, including the half-written message of an Encode that
        // threw.
        w.Reset();
        Encode(message, w);
        return w.ToArray();
    }

    /// <summary>Bytes one room takes in a room list.</summary>
    public static int SizeOf(RoomListEntry r)
    {
        // Measures by really writing the entry with the same method the room list uses, so the
        // size cannot drift from what is sent. It leaves out the packet's head and the two counts
        // around the entries, for which RoomListBudget.Trim holds back bytes of its own.
        var w = _scratch ??= new WireWriter(1024);
        w.Reset();
        Entry(w, r);
        return w.Length;
    }

    /// <summary>
    /// Serves both SizeOf and the RoomListNotice case. Its field order is the one the RoomList case
    /// of Read expects.
    /// </summary>
    private static void Entry(WireWriter w, RoomListEntry r)
    {
        w.Text(r.Name); w.Int(r.PlayerCount); w.Int(r.MaxPlayers); w.Bool(r.IsOpen); TextMap(w, r.Properties);
    }

    /// <summary>Appends the message to <paramref name="w"/>. Throws for a value kind the wire does not carry (a sender's bug, not a peer's).</summary>
    public static void Encode(NetMessage message, WireWriter w)
    {
        // Each case writes its head first and then its fields in exactly the order Read takes
        // them. Nothing in the packet names a field, so two swapped calls of the same type would
        // still decode, with the values in each other's place.
        switch (message)
        {
            case JoinLobbyRequest: Head(w, Kind.JoinLobby, message); break;
            case CreateRoomRequest m:
                Head(w, Kind.CreateRoom, m);
                w.Text(m.Name); w.Int(m.MaxPlayers); w.Bool(m.IsOpen); w.Bool(m.IsVisible);
                TextMap(w, m.Properties); Texts(w, m.LobbyKeys); w.Text(m.NickName); ValueMap(w, m.PlayerProperties);
                break;
            case JoinRoomRequest m: Head(w, Kind.JoinRoom, m); w.Text(m.Name); w.Text(m.NickName); ValueMap(w, m.PlayerProperties); break;
            case JoinRandomRoomRequest m: Head(w, Kind.JoinRandom, m); w.Text(m.NickName); ValueMap(w, m.PlayerProperties); break;
            case LeaveRoomRequest: Head(w, Kind.LeaveRoom, message); break;
            case SetPlayerPropertiesRequest m: Head(w, Kind.SetPlayerProperties, m); w.Text(m.NickName); ValueMap(w, m.Properties); break;
            case ConnectedNotice: Head(w, Kind.Connected, message); break;
            case ConnectFailedNotice m: Head(w, Kind.ConnectFailed, m); w.Text(m.Reason); break;
            case ConnectionLostNotice m: Head(w, Kind.ConnectionLost, m); w.Text(m.Reason); break;
            case JoinedLobbyNotice: Head(w, Kind.JoinedLobby, message); break;
            case RoomListNotice m:
                Head(w, Kind.RoomList, m);
                // Read refuses more than NetLimits.MaxListedRooms entries, the same cap Trim keeps
                // to. The count after the entries is the number of rooms left out.
                w.Count(m.Rooms.Count);
                foreach (var r in m.Rooms) Entry(w, r);
                w.Count(m.Unlisted);
                break;
            case JoinedRoomNotice m:
                Head(w, Kind.JoinedRoom, m);
                var room = m.Room;
                w.Text(room.Name); w.Int(room.MaxPlayers); w.Bool(room.IsOpen); w.Bool(room.IsVisible);
                TextMap(w, room.Properties); Texts(w, room.LobbyKeys);
                w.Count(room.Players.Count);
                foreach (var p in room.Players) Player(w, p);
                // The master's number belongs to the room snapshot but travels after the players;
                // the three fields behind it belong to the notice itself. Read takes them in this
                // same order.
                w.Int(room.MasterActorNumber); w.Int(m.LocalActorNumber); w.Bool(m.Created); w.Int(m.ViewIdBlock);
                break;
            case CreateRoomFailedNotice m: Head(w, Kind.CreateFailed, m); w.Text(m.Reason); break;
            case JoinRoomFailedNotice m: Head(w, Kind.JoinFailed, m); w.Text(m.Reason); break;
            case PlayerEnteredNotice m: Head(w, Kind.PlayerEntered, m); Player(w, m.Player); break;
            case PlayerLeftNotice m: Head(w, Kind.PlayerLeft, m); w.Int(m.ActorNumber); break;
            case MasterClientSwitchedNotice m: Head(w, Kind.MasterSwitched, m); w.Int(m.ActorNumber); break;
            case PlayerPropertiesNotice m: Head(w, Kind.PlayerProperties, m); w.Int(m.ActorNumber); w.Text(m.NickName); ValueMap(w, m.Properties); break;
            case LeftRoomNotice: Head(w, Kind.LeftRoom, message); break;
            case SpawnMessage m:
                Head(w, Kind.Spawn, m);
                w.Int(m.OwnerActorNumber); w.Text(m.Template); ViewIds(w, m.ViewIds); w.Vector3(m.Position); w.Quaternion(m.Rotation);
                // The flag keeps null apart from empty: null data is a lone false, while an empty
                // list is true followed by a count of 0.
                w.Int(m.Group); w.Bool(m.Data is not null); if (m.Data is not null) Values(w, m.Data); Time(w, m.SentTime);
                break;
            case DestroyMessage m: Head(w, Kind.Destroy, m); ViewIds(w, m.ViewIds); w.Int(m.SenderActorNumber); break;
            case RemoteCallMessage m:
                Head(w, Kind.RemoteCall, m);
                // The call's name goes through Method, which shortens the known ones to a number.
                // Targets travels as a single byte, and Read checks its range.
                w.ViewId(m.ViewId); Method(w, m.Method); Values(w, m.Arguments); w.Byte((byte)m.Targets); w.Int(m.TargetActorNumber);
                w.Int(m.SenderActorNumber); Time(w, m.SentTime);
                break;
            // TryReadStream walks this layout by hand: view id, values, sender, time. Any change
            // here must be made there and in Read too.
            case StreamMessage m: Head(w, Kind.Stream, m); w.ViewId(m.ViewId); Values(w, m.Values); w.Int(m.SenderActorNumber); Time(w, m.SentTime); break;
            case RedirectNotice m: Head(w, Kind.Redirect, m); w.Text(m.Address); w.Text(m.Ticket); w.Text(m.Room); break;
            case RedirectFailedNotice m: Head(w, Kind.RedirectFailed, m); w.Text(m.Reason); break;
            case RedeemTicketRequest m: Head(w, Kind.RedeemTicket, m); w.Text(m.Ticket); break;
            default: throw new ArgumentException($"{message.GetType().Name} has no wire form.", nameof(message));
        }
    }

    /// <summary>
    /// Reads one packet. False, with a short reason, for anything that is not exactly one
    /// well-formed message within the limits (trailing bytes included).
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> packet, out NetMessage? message, out string reason)
    {
        // The message stays null on every refusal, so a caller never sees a half-read one.
        message = null;
        if (packet.Length == 0) { reason = "empty packet"; return false; }
        if (packet.Length > NetLimits.MaxPacketBytes) { reason = "packet too large"; return false; }
        var r = new WireReader(packet);
        var kind = (Kind)r.Byte();
        // Undoes the cast to uint in Head, so the id comes back bit for bit. It is kept aside
        // because Read builds messages without it.
        var roomId = (int)r.Count();
        message = Read(kind, ref r);
        // Read returns null only for a kind it does not know, and this is tested before Failed so
        // that such a packet gets the more telling reason.
        if (message is null) { reason = $"unknown message kind {(byte)kind}"; return false; }
        // Read does not stop at a failed read; it may return a message filled from bad input. This
        // check is what keeps that message from the caller.
        if (r.Failed) { message = null; reason = $"malformed {kind}"; return false; }
        // A LeaveRoomRequest for room 7 is the two bytes 5 and 7; with a third byte behind them it
        // is refused here.
        if (!r.AtEnd) { message = null; reason = $"trailing bytes after {kind}"; return false; }
        // The room id is not among the constructor arguments in Read, so it is set once here, on a
        // copy, for every kind.
        message = message with { RoomId = roomId };
        reason = "";
        return true;
    }

    /// <summary>
    /// Reads a stream packet's head and sender without building its values, checking everything
    /// <see cref="TryDecode"/> checks. False for anything else, or for a stream that would not decode.
    /// </summary>
    public static bool TryReadStream(ReadOnlySpan<byte> packet, out StreamLayout layout)
    {
        layout = default;
        // Looks at the first byte directly, which works because Head puts the kind there, so other
        // messages are turned away before any reading.
        if (packet.Length == 0 || packet.Length > NetLimits.MaxPacketBytes || packet[0] != (byte)Kind.Stream) return false;
        var r = new WireReader(packet);
        r.Byte();
        var roomId = (int)r.Count();
        var viewId = r.ViewId();
        var n = r.Count(NetLimits.MaxValuesPerMessage);
        // -1 stands for "no such value in this stream". Both are offsets into the packet, not
        // indexes into the list of values.
        int vectorAt = -1, rotationAt = -1;
        for (var i = 0; i < n && !r.Failed; i++)
        {
            // Remembers where the value's kind byte stands, since SkipValue moves the reader past
            // the whole value.
            var at = r.Position;
            SkipValue(ref r);
            // Must come before the lookups below: if the packet ended early, there may be no byte
            // at this offset to look at.
            if (r.Failed) break;
            // Only the first vector and the first rotation are noted, each at the byte after its
            // kind byte. With the kind byte at offset 7, the vector's three floats take offsets 8
            // to 19. A small int cannot be mistaken for either, as its byte is 128 or more.
            if (packet[at] == (byte)ValueKind.Vector3 && vectorAt < 0) vectorAt = at + 1;
            if (packet[at] == (byte)ValueKind.Quaternion && rotationAt < 0) rotationAt = at + 1;
        }
        // Both ends of the sender are kept because an int's length on the wire depends on its
        // value.
        var senderAt = r.Position;
        var sender = r.Int();
        var senderEnd = r.Position;
        // The time is read only to step over it, so that the end-of-packet check below means the
        // same as in TryDecode.
        r.Long64();
        if (r.Failed || !r.AtEnd) return false;
        layout = new StreamLayout(roomId, viewId, sender, senderAt, senderEnd, vectorAt, rotationAt);
        return true;
    }

    /// <summary>
    /// Writes <paramref name="packet"/> (read by <see cref="TryReadStream"/>) with its sender set to
    /// <paramref name="senderActorNumber"/>, every other byte as it came.
    /// </summary>
    public static byte[] StampStream(ReadOnlySpan<byte> packet, in StreamLayout layout, int senderActorNumber)
    {
        // The packet is put together anew rather than patched in place, because the new number may
        // take more or fewer bytes than the old one. With the sender at offsets 20 to 21, bytes 0
        // to 19 are copied, the new number is written, and copying goes on from the old offset 21.
        // The values stand before the sender, so the layout's vector and rotation offsets hold for
        // the result as well; SenderEnd may not.
        var w = _scratch ??= new WireWriter(1024);
        w.Reset();
        w.Bytes(packet[..layout.SenderAt]);
        w.Int(senderActorNumber);
        w.Bytes(packet[layout.SenderEnd..]);
        return w.ToArray();
    }

    /// <summary>
    /// Twin of ReadValue: it must consume the same bytes and apply the same limits for each kind,
    /// or TryReadStream and TryDecode would disagree about a packet. It saves building and boxing
    /// the values.
    /// </summary>
    private static void SkipValue(ref WireReader r)
    {
        const int max = NetLimits.MaxArrayLength;
        var tag = r.Byte();
        // The kind byte was the whole value, so there is nothing more to step over.
        if (tag >= SmallInt) return;
        switch ((ValueKind)tag)
        {
            case ValueKind.Null: break;
            // Read rather than skipped, so the byte goes through the same reading as in ReadValue.
            case ValueKind.Bool: r.Bool(); break;
            case ValueKind.Byte: r.Skip(1); break;
            case ValueKind.Short: r.Skip(2); break;
            // An int's length varies, so it cannot be skipped by a fixed size. Reading it as a
            // plain count passes over the same bytes, and the value is thrown away.
            case ValueKind.Int: r.Count(); break;
            case ValueKind.Long or ValueKind.Double: r.Skip(8); break;
            case ValueKind.Float: r.Skip(4); break;
            case ValueKind.Text: r.SkipText(NetLimits.MaxTextLength); break;
            case ValueKind.Vector2: r.Skip(8); break;
            case ValueKind.Vector3: r.Skip(12); break;
            case ValueKind.Quaternion: r.Skip(16); break;
            case ValueKind.Bytes: r.Skip(r.Count(max * 4)); break;
            // Each element has its own length, so the array is walked one by one, while the bytes
            // above and the floats below are skipped in one step.
            case ValueKind.Ints: { var n = r.Count(max); for (var i = 0; i < n && !r.Failed; i++) r.Count(); break; }
            case ValueKind.Floats: r.Skip(r.Count(max) * 4); break;
            case ValueKind.Texts: { var n = r.Count(max); for (var i = 0; i < n && !r.Failed; i++) r.SkipText(NetLimits.MaxTextLength); break; }
            default: r.Fail(); break;
        }
    }

    /// <summary>
    /// Builds the message for a kind, or null for an unknown one. C# evaluates arguments from left
    /// to right, so the order of the constructor arguments is the order of reading; reordering a
    /// record's parameters changes the format unless the reads are first put in locals. Bad input
    /// does not end the method but marks the reader as failed, and TryDecode looks at that
    /// afterwards.
    /// </summary>
    private static NetMessage? Read(Kind kind, ref WireReader r)
    {
        const int text = NetLimits.MaxTextLength;
        const int key = NetLimits.MaxKeyLength;
        switch (kind)
        {
            case Kind.JoinLobby: return new JoinLobbyRequest();
            case Kind.CreateRoom:
                return new CreateRoomRequest(r.Text(text), r.Int(), r.Bool(), r.Bool(), ReadTextMap(ref r), ReadTexts(ref r, NetLimits.MaxProperties, key),
                    r.Text(text), ReadValueMap(ref r));
            case Kind.JoinRoom: return new JoinRoomRequest(r.Text(text), r.Text(text), ReadValueMap(ref r));
            case Kind.JoinRandom: return new JoinRandomRoomRequest(r.Text(text), ReadValueMap(ref r));
            case Kind.LeaveRoom: return new LeaveRoomRequest();
            case Kind.SetPlayerProperties: return new SetPlayerPropertiesRequest(r.Text(text), ReadValueMap(ref r));
            case Kind.Connected: return new ConnectedNotice();
            case Kind.ConnectFailed: return new ConnectFailedNotice(r.Text(text));
            case Kind.ConnectionLost: return new ConnectionLostNotice(r.Text(text));
            case Kind.JoinedLobby: return new JoinedLobbyNotice();
            case Kind.RoomList:
            {
                // The count is checked against the limit before the array is made from it, so a
                // few forged bytes cannot ask for a huge one.
                var n = r.Count(NetLimits.MaxListedRooms);
                var rooms = new RoomListEntry[n];
                for (var i = 0; i < n && !r.Failed; i++)
                    rooms[i] = new RoomListEntry(r.Text(text), r.Int(), r.Int(), r.Bool(), ReadTextMap(ref r));
                // No list follows this count, so its only limit is that it must fit an int.
                var unlisted = r.Count(int.MaxValue);
                // A loop stopped by a failure leaves unfilled slots in the array, so an empty list
                // takes its place.
                return r.Failed ? new RoomListNotice(Array.Empty<RoomListEntry>()) : new RoomListNotice(rooms, unlisted);
            }
            case Kind.JoinedRoom:
            {
                var name = r.Text(text);
                var max = r.Int();
                var open = r.Bool();
                var visible = r.Bool();
                var props = ReadTextMap(ref r);
                var lobbyKeys = ReadTexts(ref r, NetLimits.MaxProperties, key);
                var n = r.Count(NetLimits.MaxPlayersInSnapshot);
                var players = new PlayerSnapshot[n];
                for (var i = 0; i < n && !r.Failed; i++) players[i] = ReadPlayer(ref r);
                // As for the room list: a snapshot is not built around an array with unfilled
                // slots.
                if (r.Failed) players = Array.Empty<PlayerSnapshot>();
                var master = r.Int();
                // The three reads at the end are the local actor's number, the created flag and
                // the view id block, after the master's number read above.
                return new JoinedRoomNotice(new RoomSnapshot(name, max, open, visible, props, lobbyKeys, players, master), r.Int(), r.Bool(), r.Int());
            }
            case Kind.CreateFailed: return new CreateRoomFailedNotice(r.Text(text));
            case Kind.JoinFailed: return new JoinRoomFailedNotice(r.Text(text));
            case Kind.PlayerEntered: return new PlayerEnteredNotice(ReadPlayer(ref r));
            case Kind.PlayerLeft: return new PlayerLeftNotice(r.Int());
            case Kind.MasterSwitched: return new MasterClientSwitchedNotice(r.Int());
            case Kind.PlayerProperties: return new PlayerPropertiesNotice(r.Int(), r.Text(text), ReadValueMap(ref r));
            case Kind.LeftRoom: return new LeftRoomNotice();
            case Kind.Spawn:
            {
                var owner = r.Int();
                // A template's name may be twice as long as a property key, the same allowance
                // ReadMethod gives a call's name.
                var template = r.Text(key * 2);
                var ids = ReadViewIds(ref r, NetLimits.MaxViewIdsPerSpawn);
                var position = r.Vector3();
                var rotation = r.Quaternion();
                var group = r.Int();
                var data = r.Bool() ? ReadValues(ref r) : null;
                return new SpawnMessage(owner, template, ids, position, rotation, group, data, ReadTime(ref r));
            }
            case Kind.Destroy: return new DestroyMessage(ReadViewIds(ref r, NetLimits.MaxViewIdsPerSpawn), r.Int());
            case Kind.RemoteCall:
            {
                var view = r.ViewId();
                var method = ReadMethod(ref r);
                var args = ReadValues(ref r);
                var targets = r.Byte();
                // Casting a byte to an enum accepts any number, so a value past Player is failed
                // here and never leaves the decoder as an undefined target.
                if (targets > (byte)RemoteTargets.Player) r.Fail();
                return new RemoteCallMessage(view, method, args, (RemoteTargets)targets, r.Int(), r.Int(), ReadTime(ref r));
            }
            case Kind.Stream: return new StreamMessage(r.ViewId(), ReadValues(ref r), r.Int(), ReadTime(ref r));
            case Kind.Redirect: return new RedirectNotice(r.Text(NetLimits.MaxAddressLength), r.Text(NetLimits.MaxTicketLength), r.Text(text));
            case Kind.RedirectFailed: return new RedirectFailedNotice(r.Text(text));
            case Kind.RedeemTicket: return new RedeemTicketRequest(r.Text(NetLimits.MaxTicketLength));
            default: return null;
        }
    }

    // ---- Parts ----

    // The game's own call names travel as their fixed number (GameWire.RemoteCallIds); any other name as 0 and text.
    private static void Method(WireWriter w, string method)
    {
        // CustardTaken is written as the single count 3; a name missing from the table is written
        // as 0 and then its text.
        var id = GameWire.RemoteCallIds.TryGetValue(method, out var known) ? known : 0;
        w.Count(id);
        if (id == 0) w.Text(method);
    }

    private static string ReadMethod(ref WireReader r)
    {
        // A number above the highest id in the table fails the reader, so it makes the packet
        // malformed rather than yielding an empty name.
        var id = r.Count(HighestCallId);
        if (id == 0) return r.Text(NetLimits.MaxKeyLength * 2);
        // An unused number inside the range is read as a name no call has, which the server drops.
        return CallNamesById.TryGetValue(id, out var name) ? name : "";
    }

    /// <summary>
    /// The id table turned round for reading. Two calls with the same number would make
    /// ToDictionary throw while the class is being initialized, so every use of the codec would
    /// fail, not just that call.
    /// </summary>
    private static readonly Dictionary<int, string> CallNamesById = GameWire.RemoteCallIds.ToDictionary(c => c.Value, c => c.Key);
    private static readonly int HighestCallId = GameWire.RemoteCallIds.Values.Max();

    // Room ids are never negative: a plain count, one byte for the first 127 rooms.
    private static void Head(WireWriter w, Kind kind, NetMessage m)
    {
        // The kind must stay the first byte: TryReadStream tests it there without a reader.
        w.Byte((byte)kind);
        w.Count((uint)m.RoomId);
    }

    /// <summary>
    /// The form of a player inside the room snapshot and in PlayerEnteredNotice; ReadPlayer reads
    /// the same three fields in the same order.
    /// </summary>
    private static void Player(WireWriter w, PlayerSnapshot p)
    {
        w.Int(p.ActorNumber);
        w.Text(p.NickName);
        ValueMap(w, p.Properties);
    }

    private static PlayerSnapshot ReadPlayer(ref WireReader r) => new(r.Int(), r.Text(NetLimits.MaxTextLength), ReadValueMap(ref r));

    private static void Texts(WireWriter w, IReadOnlyList<string> texts)
    {
        w.Count(texts.Count);
        foreach (var t in texts) w.Text(t);
    }

    /// <summary>
    /// Each caller gives its own limits for the number of texts and the length of each. The count
    /// is limited before the array is made.
    /// </summary>
    private static string[] ReadTexts(ref WireReader r, int maxCount, int maxChars)
    {
        var n = r.Count(maxCount);
        var texts = new string[n];
        for (var i = 0; i < n; i++) texts[i] = r.Text(maxChars);
        return texts;
    }

    /// <summary>
    /// A count and then each id in the short form; spawns and destroys both use it, and ReadViewIds
    /// holds both to the same maximum.
    /// </summary>
    private static void ViewIds(WireWriter w, IReadOnlyList<int> ids)
    {
        w.Count(ids.Count);
        foreach (var id in ids) w.ViewId(id);
    }

    private static int[] ReadViewIds(ref WireReader r, int maxCount)
    {
        var n = r.Count(maxCount);
        var ids = new int[n];
        for (var i = 0; i < n; i++) ids[i] = r.ViewId();
        return ids;
    }

    /// <summary>
    /// Pairs go out in the map's own enumeration order, so equal maps may give different bytes;
    /// packets should not be compared to tell whether properties are equal.
    /// </summary>
    private static void TextMap(WireWriter w, IReadOnlyDictionary<string, string> map)
    {
        w.Count(map.Count);
        foreach (var (k, v) in map) { w.Text(k); w.Text(v); }
    }

    private static Dictionary<string, string> ReadTextMap(ref WireReader r)
    {
        var n = r.Count(NetLimits.MaxProperties);
        var map = new Dictionary<string, string>(n, StringComparer.Ordinal);
        for (var i = 0; i < n && !r.Failed; i++)
        {
            var k = r.Text(NetLimits.MaxKeyLength);
            var v = r.Text(NetLimits.MaxTextLength);
            // A key sent twice fails the whole packet instead of letting the first or the last one
            // win. Keys are compared by ordinal, so "a" and "A" are two keys.
            if (!map.TryAdd(k, v)) r.Fail();
        }
        return map;
    }

    private static void ValueMap(WireWriter w, IReadOnlyDictionary<string, object?> map)
    {
        w.Count(map.Count);
        foreach (var (k, v) in map) { w.Text(k); Value(w, v); }
    }

    /// <summary>
    /// Works as ReadTextMap does, duplicate keys refused, but each value brings its own kind byte
    /// and may be null.
    /// </summary>
    private static Dictionary<string, object?> ReadValueMap(ref WireReader r)
    {
        var n = r.Count(NetLimits.MaxProperties);
        var map = new Dictionary<string, object?>(n, StringComparer.Ordinal);
        for (var i = 0; i < n && !r.Failed; i++)
        {
            var k = r.Text(NetLimits.MaxKeyLength);
            var v = ReadValue(ref r);
            if (!map.TryAdd(k, v)) r.Fail();
        }
        return map;
    }

    private static void Values(WireWriter w, IReadOnlyList<object?> values)
    {
        w.Count(values.Count);
        foreach (var v in values) Value(w, v);
    }

    /// <summary>
    /// Stops at the first failure. The slots left over are null, which TryDecode discards along
    /// with the message.
    /// </summary>
    private static object?[] ReadValues(ref WireReader r)
    {
        var n = r.Count(NetLimits.MaxValuesPerMessage);
        var values = new object?[n];
        for (var i = 0; i < n && !r.Failed; i++) values[i] = ReadValue(ref r);
        return values;
    }

    /// <summary>
    /// Writes a kind byte and then the payload, so the receiver gets back the same .NET type: a
    /// byte 5 takes the two bytes 2 and 5 and does not return as an int. The kinds here, in
    /// ReadValue and in SkipValue must match.
    /// </summary>
    private static void Value(WireWriter w, object? v)
    {
        switch (v)
        {
            case null: w.Byte((byte)ValueKind.Null); break;
            case bool b: w.Byte((byte)ValueKind.Bool); w.Bool(b); break;
            case byte b: w.Byte((byte)ValueKind.Byte); w.Byte(b); break;
            case short s: w.Byte((byte)ValueKind.Short); w.Short(s); break;
            // Must stand before the general int case, which would otherwise take these values too.
            // 5 becomes the one byte 0x85 and 127 becomes 0xFF; 128 and -1 fall through to the
            // longer form.
            case int i when i is >= 0 and < SmallInt: w.Byte((byte)(SmallInt | i)); break;
            case int i: w.Byte((byte)ValueKind.Int); w.Int(i); break;
            case long l: w.Byte((byte)ValueKind.Long); w.Long(l); break;
            case float f: w.Byte((byte)ValueKind.Float); w.Float(f); break;
            case double d: w.Byte((byte)ValueKind.Double); w.Double(d); break;
            case string s: w.Byte((byte)ValueKind.Text); w.Text(s); break;
            case Vector2 v2: w.Byte((byte)ValueKind.Vector2); w.Vector2(v2); break;
            case Vector3 v3: w.Byte((byte)ValueKind.Vector3); w.Vector3(v3); break;
            case Quaternion q: w.Byte((byte)ValueKind.Quaternion); w.Quaternion(q); break;
            case byte[] a: w.Byte((byte)ValueKind.Bytes); w.Count(a.Length); foreach (var x in a) w.Byte(x); break;
            case int[] a: w.Byte((byte)ValueKind.Ints); w.Count(a.Length); foreach (var x in a) w.Int(x); break;
            case float[] a: w.Byte((byte)ValueKind.Floats); w.Count(a.Length); foreach (var x in a) w.Float(x); break;
            case string[] a: w.Byte((byte)ValueKind.Texts); w.Count(a.Length); foreach (var x in a) w.Text(x); break;
            // Reached after the head and perhaps other values were written, so a caller that
            // passed its own writer is left with part of a message in it.
            default: throw new ArgumentException($"A {v.GetType().Name} cannot travel over the network.");
        }
    }

    private static object? ReadValue(ref WireReader r)
    {
        const int max = NetLimits.MaxArrayLength;
        var tag = r.Byte();
        // Clears the top bit, 0x85 giving 5. The result is an int, as it was before Value
        // shortened it.
        if (tag >= SmallInt) return tag & ~SmallInt;
        switch ((ValueKind)tag)
        {
            case ValueKind.Null: return null;
            case ValueKind.Bool: return r.Bool();
            case ValueKind.Byte: return r.Byte();
            case ValueKind.Short: return r.Short();
            case ValueKind.Int: return r.Int();
            case ValueKind.Long: return r.Long();
            case ValueKind.Float: return r.Float();
            case ValueKind.Double: return r.Double();
            case ValueKind.Text: return r.Text(NetLimits.MaxTextLength);
            case ValueKind.Vector2: return r.Vector2();
            case ValueKind.Vector3: return r.Vector3();
            case ValueKind.Quaternion: return r.Quaternion();
            // A byte array may have four times as many elements as the other arrays, which lets it
            // fill as many bytes as the longest float array. SkipValue uses the same limit.
            case ValueKind.Bytes: { var n = r.Count(max * 4); var a = new byte[n]; for (var i = 0; i < n; i++) a[i] = r.Byte(); return a; }
            case ValueKind.Ints: { var n = r.Count(max); var a = new int[n]; for (var i = 0; i < n; i++) a[i] = r.Int(); return a; }
            case ValueKind.Floats: { var n = r.Count(max); var a = new float[n]; for (var i = 0; i < n; i++) a[i] = r.Float(); return a; }
            case ValueKind.Texts: { var n = r.Count(max); var a = new string[n]; for (var i = 0; i < n; i++) a[i] = r.Text(NetLimits.MaxTextLength); return a; }
            // The null returned here is not a value: the failed reader tells it apart from a real
            // Null.
            default: r.Fail(); return null;
        }
    }
}
