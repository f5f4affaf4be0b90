using System.Numerics;
using Wallwarden.Engine.Core;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Battle;

/// <summary>The movement box of a unit in world units.</summary>
public readonly record struct MoveBox(float LeftX, float RightX, float LowerY, float UpperY);

/// <summary>
/// The fighting rules as plain functions, so a table of cases can check them without a
/// scene; the unit components call these.
/// </summary>
public static class CombatRules
{
    /// <summary>Archers and witches shoot; swords, spears and giants strike in melee.</summary>
    public static bool IsRanged(CharacterType t) => ((int)t | 2) == 3;

    /// <summary>The attack band of one unit: the inner edge as given, the outer edge widened at random.</summary>
    public static (float Low, float High) DrawBand(bool ranged, float[] offsetlows, float[] offsetHighs, RandomSource rng)
    {
        var i = ranged ? 1 : 0;
        var widen = ranged ? rng.Range(-5f, 1f) : rng.Range(-0.2f, 0.4f);
        return (offsetlows[i], offsetHighs[i] + widen);
    }

    /// <summary>Stops a direction from pushing the unit further out of its box.</summary>
    public static Vector2 CheckBond(Vector2 position, Vector2 dir, MoveBox box)
    {
        if (position.X <= box.LeftX && dir.X < 0) dir.X = 0;
        else if (position.X >= box.RightX && dir.X > 0) dir.X = 0;
        if (position.Y <= box.LowerY && dir.Y < 0) dir.Y = 0;
        else if (position.Y >= box.UpperY && dir.Y > 0) dir.Y = 0;
        return dir;
    }

    /// <summary>The nearest point inside the box: where a unit that overshot an edge is put back.</summary>
    public static Vector2 KeepInside(Vector2 position, MoveBox box)
        => new(Math.Clamp(position.X, box.LeftX, box.RightX), Math.Clamp(position.Y, box.LowerY, box.UpperY));

    public static Vector2 Normalised(Vector2 d)
    {
        var len = d.Length();
        return len <= 1e-5f ? Vector2.Zero : d / len;
    }

    /// <summary>What a unit does about its target this frame: the move input and whether it attacks.</summary>
    public static (Vector2 Move, bool Attack) DriveToTarget(Vector2 self, Vector2 target, bool ranged, float offsetlow, float offsetHigh, MoveBox box)
    {
        var m = Normalised(CheckBond(self, target - self, box));
        if (self.X < box.LeftX || self.X > box.RightX) return (m, false);
        var c = Vector2.Distance(self, target);
        // Backing off stops at the box's edge: a cornered unit stands its ground and fights.
        if (c < offsetlow) return (CheckBond(self, -m, box), true);
        if (c > offsetHigh) return (m, false);
        if (ranged && MathF.Abs(target.Y - self.Y) >= 1f) return (new Vector2(0, MathF.Sign(m.Y)), true);
        return (new Vector2(target.X >= self.X ? 0.01f : -0.01f, 0), true);
    }

    /// <summary>A move no longer than this (squared) is a unit standing: facing its way, not walking.</summary>
    public const float StandMoveSq = 0.0002f;

    /// <summary>Friends closer than this (world units) stand too close to be told apart.</summary>
    public const float SpreadRadius = 0.5f;

    /// <summary>Move input with which standing units edge apart.</summary>
    public const float SpreadSpeed = 0.35f;

    /// <summary>
    /// The vertical push one friend gives a standing unit: away from it, stronger the closer it
    /// stands; on the very same height the later spawn goes up and the earlier one down.
    /// </summary>
    public static float SpreadPush(Vector2 self, Vector2 other, bool otherIsEarlier)
    {
        var d = self - other;
        var sq = d.LengthSquared();
        if (sq >= SpreadRadius * SpreadRadius) return 0f;
        var dist = MathF.Sqrt(sq);
        var away = MathF.Abs(d.Y) > 0.01f ? MathF.Sign(d.Y) : otherIsEarlier ? 1f : -1f;
        return away * (1f - dist / SpreadRadius);
    }

