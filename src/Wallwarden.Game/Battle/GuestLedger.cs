using Wallwarden.Game.State;
using Wallwarden.Engine.Diagnostics;

namespace Wallwarden.Game.Battle;

/// <summary>
/// The host's account of the guest's mana, cooldowns and request rate, kept by the same rules
/// as the guest's own pool (at the top skill levels, the most a fair guest can have). A request
/// the guest could not have afforded is refused; every refusal is logged and counted.
/// </summary>
public sealed class GuestLedger
{
    private readonly float[] _readyAt = new float[Enum.GetValues<CharacterType>().Length];
    private float _windowStart;
    private int _inWindow;

    public float Mana { get; private set; }

    public int Level { get; private set; } = 1;

    public float Speed { get; private set; }

    public int MaxMana { get; private set; }

    public int LevelCost { get; private set; }

    private float _speedStep;
    private int _storageStep;
    private float _now;

    /// <summary>Requests refused this match, by any rule.</summary>
    public int Refused { get; private set; }

    public event Action<string>? Refusal;

    /// <summary>A new battle: the pool starts empty at level 1, as the guest's does.</summary>
    public void Reset(MPManager? rules)
    {
        var initSpeed = rules?.Initspeed ?? 5f;
        var initMax = rules?.InitmaxMP ?? 100;
        Mana = 0;
        Level = 1;
        LevelCost = rules?.InitMPcost ?? 40;
        Speed = ManaRules.WithSpeedSkill(initSpeed, OnlineRules.MaxSkillLevel);
        _speedStep = ManaRules.WithSpeedSkill(rules?.speedInc ?? 2f, OnlineRules.MaxSkillLevel);
        MaxMana = ManaRules.WithStorageSkill(initMax, OnlineRules.MaxSkillLevel);
        _storageStep = ManaRules.WithStorageSkill(rules?.maxMPInc ?? 50, OnlineRules.MaxSkillLevel);
        Array.Clear(_readyAt);
        _now = 0;
        _windowStart = 0;
        _inWindow = 0;
    }

    /// <summary>Game time passes in the running battle.</summary>
    public void Tick(float dt)
    {
        _now += dt;
        Mana = Math.Clamp(Mana + Speed * dt, 0f, MaxMana);
    }

    public bool LevelUp(int maxLevel, int costStep)
    {
        if (Level >= maxLevel || Mana < LevelCost) return Refuse($"a mana level it could not pay ({Mana:0} of {LevelCost} MP)");
        Mana -= LevelCost;
        Level++;
        LevelCost += costStep;
        Speed += _speedStep;
        MaxMana += _storageStep;
        return true;
    }

    /// <summary>A troop request: within the request rate, off its cooldown, and paid from the ledger.</summary>
    public bool Troop(CharacterType type, int price, float cooldown)
    {
        if (!Rate()) return false;
        var i = (int)type;
        if (_now + OnlineRules.CooldownSlack < _readyAt[i]) return Refuse($"a {type} during its cooldown");
        if (Mana < price) return Refuse($"a {type} it could not pay ({Mana:0} of {price} MP)");
        Mana -= price;
        _readyAt[i] = _now + ManaRules.WithCooldownSkill(cooldown, OnlineRules.MaxSkillLevel);
        return true;
    }

    public bool Rate()
    {
        if (_now - _windowStart >= 1f)
        {
            _windowStart = _now;
            _inWindow = 0;
        }
        if (++_inWindow > OnlineRules.MaxRequestsPerSecond) return Refuse("more requests than a second allows");
        return true;
    }

    /// <summary>Counts and logs a refused request; always false.</summary>
    public bool Refuse(string what)
    {
        Refused++;
        if (Refused <= 20) Log.Warn($"Online: refused the guest's request: {what}.");
        Refusal?.Invoke(what);
        return false;
    }
}
