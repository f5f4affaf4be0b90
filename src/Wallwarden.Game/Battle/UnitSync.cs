using System.Numerics;
using Wallwarden.Engine.Net;
using Wallwarden.Engine.Timing;

namespace Wallwarden.Game.Battle;

/// <summary>
/// Keeps a unit's copies where the host has it: the host sends its position about ten times a
/// second on the unreliable channel, and a guest's copy, which runs the same behaviour, eases
/// towards the latest one (a lost state is simply replaced by the next).
/// </summary>
public sealed class UnitSync : NetworkBehaviour
{
    /// <summary>Seconds between two states of one unit.</summary>
    public const float SendInterval = 0.1f;

    /// <summary>Share of the gap a guest's copy closes per second.</summary>
    public const float EaseRate = 8f;

    /// <summary>A copy this far off jumps to the host's position instead of easing.</summary>
    public const float SnapDistance = 4f;

    private readonly NetCall<Half, Half> _state;
    private float _untilNext;
    private Vector2 _target;
    private bool _hasTarget;

    public UnitSync() => _state = ClientCall<Half, Half>((x, y, _) => OnState(x, y), NetChannel.Unreliable);

    protected override void OnNetworkSpawn()
    {
        // Units spawned in one frame spread their states over the interval.
        _untilNext = (NetworkObject!.NetworkObjectId % 10) * (SendInterval / 10f);
    }

    protected override void Update()
    {
        if (!IsSpawned) return;
        if (IsHost)
        {
            _untilNext -= Time.DeltaTime;
            if (_untilNext > 0f) return;
            _untilNext += SendInterval;
            if (GetComponent<Health>() is { isDead: true }) return;
            var p = Transform.Position;
            _state.Send((Half)p.X, (Half)p.Y);
            return;
        }
        if (!_hasTarget || GetComponent<Health>() is { isDead: true }) return;
        var at = Transform.Position;
        var gap = _target - at;
        Transform.Position = gap.LengthSquared() > SnapDistance * SnapDistance
            ? _target
            : at + gap * Math.Clamp(EaseRate * Time.DeltaTime, 0f, 1f);
    }

    private void OnState(Half x, Half y)
    {
        if (IsHost) return;
        var p = new Vector2((float)x, (float)y);
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return;
        _target = p;
        _hasTarget = true;
    }
}
