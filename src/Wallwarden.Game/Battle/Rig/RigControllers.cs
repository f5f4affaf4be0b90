using Wallwarden.Engine.Animation;
using Wallwarden.Game.Art.Units;

namespace Wallwarden.Game.Battle.Rig;

/// <summary>
/// The state machine of a unit body, built once per baked sheet and attack: idle and walk,
/// a looping attack with its blow and end events, and the held dead pose.
/// </summary>
public static class RigControllers
{
    public const string DeadParam = "Dead";

    private static readonly Dictionary<(UnitSheet, UnitClip), AnimatorController> s_cache = [];

    public static AnimatorController For(UnitSheet sheet, UnitClip attack)
    {
        // Shared by every world of the process.
        lock (s_cache)
        {
            if (s_cache.TryGetValue((sheet, attack), out var c)) return c;
            c = new AnimatorController($"unit-{attack}");
            c.AddState("Idle", Clip(sheet, UnitClip.Idle, "Idle"));
            c.AddState("Walk", Clip(sheet, UnitClip.Walk, "Walk"));
            var info = sheet.ClipInfo(attack);
            var atk = new AnimationClip("Attack", Frames(sheet, attack), info.Fps, loop: true);
            atk.AddEvent(Math.Max(0f, info.HitTime), AnimationEventReceiver.HitEvent);
            atk.AddEvent(atk.Length, AnimationEventReceiver.AttackEndEvent);
            c.AddState("Attack", atk);
            c.AddState("Dead", Clip(sheet, UnitClip.Dead, "Dead"));

            c.AddAnyStateTransition("Dead").WhenBool(DeadParam, true);
            c.AddTransition("Idle", "Attack").WhenBool(CharacterMotor.AttackParam, true);
            c.AddTransition("Walk", "Attack").WhenBool(CharacterMotor.AttackParam, true);
            c.AddTransition("Idle", "Walk").WhenBool(CharacterMotor.WalkParam, true);
            c.AddTransition("Walk", "Idle").WhenBool(CharacterMotor.WalkParam, false);
            // A swing always finishes before the unit walks on.
            c.AddTransition("Attack", "Idle").WhenBool(CharacterMotor.AttackParam, false).WithExitTime(1f);
            s_cache[(sheet, attack)] = c;
            return c;
        }
    }

    private static AnimationClip Clip(UnitSheet sheet, UnitClip clip, string name)
    {
        var info = sheet.ClipInfo(clip);
        return new AnimationClip(name, Frames(sheet, clip), info.Fps, info.Loop);
    }

    private static Engine.Rendering.Sprite[] Frames(UnitSheet sheet, UnitClip clip)
    {
        var n = sheet.ClipInfo(clip).Frames;
        var frames = new Engine.Rendering.Sprite[n];
        for (var i = 0; i < n; i++) frames[i] = sheet.Frame(clip, i);
        return frames;
    }
}
