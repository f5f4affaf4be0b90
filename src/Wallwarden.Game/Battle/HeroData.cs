using Wallwarden.Engine.Animation;
using Wallwarden.Engine.Core;
using Wallwarden.Game.Battle.Rig;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Battle;

/// <summary>A hero's body: the template of its animated body object.</summary>
public sealed class HeroData
{
    private static readonly WorldLocal<Dictionary<HeroTypes, HeroData>> s_all = new(static () => []);

    public Template? animator;

    /// <summary>The body assets by hero; the scene set-up registers them.</summary>
    public static HeroData For(HeroTypes h) => s_all.Value.TryGetValue(h, out var d) ? d : throw new InvalidOperationException($"No body registered for hero {h}.");

    public static void Register(HeroTypes h, HeroData data) => s_all.Value[h] = data;

    /// <summary>Puts the hero's body in the rig's slot 1 and wires its blows to the unit's hit event.</summary>
    public void SetAnimator(PixelCharacter pixelCharacter)
    {
        if (pixelCharacter.animators[1] is { } old) EngineObject.Destroy(old.GameObject);
        if (animator is null) return;
        var go = EngineObject.Instantiate(animator, pixelCharacter.Transform.Position, pixelCharacter.Transform);
        go.Transform.LocalPosition = System.Numerics.Vector2.Zero;
        pixelCharacter.animators[1] = go.GetComponent<Animator>();
        var state = pixelCharacter.GetComponent<PlayerState>();
        if (go.GetComponent<AnimationEventReceiver>() is { } receiver && state is not null)
        {
            receiver.AttackEvent = state.AttackAnimation;
            receiver.AttackEndEventHandler = state.AttackEnd;
        }
    }
}
