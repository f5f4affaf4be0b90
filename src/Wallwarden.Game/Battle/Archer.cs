using System.Collections;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Routines;
using Wallwarden.Game.Battle.Rig;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Battle;

/// <summary>
/// An archer on the wall. It never walks: every 5.1 seconds it looks for the nearest foe,
/// and when that foe is in reach it draws for a moment and looses one arrow of 5 damage.
/// </summary>
public sealed class Archer : Component
{
    /// <summary>Every wall arrow carries this damage, whatever the archer's level.</summary>
    public const int ArrowDamage = 5;

    /// <summary>How long the attack input stays open for one shot, and the rest after it.</summary>
    public const float ShotWindow = 0.1f;
    public const float Rest = 5f;

    public CharacterMotor? controllerFlying;
    public ProjectileLauncher? projectileLauncher;
    public CustomizeCraracter? character;
    public Health? enemy;
    public PixelCharacter? pixelCharacter;
    public float offsetHigh = 16f;
    public bool isPlayer = true;
    public bool isInvade;

    private Routine? _routine;

    /// <summary>The level the archer was last dressed for.</summary>
    public int Level { get; private set; }

    protected override void OnEnable() => _routine = StartCoroutine(Run());

    protected override void OnDisable()
    {
        StopCoroutine(_routine);
        _routine = null;
    }

    private IEnumerator Run()
    {
        if (!SpawnManager.instance) yield return new WaitUntil(static () => SpawnManager.instance);
        isInvade = GameManager.instance is { isInvade: true };
        while (true)
        {
            Check();
            yield return new WaitForSeconds(ShotWindow);
            Attack(false);
            yield return new WaitForSeconds(Rest);
        }
    }

    public void SetLevel(int i)
    {
        Level = i;
        character?.SetCharacterType(CharacterType.Archer, i);
    }

    /// <summary>Takes the nearest foe as target and opens the shot when it is in reach. Walls are never targets.</summary>
    public void Check()
    {
        enemy = SpawnManager.instance?.GetNearestPlayer(isPlayer, Transform);
        if (enemy is null) return;
        var d = System.Numerics.Vector2.Distance(Transform.Position, enemy.Transform.Position);
        if (d <= offsetHigh) Attack(true);
    }

    public void Attack(bool inputAttack)
    {
        if (controllerFlying is not null) controllerFlying.inputAttack = inputAttack;
    }

    /// <summary>The hit event of the bow clip: the arrow leaves now.</summary>
    public void AttackAnimation()
    {
        if (enemy) projectileLauncher?.Launch(enemy!, ArrowDamage);
    }
}
