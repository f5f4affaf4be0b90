namespace Wallwarden.Engine.Net;

/// <summary>The first byte of every message. Values are wire format: never renumber.</summary>
internal enum NetMessageKind : byte
{
    /// <summary>Host → new client: its client id and the protocol version.</summary>
    Welcome = 1,

    /// <summary>Host → clients: another client joined (id).</summary>
    ClientJoined = 2,

    /// <summary>Host → clients: a client left (id).</summary>
    ClientLeft = 3,

    /// <summary>Host → clients: object id, template id, owner, position.</summary>
    Spawn = 4,

    /// <summary>Host → clients: object id.</summary>
    Despawn = 5,

    /// <summary>Host → clients: object id, new owner.</summary>
    Owner = 6,

    /// <summary>Client → host: object id, call index, arguments.</summary>
    ServerCall = 7,

    /// <summary>Host → clients: object id, call index, arguments.</summary>
    ClientCall = 8,

    /// <summary>Host → one client: the disconnect that follows is a removal.</summary>
    Kick = 9,
}