    /// <summary>Walking to a formation point: stand facing right once close enough.</summary>
    public static Vector2 DriveToPoint(Vector2 self, Vector2 point, float offsetlow, MoveBox box)
    {
        var d = Normalised(CheckBond(self, point - self, box));
        return Vector2.Distance(self, point) < offsetlow ? new Vector2(0.01f, 0) : d;
    }

    /// <summary>Damage of a player-side blow with the damage skill: 0.4 % a level, truncated.</summary>
    public static int DamageWithSkill(int damage, int skillLevel) => (int)(damage + damage * skillLevel * 4 / 1000f);

    /// <summary>Coins and experience paid for one enemy killed in a wave battle.</summary>
    public static (int Coins, float Exp) KillReward(int wave, int goldPerKill, int exPerKill)
        => (2 * (5 * wave + 20 * wave * goldPerKill / 1000), 2 * (wave + wave * 4 * exPerKill / 1000f));

    /// <summary>Launch angle in degrees for an arrow to reach (dx, dy) at a speed under gravity g; 45° when out of reach.</summary>
    public static float LaunchAngle(float dx, float dy, float g, float speed)
    {
        var d = MathF.Sqrt(dx * dx + dy * dy);
        if (d <= 0f) return 45f;
        var theta = 0.5f * (MathF.Asin(dy / d) + MathF.Asin((g * dx * dx / (speed * speed) + dy) / d));
        return float.IsNaN(theta) ? 45f : theta * 180f / MathF.PI;
    }

    /// <summary>How high above a unit's feet shots are aimed: the middle of what a shot can strike, so a slightly low arc still lands.</summary>
    public const float AimHeight = 0.9f;

    /// <summary>The point a shot is aimed at: a unit's chest, a wall's face.</summary>
    public static Vector2 AimPoint(Vector2 bound, bool wall) => wall ? bound : bound + new Vector2(0, AimHeight);

    /// <summary>The arrow's hit window: P the target's bound point, Q the tip, S the arrow's position.</summary>
    public static bool ArrowHits(Vector2 p, Vector2 q, Vector2 s, bool againstWall)
    {
        var t = (p.X - q.X) / (s.X - q.X);
        if (againstWall) return MathF.Abs(t) <= 0.5f;
        if (!(t <= 1.3f && t >= 0f)) return false;
        var y = q.Y + t * (s.Y - q.Y);
        var v = (y - p.Y) / 1.777f;
        return v >= 0f && v <= 1.777f;
    }

    /// <summary>
    /// The arrow's tip crossed the target's x between two frames (from <paramref name="lastTip"/>
    /// to <paramref name="tip"/>) within a body's height above the bound point, or anywhere on a
    /// wall. A steep arrow from the wall top moves further in a frame than its narrow window.
    /// </summary>
    public static bool ArrowCrossed(Vector2 p, Vector2 lastTip, Vector2 tip, bool againstWall)
    {
        var before = lastTip.X - p.X;
        var after = tip.X - p.X;
        if (before == 0f && after == 0f) return false;
        if (before * after > 0f) return false;
        if (againstWall) return true;
        var t = before / (before - after);
        var y = lastTip.Y + t * (tip.Y - lastTip.Y);
        var v = (y - p.Y) / 1.777f;
        return v >= 0f && v <= 1.777f;
    }

    /// <summary>The magic bolt's hit window: its tip inside half a unit past the bound point, and within a body's height.</summary>
    public static bool BoltHits(Vector2 p, Vector2 q, bool againstWall)
    {
        if (q.X < p.X || q.X > p.X + 0.5f) return false;
        return againstWall || (q.Y >= p.Y && q.Y <= p.Y + 1.777f);
    }

    /// <summary>The next spawn lane of a side: 1, 2, 0, 1, …</summary>
    public static int NextLane(ref int counter)
    {
        counter = (counter + 1) % 3;
        return counter;
    }

    /// <summary>Vertical lane offset: enemy troops stand twice as far apart.</summary>
    public static float LaneOffset(int lane, bool isEnymy, bool hero) => isEnymy && !hero ? 2 * lane : lane;

    /// <summary>The n-th formation point: columns of five from the bottom up, then one column right.</summary>
    public static Vector2 FormationPoint(Vector2 origin, float space, int n) => new(origin.X + space * (n / 5), origin.Y + space * (n % 5));
}
