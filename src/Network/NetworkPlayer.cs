using Wobblepot.Network.Protocol;

namespace Wobblepot.Network;

/// <summary>
/// A player of the room service: the local player, or another client in the same room. The local
/// player object lives as long as the service and keeps its name and properties between rooms.
/// </summary>
public sealed class NetworkPlayer
{
    private readonly RoomService? _service;
    private string _nickName;
    private readonly Dictionary<string, object?> _properties;

    internal NetworkPlayer(int actorNumber, string nickName, IReadOnlyDictionary<string, object?>? properties, RoomService? localService)
    {
        ActorNumber = actorNumber;
        _nickName = nickName;
        _properties = properties is null ? new() : new Dictionary<string, object?>(properties);
        _service = localService;
    }

    /// <summary>The player's number in the current room; -1 for the local player outside a room.</summary>
    public int ActorNumber { get; internal set; }
    public bool IsLocal => _service is not null;

    /// <summary>The name other clients see. Setting it on the local player tells the room.</summary>
    public string NickName
    {
        get => _nickName;
        set
        {
            if (!IsLocal) throw new InvalidOperationException("Only the local player's name can be set.");
            value ??= "";
            if (_nickName == value) return;
            _nickName = value;
            _service!.OnLocalPlayerChanged();
        }
    }

    public IReadOnlyDictionary<string, object?> CustomProperties => _properties;

    /// <summary>Merges properties into the local player's (a null value removes the key) and tells the room.</summary>
    public void SetCustomProperties(IReadOnlyDictionary<string, object?> changes)
    {
        if (!IsLocal) throw new InvalidOperationException("Only the local player's properties can be set.");
        foreach (var (key, value) in changes)
        {
            NetValues.Check(value, $"player property \"{key}\"");
            if (value is null) _properties.Remove(key);
            else _properties[key] = value;
        }
        _service!.OnLocalPlayerChanged();
    }

    internal void Apply(string nickName, IReadOnlyDictionary<string, object?> properties)
    {
        _nickName = nickName;
        _properties.Clear();
        foreach (var (k, v) in properties) _properties[k] = v;
    }

    internal Dictionary<string, object?> CopyProperties() => new(_properties);

    /// <summary>The player's text form, as chat lines and log lines show it: the name and the actor number.</summary>
    public override string ToString() => $"{NickName} (#{ActorNumber})";
}
