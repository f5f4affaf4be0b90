namespace Wallwarden.Engine.Net;

/// <summary>What a call handler learns about the call besides its arguments.</summary>
public readonly record struct CallContext(ulong SenderClientId);
